using System.Numerics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;
using DorvaneTour.Scenes.Rigs;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Kit;

/// <summary>What a rock task says, in the controls of the player's variant.</summary>
public sealed record RockWords(string Tutorial, string Hint, string HelperPrompt, string? HoldControls);

/// <summary>
/// Rocks to pick up, turn and put back. On the desktop a click lifts a rock in front of the camera
/// (<see cref="RockInteract"/>, turned by <see cref="Rockation"/>) with the hold controls shown; on the headset
/// the controller's grip grabs it and letting go puts it back (<see cref="ReturnRock"/>). Each rock carries its
/// name over it while the pointer is on it; a tutorial prompt says how, once the scene's script shows it.
/// </summary>
public sealed class RockTask
{
    public const string TutorialTitle = "<color=#DEB638>Looking at a rock</color>";

    /// <summary>
    /// Where the desktop holds a rock, along the camera's up: a little below the middle of the view, as a person
    /// holds a thing to look at it, clear of the buttons at the top and of the controls' band below it.
    /// </summary>
    public const float HoldHeight = -0.09f;

    public static readonly RockWords Desktop = new(
        "<b>Click</b> a rock to pick it up.\n<b>Move the mouse</b> to turn it, <b>R</b> spins it.\n" +
        "<b>Wheel</b> or <b>X</b> / <b>Z</b>: nearer or farther.\n<b>Click</b> it again or press <b>A</b> to put it back.",
        "<color=#DEB638><b>Click a rock</b></color> to pick it up.",
        "<color=#DEB638><b>Click a rock</b></color> to pick it up and look at it.",
        "<b>Mouse</b>: turn    <b>Wheel</b>: nearer / farther    <b>Click</b> or <b>A</b>: put back");

    public static readonly RockWords Headset = new(
        "Point at a rock and hold the <b>grip</b>.\nTurn your hand to see every side.\nLet go of the <b>grip</b> to put it back.",
        "<color=#DEB638><b>Point at a rock</b></color> and hold the <b>grip</b>.",
        "<color=#DEB638><b>Point at a rock</b></color>, hold <b>grip</b>.",
        null);

    /// <summary>The words for the player's variant.</summary>
    public static RockWords WordsFor(PlayerRig rig) => rig is HeadsetRig ? Headset : Desktop;

    public required IReadOnlyList<SceneObject> Rocks { get; init; }
    public required RockWords Words { get; init; }

    /// <summary>The tutorial prompt, hidden until the scene's script shows it.</summary>
    public required SceneObject Tutorial { get; init; }

    /// <summary>The desktop's hold controls, shown while a rock is held; none on the headset.</summary>
    public SceneObject? HoldHint { get; init; }

    /// <summary>Whether a rock is in the player's hand: lifted on the desktop, grabbed on the headset.</summary>
    public bool Held => HeldIndex >= 0;

    /// <summary>Which rock is in the player's hand, or -1.</summary>
    public int HeldIndex
    {
        get
        {
            for (var i = 0; i < Rocks.Count; i++)
                if (Rocks[i].GetComponent<RockInteract>() is { holding: true } || Rocks[i].GetComponent<GrabInteractable>() is { IsSelected: true }) return i;
            return -1;
        }
    }

    /// <summary>
    /// A player looking at a rock in hand is not idle: <paramref name="helper"/> stands still while one is held
    /// and times again from its release, reported as a rock picked up.
    /// </summary>
    public void KeepsHintsWaiting(Helper helper)
    {
        var task = this;
        helper.Owner.AddComponent<HintsWaitWhileHeld>(w => { w.task = task; w.helper = helper; });
    }

    /// <summary>
    /// Makes <paramref name="rocks"/> inspectable for the kit's variant. <paramref name="inspected"/> runs with a
    /// rock's index when it is looked at: on the desktop once, when it is first put back; on the headset at every
    /// grab (the checklist and the hints count each rock once, and a grab keeps the hints waiting). On the headset
    /// <paramref name="grabbed"/> tells the narration of each grab; the desktop's rock tells it itself when put back.
    /// The grabs start disabled: the scene's script makes the rocks grabbable when the guide asks for them.
    /// </summary>
    public static RockTask Add(NarratedScene kit, IReadOnlyList<SceneObject> rocks, Action<int> inspected, Action<int> grabbed)
    {
        var world = kit.World;
        var words = WordsFor(kit.Rig);
        var prompts = kit.PromptHost("Rock Prompts");
        var tutorial = TutorialPanel(world, prompts, words.Tutorial, kit.Rig is HeadsetRig);
        var holdHint = words.HoldControls is { } hold ? HoldHintPanel(world, prompts, hold) : null;

        foreach (var rock in rocks)
        {
            rock.AddComponent<GrabInteractable>().Enabled = false;
            NameLabel(world, rock);
        }

        for (var i = 0; i < rocks.Count; i++)
        {
            var index = i;
            var rock = rocks[i];
            if (kit.Rig is HeadsetRig)
            {
                var grab = rock.GetComponent<GrabInteractable>()!;
                var keeper = rock.AddComponent<ReturnRock>(r => { r.finalScale = rock.Transform.LocalScale; r.panel = rock.Find("Label"); });
                grab.AddSelectEntered(by =>
                {
                    Feedback.Grabbed(world, by);
                    grabbed(index);
                    inspected(index);
                    keeper.DisablePanel();
                });
                grab.AddSelectExited(_ => keeper.ResetTransform());
            }
            else
            {
                var others = rocks.Where(r => r != rock).ToArray();
                var inspect = rock.AddComponent<RockInteract>(r =>
                {
                    r.Camera = kit.Camera;
                    r.label = rock.Find("Label");
                    r.rock2 = others.ElementAtOrDefault(0);
                    r.rock3 = others.ElementAtOrDefault(1);
                    r.rock4 = others.ElementAtOrDefault(2);
                    r.dialog = kit.Dialog;
                    r.hold_control = holdHint;
                    r.holdHeight = HoldHeight;
                });
                rock.AddComponent<Rockation>(r => r.Enabled = false);
                // Its click sound, as every clicked thing has; its label shows on hover, so it does not grow.
                rock.AddComponent<ColliderClick>(c => c.hoverScale = 1f);
                kit.Controls.Owner.AddComponent<OnceWhen>(w => { w.condition = () => inspect.Seen; w.action = () => inspected(index); });
            }
        }
        return new RockTask { Rocks = rocks, Words = words, Tutorial = tutorial, HoldHint = holdHint };
    }

    /// <summary>
    /// Rocks to look at freely, nothing reported (explore mode): on the desktop <see cref="RockInteract"/> with
    /// <c>explore</c> set; on the headset a grab from the start, the rock's name shown while it is held and the
    /// rock put back where it lay when let go.
    /// </summary>
    public static void Explore(World world, PlayerRig rig, SceneObject prompts, IReadOnlyList<SceneObject> rocks)
    {
        var holdHint = WordsFor(rig).HoldControls is { } hold ? HoldHintPanel(world, prompts, hold) : null;
        foreach (var rock in rocks)
        {
            if (rock.Find("Label") is null) NameLabel(world, rock);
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
            var others = rocks.Where(r => r != rock).ToArray();
            rock.AddComponent<RockInteract>(r =>
            {
                r.Camera = rig.Player;
                r.explore = true;
                r.label = label;
                r.rock2 = others.ElementAtOrDefault(0);
                r.rock3 = others.ElementAtOrDefault(1);
                r.rock4 = others.ElementAtOrDefault(2);
                r.hold_control = holdHint;
                r.holdHeight = HoldHeight;
            });
            rock.AddComponent<Rockation>(r => r.Enabled = false);
        }
    }

    /// <summary>The controls of a held rock, under the task hint; hidden until a rock is held.</summary>
    private static SceneObject HoldHintPanel(World world, SceneObject prompts, string text)
    {
        var holdHint = UiKit.Panel(world, "Rock Hold Controls", prompts, new Vector2(0.5f, 1f), new Vector2(0f, -230f),
            new Vector2(1100f, 60f), UiColours.Band, new Vector2(0.5f, 1f));
        holdHint.GetComponent<Image>()!.pointerTarget = false;
        UiKit.TextIn(world, "Text", holdHint, text, 30f, TextAlignment.Centre, margin: 6f);
        holdHint.SetActive(false);
        return holdHint;
    }

    /// <summary>How the tutorial prompt is laid out: on the desktop's screen, or on the headset's panel two metres off.</summary>
    private sealed record TutorialLayout(Vector2 Size, Vector2 Position, float Icon, float Title, float Body);

    private static readonly TutorialLayout OnScreen = new(new Vector2(620f, 300f), new Vector2(-28f, -40f), 64f, 38f, 28f);

    // The headset's panel is seen at about a third of the screen's size: larger type, nearer the middle of the view.
    private static readonly TutorialLayout InWorld = new(new Vector2(1200f, 600f), new Vector2(-20f, -60f), 100f, 64f, 58f);

    /// <summary>The tutorial prompt, at the right of the view, clear of the guide and the subtitles.</summary>
    private static SceneObject TutorialPanel(World world, SceneObject host, string text, bool headset)
    {
        var l = headset ? InWorld : OnScreen;
        var panel = UiKit.Panel(world, "Rock Tutorial", host, new Vector2(1f, 0.5f), l.Position, l.Size, UiColours.Panel, new Vector2(1f, 0.5f));
        panel.GetComponent<Image>()!.pointerTarget = false;
        var pad = l.Icon * 0.3f;
        var icon = UiKit.Rect(world, "Icon", panel, new Vector2(0f, 0f), new Vector2(pad, pad * 0.8f), new Vector2(l.Icon, l.Icon), Vector2.Zero);
        UiKit.Fill(icon, Colour.White, Pictures.CoalIcon.Sprite, pointerTarget: false);
        var titleX = pad + l.Icon + pad;
        var title = UiKit.Rect(world, "Title", panel, new Vector2(0f, 0f), new Vector2(titleX, pad * 0.8f + (l.Icon - l.Title * 1.3f) / 2f),
            new Vector2(l.Size.X - titleX - pad, l.Title * 1.3f), Vector2.Zero);
        UiKit.Rich(title, TutorialTitle, l.Title, TextAlignment.Left, bold: true);
        var top = pad * 0.8f + l.Icon + pad;
        var body = UiKit.Rect(world, "Text", panel, new Vector2(0f, 0f), new Vector2(pad + 4f, top), new Vector2(l.Size.X - 2f * (pad + 4f), l.Size.Y - top - pad), Vector2.Zero);
        UiKit.Rich(body, text, l.Body, TextAlignment.TopLeft).lineSpacing = 1.1f;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The rock's name over it, shown while the pointer is on it.</summary>
    private static void NameLabel(World world, SceneObject rock)
    {
        var label = UiKit.WorldCanvas(world, "Label", rock, new Vector2(300f, 64f), 0.0022f);
        label.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        label.Transform.Rotation = Quaternion.Identity;
        var back = UiKit.Stretched(world, "Back", label);
        UiKit.Fill(back, UiColours.PanelLight, pointerTarget: false);
        UiKit.TextIn(world, "Name", back, "<b>" + rock.Name + "</b>", 40f, TextAlignment.Centre, UiColours.DarkText);
        label.SetActive(false);
    }
}

/// <summary>Holds the hint timing still while a rock is in the hand, and restarts it when the rock is let go.</summary>
public sealed class HintsWaitWhileHeld : Component
{
    public RockTask? task;
    public Helper? helper;
    private int _held = -1;

    protected override void OnFrame()
    {
        if (task is null || helper is null) return;
        var held = task.HeldIndex;
        if (held >= 0)
        {
            _held = held;
            if (helper.Enabled) helper.Enabled = false;
            return;
        }
        if (_held < 0) return;
        var rock = task.Rocks[_held];
        _held = -1;
        helper.Enabled = true;
        helper.IncreaseRockCount(rock);
    }
}
