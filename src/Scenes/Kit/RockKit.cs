using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>The pieces a scene's rocks share: the name over each, the hint while one is held, and explore mode's wiring.</summary>
public static class RockKit
{
    public const string HoldControls = "<b>Mouse</b>: turn    <b>Wheel</b>: nearer / farther    <b>Click</b> or <b>A</b>: put back";

    /// <summary>The rock's name over it ("Label"), hidden: the desktop shows it while the pointer is on it.</summary>
    public static void Label(World world, SceneObject rock)
    {
        var label = UiKit.WorldCanvas(world, "Label", rock, new Vector2(300f, 64f), 0.0022f);
        label.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        label.Transform.Rotation = Quaternion.Identity;
        var back = UiKit.Stretched(world, "Back", label);
        UiKit.Fill(back, UiColours.PanelLight, pointerTarget: false);
        UiKit.TextIn(world, "Name", back, "<b>" + rock.Name + "</b>", 40f, TextAlignment.Centre, UiColours.DarkText);
        label.SetActive(false);
    }

    /// <summary>The controls of a held rock, on the scene's prompt canvas under the task hint; hidden.</summary>
    public static SceneObject HoldHint(World world, SceneObject prompts)
    {
        var holdHint = UiKit.Panel(world, "Rock Hold Controls", prompts, new Vector2(0.5f, 1f), new Vector2(0f, -230f),
            new Vector2(1100f, 60f), UiColours.Band, new Vector2(0.5f, 1f));
        holdHint.GetComponent<Image>()!.pointerTarget = false;
        UiKit.TextIn(world, "Text", holdHint, HoldControls, 30f, TextAlignment.Centre, margin: 6f);
        holdHint.SetActive(false);
        return holdHint;
    }

    /// <summary>
    /// Rocks (each with a collider) to look at freely: on the desktop a click lifts one in front of the camera
    /// (<see cref="RockInteract"/> with <c>explore</c> set, so putting it back reports nothing); on the headset
    /// the controller grabs it and letting go puts it back (<see cref="ReturnRock"/>), its name shown while held.
    /// Each gets its name label.
    /// </summary>
    public static void Explore(World world, PlayerRig rig, IReadOnlyList<SceneObject> rocks, SceneObject holdHint)
    {
        foreach (var rock in rocks)
        {
            if (rock.Find("Label") is null) Label(world, rock);
            var label = rock.Find("Label");
            if (rig is HeadsetRig)
            {
                var grab = rock.AddComponent<GrabInteractable>();
                var keeper = rock.AddComponent<ReturnRock>(r => { r.finalScale = rock.Transform.LocalScale; r.panel = label; });
                grab.AddSelectEntered(_ => keeper.EnablePanel());
                grab.AddSelectExited(_ =>
                {
                    keeper.ResetTransform();
                    keeper.DisablePanel();
                });
                continue;
            }
            // While one is held the others cannot be clicked; the component takes three of them.
            var others = rocks.Where(r => r != rock).Take(3).ToArray();
            rock.AddComponent<RockInteract>(r =>
            {
                r.Camera = rig.Player;
                r.explore = true;
                r.label = label;
                r.rock2 = others.ElementAtOrDefault(0);
                r.rock3 = others.ElementAtOrDefault(1);
                r.rock4 = others.ElementAtOrDefault(2);
                r.hold_control = holdHint;
            });
            rock.AddComponent<Rockation>(r => r.Enabled = false);
        }
    }
}
