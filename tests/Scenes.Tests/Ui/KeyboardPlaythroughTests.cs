using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Ui;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Ui;

/// <summary>
/// A narrated scene played from the keyboard alone: F moves the ring to the guide, the signs and the arrow,
/// Enter does what a click does, the pause menu answers Up, Down and Enter, and the narration can be heard
/// again (R, N and the pause menu's buttons) without being counted twice or starting a task over.
/// </summary>
public class KeyboardPlaythroughTests
{
    private static SceneFocus Focus(TourWorld tour) => tour.World.Query<SceneFocus>()[0];

    /// <summary>Presses F until the ring is on something on <paramref name="target"/>, then Enter.</summary>
    private static void Activate(TourWorld tour, SceneObject target)
    {
        var focus = Focus(tour);
        for (var i = 0; i <= focus.Targets.Count && !IsOn(focus.Focused, target); i++) tour.Press(SceneFocus.NextKey);
        Assert.True(IsOn(focus.Focused, target), $"F never reached {target.Name}; it offers {string.Join(", ", focus.Targets.Select(Name))}");
        var ring = tour.World.Find("Focus Layer")!.Children[0];
        Assert.True(ring.ActiveInHierarchy, "the focus ring is shown");
        tour.Press(Key.Enter);
    }

    private static bool IsOn(object? focused, SceneObject target) => focused is Component c && c.Owner == target;
    private static string Name(object o) => o is Component c ? c.Owner.Name : o.ToString() ?? "";

    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_scene_plays_from_the_guide_to_the_next_scene_with_keys_only(string scene)
    {
        var tour = new TourWorld(scene);
        var kit = NarratedScene.Of(tour.World)!;
        var controller = kit.Controller;

        Activate(tour, kit.Dorvane1);
        Assert.True(controller.dialogActive, "Enter on the guide starts the narration");

        // The pause menu by keys: down to the subtitles and back up to Resume.
        tour.Press(Key.P);
        var menu = kit.Rig.PauseMenu.GetComponentInChildren<MenuKeyboard>()!;
        tour.Press(Key.Down);
        Assert.Equal("Subtitles", menu.Focused!.Owner.Name);
        tour.Press(Key.Up);
        tour.Press(Key.Enter);
        Assert.Equal(1f, tour.World.Time.TimeScale);
        Assert.False(kit.Rig.PauseMenu.ActiveSelf);

        Assert.True(tour.T.RunUntil(() => controller.audioPlayed > 0 && !controller.dialogActive, 120));
        foreach (var sign in kit.Signs)
        {
            Activate(tour, sign.Owner);
            Assert.True(sign.IsOpen);
            tour.Press(Key.Enter); // the panel's Close has the focus
            Assert.False(sign.IsOpen);
        }

        Assert.True(tour.T.RunUntil(() => kit.Arrow.ActiveInHierarchy && !controller.dialogActive, 30));
        Activate(tour, kit.Arrow);
        Assert.True(tour.T.RunUntil(() => tour.ActiveScene != scene, 3), "Enter on the arrow leads on");
        Assert.Empty(tour.Problems);
    }

    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void Hearing_a_line_or_the_whole_narration_again_counts_nothing_twice(string scene)
    {
        var tour = new TourWorld(scene);
        var kit = NarratedScene.Of(tour.World)!;
        var controller = kit.Controller;
        var replay = tour.World.Query<NarrationReplay>()[0];
        Activate(tour, kit.Dorvane1);
        Assert.True(tour.T.RunUntil(() => controller.audioPlayed > 0 && !controller.dialogActive, 120));
        string Talked() => kit.Rig.Checklist.Find(ChecklistPanels.TalkDorvanePath)!.GetComponent<RichTextLabel>()!.text;
        var talked = Talked();
        var routines = tour.T.Log.Entries.Count(e => e.Message == "StartTalking called");

        tour.Press(NarrationReplay.LineKey);
        Assert.True(replay.IsReplaying);
        Assert.True(kit.Source1.IsPlaying);
        Assert.True(controller.subsBG.ActiveInHierarchy, "the line's subtitle shows");
        Assert.NotEqual("", controller.subs.text);
        Assert.True(tour.T.RunUntil(() => !replay.IsReplaying, 20));
        Assert.False(kit.Source1.IsPlaying);

        // The whole narration from the pause menu: P, down to its button, Enter.
        tour.Press(Key.P);
        var menu = kit.Rig.PauseMenu.GetComponentInChildren<MenuKeyboard>()!;
        while (menu.Focused!.Owner.Name != "Replay Narration") tour.Press(Key.Down);
        tour.Press(Key.Enter);
        Assert.False(kit.Rig.PauseMenu.ActiveSelf);
        Assert.True(replay.IsReplaying);
        tour.T.RunFor(8);
        Assert.True(replay.IsReplaying);
        Assert.True(controller.subsBG.ActiveInHierarchy);

        Assert.Equal(1, controller.audioPlayed);
        Assert.Equal(talked, Talked());
        Assert.Equal(routines, tour.T.Log.Entries.Count(e => e.Message == "StartTalking called"));
        Assert.False(controller.dialogActive);
        Assert.Empty(tour.Problems);
    }
}
