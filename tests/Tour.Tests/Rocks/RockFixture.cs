using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Testing;
using DorvaneTour.Tour.Tests.Narration;

namespace DorvaneTour.Tour.Tests.Rocks;

/// <summary>
/// Scene 2 as its builder wires the desktop rocks: the real narration controller, a main camera at the origin
/// looking along +z, four rocks lying turned on the ground ahead with box colliders, labels, the controls hints,
/// each rock's <see cref="RockInteract"/> naming the other three, and a <see cref="Rockation"/> beside it.
/// </summary>
internal sealed class RockFixture
{
    public readonly SceneFixture<SubsScene2> Scene;
    public readonly SceneObject[] Rocks = new SceneObject[4];
    public readonly RockInteract[] Interact = new RockInteract[4];
    public readonly SceneObject BaseControl;
    public readonly SceneObject HoldControl;

    public RockFixture(bool explore = false)
    {
        Scene = new SceneFixture<SubsScene2>();
        var t = Scene.Test;
        BaseControl = t.Create("base controls");
        HoldControl = t.Create("hold controls");
        HoldControl.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            var rock = Rocks[i] = Scene["rock" + (i + 1)];
            rock.Transform.Position = new Vector3(-1.5f + i, -0.5f, 4f);
            rock.Transform.Rotation = MathX.Euler(10f, 35f * (i + 1), 5f);
            rock.Transform.LocalScale = new Vector3(0.4f, 0.3f, 0.35f);
            rock.AddComponent<BoxCollider>();
        }
        for (var i = 0; i < 4; i++)
        {
            var label = t.Create("label " + (i + 1));
            label.SetActive(false);
            var others = Rocks.Where((_, j) => j != i).ToArray();
            Interact[i] = Rocks[i].AddComponent<RockInteract>(r =>
            {
                r.Camera = Scene.Camera!.Owner;
                r.label = label;
                r.base_control = BaseControl;
                r.hold_control = HoldControl;
                r.rock2 = others[0];
                r.rock3 = others[1];
                r.rock4 = others[2];
                r.dialog = Scene.Controller.Owner;
                r.explore = explore;
            });
            Rocks[i].AddComponent<Rockation>(r => r.Enabled = false);
        }
        t.Frames();
    }

    public TestWorld Test => Scene.Test;
    public SubsScene2 Dialog => Scene.Controller;

    /// <summary>Where the rock is drawn on the screen.</summary>
    public Vector2 ScreenPoint(int rock)
    {
        var p = Scene.Camera!.WorldToScreenPoint(Rocks[rock].Transform.Position)!.Value;
        return new Vector2(p.X, p.Y);
    }

    public void PointAt(int rock) => Test.Input.Pointer = ScreenPoint(rock);

    /// <summary>A left click on the rock where it is drawn, and two frames for the press and the release.</summary>
    public void Click(int rock)
    {
        Test.Input.ClickAt(ScreenPoint(rock));
        Test.Frames(2);
    }
}
