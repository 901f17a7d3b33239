/*
 * Plays built desktop scenes through key presses and clicks, and checks the focus ring, the pause
 * menu and the narration replays. PlayByKeys does the long runs: each round it picks one target
 * from SceneFocus and hands it to Activate, which walks the ring there and presses Enter. The
 * playthrough test runs it until the scene changes, the counting test only until the guide has
 * finished. The remaining tests start the guide themselves, by collider click or by ring, and then
 * look at one behaviour. Each test builds its own TourWorld, so no state passes between them.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Kit;
using DorvaneTour.Scenes.Rigs;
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
    /// <summary>
    /// Takes the first SceneFocus in the world, so a scene without one fails here with an index
    /// error.
    /// </summary>
    private static SceneFocus Focus(TourWorld tour) => tour.World.Query<SceneFocus>()[0];

    /// <summary>Presses F until the ring is on something on <paramref name="target"/>, then Enter.</summary>
    private static void Activate(TourWorld tour, SceneObject target)
    {
        var focus = Focus(tour);
        // Allows one press more than there are targets, enough for a full turn from any start:
        // with 3 targets, at most 4 presses. A ring already on the target costs none.
        for (var i = 0; i <= focus.Targets.Count && !IsOn(focus.Focused, target); i++) tour.Press(SceneFocus.NextKey);
        Assert.True(IsOn(focus.Focused, target), $"F never reached {target.Name}; it offers {string.Join(", ", focus.Targets.Select(Name))}");
        var ring = tour.World.Find("Focus Layer")!.Children[0];
        Assert.True(ring.ActiveInHierarchy, "the focus ring is shown");
        tour.Press(Key.Enter);
    }

    /// <summary>
    /// Matches the component's own object only, not its children; a null focus, when nothing is
    /// ringed, gives false.
    /// </summary>
    private static bool IsOn(object? focused, SceneObject target) => focused is Component c && c.Owner == target;
    private static string Name(object o) => o is Component c ? c.Owner.Name : o.ToString() ?? "";

    /// <summary>
    /// Ends when the active scene is no longer the one loaded. PlayByKeys can also stop because its
    /// rounds ran out, so the scene change is asserted separately afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void The_scene_plays_from_the_guide_to_the_next_scene_with_keys_only(string scene)
    {
        var tour = new TourWorld(scene);
        var pausedOnce = PlayByKeys(tour, () => tour.ActiveScene != scene);

        Assert.NotEqual(scene, tour.ActiveScene);
        Assert.True(pausedOnce, "the pause menu was tried while the guide talked");
        Assert.Empty(tour.Problems);
    }

    /// <summary>Plays by keys until <paramref name="done"/>; true when the pause menu was tried on the way.</summary>
    private static bool PlayByKeys(TourWorld tour, Func<bool> done)
    {
        // Each round does one thing, in a fixed order: close an open sign, wait out the dialogue,
        // or activate one target. Running out of the 80 rounds does not fail here; the caller has
        // to check that its condition was met.
        var kit = NarratedScene.Of(tour.World)!;
        var controller = kit.Narration;
        var hud = ((DesktopRig)kit.Rig).Hud.Overlay;
        var focus = Focus(tour);
        var used = new HashSet<object>();
        var pausedOnce = false;

        // As a visitor with only a keyboard: the arrow when it is there, else the guide until it has talked,
        // else a sign not yet read, a thing in the world not yet tried, a scene button not yet pressed.
        for (var round = 0; round < 80 && !done(); round++)
        {
            // Checked before anything else because Enter goes to the open panel, so no target in
            // the scene could be activated until it is closed.
            if (kit.Signs.FirstOrDefault(s => s.IsOpen) is not null)
            {
                tour.Press(Key.Enter); // the open panel's Close has the focus
                Assert.DoesNotContain(kit.Signs, s => s.IsOpen);
                continue;
            }
            if (controller.dialogActive)
            {
                // The pause menu is tried only during the first dialogue met. A run in which the
                // guide never talks therefore returns false.
                if (!pausedOnce) PauseMenuByKeys(tour, kit);
                pausedOnce = true;
                Assert.True(tour.T.RunUntil(() => !controller.dialogActive, 120));
                continue;
            }
            var targets = focus.Targets;
            // The first match wins. The guide is offered only while audioPlayed is 0, and a sign
            // only while timesOpened is 0, so those two drop out by the scene's own counters.
            // Other colliders and buttons have no such counter and are held back by the used set
            // instead. Buttons under the HUD overlay are left out, since they belong to the menus
            // and not to the scene's story.
            var next = targets.FirstOrDefault(t => IsOn(t, kit.Arrow))
                ?? (controller.audioPlayed == 0 ? targets.FirstOrDefault(t => IsOn(t, kit.Dorvane1)) : null)
                ?? targets.FirstOrDefault(t => kit.Signs.Any(s => IsOn(t, s.Owner) && s.timesOpened == 0))
                ?? targets.FirstOrDefault(t => t is Collider c && !used.Contains(t) && !IsOn(t, kit.Dorvane1) && !kit.Signs.Any(s => IsOn(t, s.Owner)))
                ?? targets.FirstOrDefault(t => t is Button b && !used.Contains(t) && !IsUnder(b.Owner, hud));
            // Nothing to do yet, so the scene gets 2 seconds to bring up something new. This also
            // spends a round.
            if (next is null) { tour.T.RunFor(2); continue; }
            used.Add(next);
            Activate(tour, ((Component)next).Owner);
            // Only a plain thing in the world needs a second Enter; the arrow, the guide and the
            // signs are handled by the checks at the top of the next round.
            if (next is Collider && !IsOn(next, kit.Arrow) && !IsOn(next, kit.Dorvane1) && !kit.Signs.Any(s => IsOn(next, s.Owner)))
            {
                tour.T.RunFor(1.5); // a thing picked up is looked at, then put back with the same key
                // Enter is pressed again only if the ring is still on the same thing; otherwise it
                // would activate whatever the ring had moved to.
                if (focus.Focused == next) tour.Press(Key.Enter);
            }
        }
        return pausedOnce;
    }

    /// <summary>
    /// Down must land on Subtitles and Up must return to the entry above it, whose Enter resumes
    /// the scene. The menu has to be closed again here, with time back at full speed, because
    /// PlayByKeys goes on to wait for the dialogue to end.
    /// </summary>
    private static void PauseMenuByKeys(TourWorld tour, NarratedScene kit)
    {
        tour.Press(Key.P);
        var menu = kit.Rig.PauseMenu.GetComponentInChildren<MenuKeyboard>()!;
        tour.Press(Key.Down);
        Assert.Equal("Subtitles", menu.Focused!.Owner.Name);
        tour.Press(Key.Up);
        tour.Press(Key.Enter);
        Assert.Equal(1f, tour.World.Time.TimeScale);
        Assert.False(kit.Rig.PauseMenu.ActiveSelf);
    }

    /// <summary>
    /// An object counts as being under itself, and the walk ends with false once the root has been
    /// passed.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x is not null; x = x.Parent) if (x == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Takes the checklist text and the number of StartTalking log entries after the first telling,
    /// then replays a line and the whole narration and expects both to be unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltScenes.Desktop), MemberType = typeof(BuiltScenes))]
    public void Hearing_a_line_or_the_whole_narration_again_counts_nothing_twice(string scene)
    {
        var tour = new TourWorld(scene);
        var kit = NarratedScene.Of(tour.World)!;
        var controller = kit.Narration;
        var replay = tour.World.Query<NarrationReplay>()[0];
        // Stops as soon as one telling is complete, before the signs or the arrow are tried. The
        // next assertion tells that apart from running out of rounds.
        PlayByKeys(tour, () => controller.audioPlayed > 0 && !controller.dialogActive);
        Assert.True(controller.audioPlayed > 0 && !controller.dialogActive);
        // A function and not a value, so that the label is read afresh after the replays.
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
        // After 8 seconds the replay must still be running, so the counts below are taken in the
        // middle of it.
        tour.T.RunFor(8);
        Assert.True(replay.IsReplaying);
        Assert.True(controller.subsBG.ActiveInHierarchy);

        Assert.Equal(1, controller.audioPlayed);
        Assert.Equal(talked, Talked());
        Assert.Equal(routines, tour.T.Log.Entries.Count(e => e.Message == "StartTalking called"));
        // A replay runs with dialogActive false, which keeps it apart from the guide's real talk.
        Assert.False(controller.dialogActive);
        Assert.Empty(tour.Problems);
    }

    /// <summary>The scenes whose guide stands ready to talk from the start (scene 1's comes after its lessons).</summary>
    public static TheoryData<string> GuideAtStart => new(BuiltScenes.Paths.Where(p => p != SceneStrings.DesktopScene1));

    /// <summary>
    /// Looks at both replay buttons twice: before the guide has talked, when a click must leave the
    /// menu open and start nothing, and after, when they must be fully opaque and work.
    /// </summary>
    [Fact]
    public void The_pause_menu_s_replays_are_dimmed_and_do_nothing_until_there_is_something_to_hear_again()
    {
        var tour = new TourWorld(SceneStrings.Scene3);
        var kit = NarratedScene.Of(tour.World)!;
        var hud = ((DesktopRig)kit.Rig).Hud;
        var replay = tour.World.Query<NarrationReplay>()[0];
        tour.Press(Key.P);
        foreach (var button in new[] { hud.ReplayLineButton, hud.ReplayNarrationButton })
        {
            Assert.False(button.IsInteractable, $"{button.Owner.Name} can be pressed before the story");
            Assert.True(OpacityGroup.AlphaAt(button.Owner) < 1f, $"{button.Owner.Name} looks usable before the story");
            tour.Click(button);
            Assert.True(kit.Rig.PauseMenu.ActiveSelf, $"{button.Owner.Name} closed the menu with nothing to replay");
            Assert.False(replay.IsReplaying);
        }
        // Closes the menu again so that the guide can be clicked in the running scene.
        tour.Press(Key.P);

        tour.ClickCollider(kit.Dorvane1);
        Assert.True(tour.T.RunUntil(() => kit.Narration.audioPlayed > 0 && !kit.Narration.dialogActive, 130));
        tour.Press(Key.P);
        foreach (var button in new[] { hud.ReplayLineButton, hud.ReplayNarrationButton })
        {
            Assert.True(button.IsInteractable);
            Assert.Equal(1f, OpacityGroup.AlphaAt(button.Owner));
        }
        tour.Click(hud.ReplayNarrationButton);
        Assert.False(kit.Rig.PauseMenu.ActiveSelf);
        Assert.True(replay.IsReplaying);
        Assert.Empty(tour.Problems);
    }

    /// <summary>
    /// Records what was seen during the first telling and compares the replays with that record,
    /// not with fixed values, so a scene whose icon never appears must not show it in a replay
    /// either.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuideAtStart))]
    public void A_replay_shows_its_lines_and_the_speaker_icon_as_the_first_telling_did(string scene)
    {
        var tour = new TourWorld(scene);
        var kit = NarratedScene.Of(tour.World)!;
        var controller = kit.Narration;
        var replay = tour.World.Query<NarrationReplay>()[0];
        var icon = kit.Rig.Subtitles.SpeakerIcon;
        var picture = icon.GetComponent<Image>()!;
        var subs = controller.subs;
        var (shown, hopped, read) = (false, false, false);
        // Samples the state each time RunUntil asks for its condition. The flags only ever turn
        // true, so something seen once during the telling counts; they are reset before each
        // replay.
        bool Watch(Func<bool> until)
        {
            shown |= icon.ActiveInHierarchy && picture.Enabled;
            hopped |= kit.Rig.Subtitles.Bounce.isBouncing;
            // A line is read when it is on a shown band that is not faded out.
            read |= subs.text.Length > 0 && subs.IsActiveAndEnabled && OpacityGroup.AlphaAt(subs.Owner) > 0f;
            return until();
        }

        tour.ClickCollider(kit.Dorvane1);
        Assert.True(tour.T.RunUntil(() => Watch(() => controller.audioPlayed > 0 && !controller.dialogActive), 130));
        var (firstShown, firstHopped) = (shown, hopped);
        Assert.True(read, "the first telling's lines were read");

        (shown, hopped, read) = (false, false, false);
        tour.Press(NarrationReplay.NarrationKey);
        Assert.True(replay.IsReplaying, "N replays the narration");
        Assert.True(tour.T.RunUntil(() => Watch(() => !replay.IsReplaying), 130));
        Assert.Equal(firstShown, shown);
        // The icon hops on the lines it hopped on the first time.
        Assert.Equal(firstHopped, hopped);
        Assert.True(read, "the replayed story's lines were read");

        (shown, hopped, read) = (false, false, false);
        tour.Press(NarrationReplay.LineKey);
        Assert.True(replay.IsReplaying, "L replays the last line");
        Assert.True(tour.T.RunUntil(() => Watch(() => !replay.IsReplaying), 30));
        // Hopping is not compared for a single line, because the first record covers the whole
        // story and the last line may not be one that hopped.
        Assert.Equal(firstShown, shown);
        Assert.True(read, "the replayed line was read");
        // Once over, the icon is gone as it was.
        Assert.False(icon.ActiveInHierarchy && picture.Enabled);
        Assert.Empty(tour.Problems);
    }

    /// <summary>
    /// Activates the guide through the ring, then checks both the ring and the target list while it
    /// is talking.
    /// </summary>
    [Theory]
    [MemberData(nameof(GuideAtStart))]
    public void The_ring_leaves_the_guide_once_it_talks(string scene)
    {
        var tour = new TourWorld(scene);
        var kit = NarratedScene.Of(tour.World)!;
        var focus = Focus(tour);
        Activate(tour, kit.Dorvane1);
        Assert.True(tour.T.RunUntil(() => kit.Narration.dialogActive, 3), "the guide talks");
        // Gives the focus two frames to react to the start of the dialogue.
        tour.T.Frames(2);

        Assert.False(IsOn(focus.Focused, kit.Dorvane1), "the ring stays on the guide while it talks");
        Assert.DoesNotContain(focus.Targets, t => IsOn(t, kit.Dorvane1));
        // Nor does F bring it back there.
        for (var i = 0; i <= focus.Targets.Count; i++)
        {
            // One press more than there are targets takes the ring all the way round, so a stop on
            // the guide anywhere in the cycle would be caught.
            tour.Press(SceneFocus.NextKey);
            Assert.False(IsOn(focus.Focused, kit.Dorvane1));
        }
        Assert.Empty(tour.Problems);
    }

    [Fact]
    public void An_F_and_an_Enter_tapped_inside_one_slow_frame_click_what_the_F_ringed()
    {
        var tour = new TourWorld(SceneStrings.Scene3);
        var kit = NarratedScene.Of(tour.World)!;
        var focus = Focus(tour);
        var guide = focus.Targets.ToList().FindIndex(t => IsOn(t, kit.Dorvane1));
        Assert.True(guide >= 0, "F can reach the guide");
        // Stops one press short of the guide. At index 2, for example, two presses are made here
        // and the third F is the one tapped below.
        for (var i = 0; i < guide; i++) tour.Press(SceneFocus.NextKey);

        // A frame now lasts 0.2 seconds, and both taps are entered before any frame runs, so F and
        // Enter arrive together and their order has to be kept.
        tour.T.Step = 1f / 5f;
        tour.T.Input.QuickTap(SceneFocus.NextKey);
        tour.T.Input.QuickTap(Key.Enter);
        tour.T.Frames(3);
        // Only the guide ringed by that F starts the story on Enter (the ring then leaves it).
        Assert.True(tour.T.RunUntil(() => kit.Narration.dialogActive, 3), "the guide was clicked and talks");
        Assert.False(IsOn(focus.Focused, kit.Dorvane1));
    }

    /// <summary>
    /// Turns the speaker's name on before the story is told, then checks that the replayed line
    /// carries both the name and its own words.
    /// </summary>
    [Fact]
    public void The_last_line_can_be_heard_again_with_the_speakers_name_shown()
    {
        var tour = new TourWorld(SceneStrings.Scene3);
        SubtitleAndSoundSettings.ToggleSpeakerName(tour.World.Settings);
        // The toggle flips whatever was stored, so this makes sure that it ended up on.
        Assert.True(SubtitleAndSoundSettings.ReadSpeakerName(tour.World.Settings));
        var kit = NarratedScene.Of(tour.World)!;
        var replay = tour.World.Query<NarrationReplay>()[0];
        tour.ClickCollider(kit.Dorvane1);
        Assert.True(tour.T.RunUntil(() => kit.Narration.audioPlayed > 0 && !kit.Narration.dialogActive, 300));

        tour.Press(NarrationReplay.LineKey);
        Assert.True(replay.IsReplaying, "L replays the last line");
        // Formats a one-letter line and cuts that letter off, which leaves just the prefix put
        // before a spoken line. The test thus follows the format without repeating it.
        var name = SubtitleAndSoundSettings.Line("x", speakerName: true)[..^1];
        tour.T.Frames(1);
        Assert.StartsWith(name, kit.Narration.subs.text);
        Assert.True(kit.Narration.subs.text.Length > name.Length, "the line itself follows the name");
        Assert.Empty(tour.Problems);
    }
}
