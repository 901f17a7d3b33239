/*
 * Checks how task reports and the end of the narration together start the call-back, in which the
 * guide in dorvane1 gives way to the one in dorvane2. Reports such as SignWasSeen or rock1Seen
 * record progress and have completion judged again, and the end of a script calls SceneComplete
 * for the same purpose, so whichever comes last sets the call-back off. Many tests therefore hide
 * dorvane2 or a panel first, so that its return is proof that the code ran. Scene 1 differs: there
 * the sign report alone is enough. Repeated reports must bring panels back where the scene does
 * so, but not start a second call-back.
 */
using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

/// <summary>
/// Task reports, completion and the start of the call-back. The end of a script is acted out here as its
/// closing step does it: the narration counted as heard, the guide silent, then <c>SceneComplete()</c>.
/// </summary>
public class TaskAndCompletionTests
{
    /// <summary>
    /// The flag and the count must change before the call, because SceneComplete reads both: it
    /// keeps the guide's button off while dialogActive is set, and holds the call-back until the
    /// narration counts as heard. SceneComplete comes in as a delegate so that one helper serves
    /// the controllers of several scenes.
    /// </summary>
    private static void NarrationEnds(NarrationController c, Action sceneComplete)
    {
        c.dialogActive = false;
        c.audioPlayed++;
        sceneComplete();
    }

    // ------------------------------------------------------------------ scene 1

    [Fact]
    public void Scene1_counts_every_sign_report_and_hides_the_sign_guide_each_time()
    {
        var s = new SceneFixture<SubsScene1>();
        var c = s.Controller;

        c.SignWasSeen();
        Assert.Equal(1, c.signSeen);
        Assert.False(s.Shown("dorvane3"));
        Assert.DoesNotContain(s.Test.Errors, e => e.Contains("Exception") || e.Contains("couldn't be started"));

        // Shown again by hand; otherwise the check below would pass on the first report's work
        // alone.
        s["dorvane3"].SetActive(true);
        c.SignWasSeen();
        Assert.Equal(2, c.signSeen);
        Assert.False(s.Shown("dorvane3"));
    }

    [Fact]
    public void Scene1_completes_on_the_first_sign_report_only()
    {
        var s = new SceneFixture<SubsScene1>();
        var c = s.Controller;
        // No narration has been played or ended here: in scene 1 the sign is the only condition.
        c.SignWasSeen();
        // Two frames give the call-back routine time to show dorvane2 and start its clip.
        s.Test.Frames(2);
        Assert.True(s.Shown("dorvane2"));
        Assert.True(s.Source("source2").IsPlaying);

        // A later report must not start the call-back again: the clip would restart from its beginning.
        s["dorvane2"].SetActive(false);
        // Lets the clip get half a second further, so that a restart would fall clearly below the
        // position noted next.
        s.Test.RunFor(0.5);
        var position = s.Source("source2").PlaybackPosition;
        c.SignWasSeen();
        s.Test.Frames(2);
        Assert.False(s.Shown("dorvane2"));
        Assert.True(s.Source("source2").PlaybackPosition >= position);
    }

    [Fact]
    public void Scene1_call_back_can_be_started_by_its_name()
    {
        var s = new SceneFixture<SubsScene1>();
        // The routine is named by a string, so renaming the method would still compile; this check
        // catches it.
        Assert.NotNull(s.Controller.StartRoutine("DorvaneOverHere"));
        Assert.DoesNotContain(s.Test.Errors, e => e.Contains("couldn't be started"));
    }

    [Fact]
    public void Scene1_Stage4_only_records_the_call()
    {
        var s = new SceneFixture<SubsScene1>();
        // Records the active state of every object present before the call, to be compared one by
        // one afterwards.
        var before = s.World.Objects.ToDictionary(o => o, o => o.ActiveSelf);
        s.Controller.Stage4();
        Assert.True(s.Controller.stage4);
        Assert.All(before, kv => Assert.Equal(kv.Value, kv.Key.ActiveSelf));
    }

    // ------------------------------------------------------------------ scene 2

    [Fact]
    public void Scene2_a_rock_counts_once_through_its_own_report_but_every_time_through_RockSeen()
    {
        var s = new SceneFixture<SubsScene2>();
        var c = s.Controller;

        // The second report of the same rock is ignored, so the count stays at 1. RockSeen has no
        // such guard and its two calls take the count to 3.
        c.rock1Seen();
        c.rock1Seen();
        Assert.Equal(1, c.rocks);
        Assert.True(c.rock1Touched);

        c.RockSeen();
        c.RockSeen();
        Assert.Equal(3, c.rocks);
    }

    [Fact]
    public void Scene2_three_rocks_never_call_back_and_the_fourth_does_once_the_narration_is_heard()
    {
        var s = new SceneFixture<SubsScene2>();
        var c = s.Controller;
        // With the narration already heard, the number of rocks is the only thing still holding
        // the call-back back.
        NarrationEnds(c, c.SceneComplete);
        s["dorvane2"].SetActive(false);

        c.rock1Seen();
        c.rock2Seen();
        c.rock3Seen();
        Assert.False(c.finalSpeech);
        Assert.False(s.Shown("dorvane2"));
        Assert.True(s.Shown("dorvane1"));

        // The fourth rock completes the scene inside the report itself; no frame is run before the
        // checks.
        c.rock4Seen();

        Assert.Equal(4, c.rocks);
        Assert.True(c.finalSpeech);
        Assert.False(s.Shown("dorvane1"));
        Assert.True(s.Shown("dorvane2"));
        Assert.False(s.Shown("staticPause"));
        // The guide is talking again, now in the call-back.
        Assert.True(c.dialogActive);
    }

    [Fact]
    public void Scene2_four_rocks_during_the_narration_call_back_from_its_end()
    {
        var s = new SceneFixture<SubsScene2>();
        var c = s.Controller;
        c.StartTalking();
        s["dorvane2"].SetActive(false);
        c.rock1Seen();
        c.rock2Seen();
        c.rock3Seen();
        c.rock4Seen();
        // All four rocks are in, but the narration has not been counted as heard, so the call-back
        // waits.
        Assert.False(c.finalSpeech);
        Assert.False(s.Shown("dorvane2"));

        // No further rock report will come, so the end of the script has to judge completion again
        // itself.
        NarrationEnds(c, c.SceneComplete);

        Assert.True(c.finalSpeech);
        Assert.True(s.Shown("dorvane2"));
    }

    [Fact]
    public void Scene2_SceneComplete_always_brings_back_the_panels_and_the_button_once_the_guide_is_silent_but_calls_back_once()
    {
        var s = new SceneFixture<SubsScene2>();
        var c = s.Controller;
        // Setting the count directly skips the reports, so the narration's end starts the
        // call-back at once.
        c.rocks = 4;
        NarrationEnds(c, c.SceneComplete);
        Assert.True(c.finalSpeech);

        // Undoes what the first completion did, so that each thing seen again below comes from the
        // next report.
        s["dorvane2"].SetActive(false);
        s["checkList1"].SetActive(false);
        s.ButtonImage!.Enabled = false;
        s.Button!.interactable = false;
        c.RockSeen(); // the desktop release may report more rocks

        Assert.True(s.Shown("checkList1"));
        Assert.True(s.Shown("textBubble1"));
        Assert.True(s.Shown("staticPause"));
        // The guide talks through its call-back: the button waits until it is silent.
        Assert.False(s.ButtonImage.Enabled);
        Assert.False(s.Button.interactable);
        // Waits for the call-back to run out, up to 15 s; only then may a report give the button
        // back.
        Assert.True(s.Test.RunUntil(() => !c.dialogActive, 15));
        c.RockSeen();
        Assert.True(s.ButtonImage.Enabled);
        Assert.True(s.Button.interactable);
        Assert.False(s.Shown("dorvane2")); // not a second call-back
    }

    [Fact]
    public void Scene2_the_desktop_rock_release_may_report_before_the_narration()
    {
        var s = new SceneFixture<SubsScene2>();
        var c = s.Controller;
        // Five rounds take the count past the four rocks needed, while audioPlayed is still 0, so
        // no call-back may start.
        for (var i = 0; i < 5; i++)
        {
            c.rocks += 1;
            c.OnRockClicked();
            c.SceneComplete();
        }
        // One rock per round, which shows that neither OnRockClicked nor SceneComplete adds to the
        // count.
        Assert.Equal(5, c.rocks);
        Assert.False(c.finalSpeech);
        Assert.Empty(s.Test.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scene2_a_rock_report_closes_the_rock_tutorial(bool present)
    {
        // The callback empties the field before the start, so the report must manage without the
        // panel and log no error.
        var s = new SceneFixture<SubsScene2>(configure: c => { if (!present) c.rockTutorialUI = null; });
        s.Controller.rock2Seen();
        if (present) Assert.False(s.Shown("rockTutorialUI"));
        Assert.Empty(s.Test.Errors);
    }

    // ------------------------------------------------------------------ scenes 3 and 4

    // The fixed pause button while the narration and the sign are under way.
    [Theory]
    [InlineData(3, true, true, false, FixedPauseRule.HiddenLog)]
    [InlineData(3, true, false, true, FixedPauseRule.ShownLog)]
    [InlineData(3, false, true, true, FixedPauseRule.ShownLog)]
    [InlineData(3, false, false, null, null)]
    [InlineData(4, true, true, false, null)]
    [InlineData(4, true, false, true, null)]
    [InlineData(4, false, true, true, null)]
    [InlineData(4, false, false, null, null)]
    public void Fixed_pause_button_shows_while_one_task_waits_for_the_other(int scene, bool heard, bool sign, bool? shown, string? log)
    {
        // Both starting states are tried because null in the shown column means the button is left
        // as it was. With a single start, leaving it alone could not be told from setting it to
        // that same state.
        foreach (var start in new[] { true, false })
        {
            var s = Scenes.Create(scene);
            // Scenes 3 and 4 have these members under the same names on different types, so they
            // are bound at run time; a renamed member fails here only when the test runs.
            dynamic c = s.Controller;
            c.audioPlayed = heard ? 1 : 0;
            c.signSeen = sign;
            s["staticPauseButton1"].SetActive(start);
            // Drops messages from the start-up, so that only those of the call below are counted.
            s.Test.Log.Clear();

            c.SceneComplete();

            Assert.Equal(shown ?? start, s.Shown("staticPauseButton1"));
            var logged = s.Test.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("staticPauseButton1")).ToList();
            // Compares the whole list, so a repeated message fails as well as a missing one. Scene
            // 4 has null in each of its rows and must log none.
            Assert.Equal(log is null ? [] : [log], logged);
        }
    }

    [Fact]
    public void Scene4_sign_during_the_narration_shows_the_fixed_button_until_the_narration_ends()
    {
        var s = new SceneFixture<SubsScene4>();
        var c = s.Controller;
        c.StartTalking();
        Assert.False(s.Shown("staticPauseButton1"));

        c.SignWasSeen();
        Assert.True(s.Shown("staticPauseButton1"));
        // Unlike scene 3, where the next frame hides the button while the guide talks, scene 4
        // keeps it for the whole wait.
        s.Test.RunFor(2);
        Assert.True(s.Shown("staticPauseButton1"));
        s["dorvane2"].SetActive(false);

        NarrationEnds(c, c.SceneComplete);

        Assert.False(s.Shown("staticPauseButton1"));
        Assert.True(s.Shown("dorvane2"));
        Assert.False(s.Shown("dorvane1"));
    }

    [Fact]
    public void Scene3_sign_during_the_narration_logs_shown_then_the_end_logs_hidden_and_calls_back()
    {
        var s = new SceneFixture<SubsScene3>();
        var c = s.Controller;
        c.StartTalking();

        c.SignWasSeen();
        Assert.True(s.Test.Log.Contains(FixedPauseRule.ShownLog));
        Assert.True(s.Shown("staticPauseButton1"));
        s.Frames();
        Assert.False(s.Shown("staticPauseButton1")); // the guide talks: the per-frame rule hides it

        NarrationEnds(c, c.SceneComplete);

        Assert.True(s.Test.Log.Contains(FixedPauseRule.HiddenLog));
        // The flag drops together with the change of guide, so the first guide no longer counts as
        // the active one.
        Assert.False(c.dorvaneOneActive);
        Assert.True(s.Shown("checkList2"));
        Assert.True(s.Shown("dorvane2"));
        Assert.True(c.dialogActive);
    }

    [Fact]
    public void Scene3_SceneComplete_shows_the_task_panels_and_the_guide_s_button_image_once_the_guide_is_silent()
    {
        var s = new SceneFixture<SubsScene3>();
        s.Controller.StartTalking();
        foreach (var n in new[] { "checkList1", "textBubble1", "ui" }) s[n].SetActive(false);

        s.Controller.SceneComplete(); // a sign read while the guide talks

        // The task panels return even while the guide talks; only the button image waits for
        // silence.
        Assert.True(s.Shown("checkList1") && s.Shown("textBubble1") && s.Shown("ui"));
        Assert.False(s.ButtonImage!.Enabled);

        // The sign has not been reported, so this ends the narration without a call-back, which
        // would set the guide talking again.
        NarrationEnds(s.Controller, s.Controller.SceneComplete);
        Assert.True(s.ButtonImage.Enabled);
    }

    [Fact]
    public void Scene4_SceneComplete_logs_and_brings_back_the_panels_and_once_the_guide_is_silent_the_button()
    {
        var s = new SceneFixture<SubsScene4>();
        s.Controller.StartTalking();
        // Switched on first, so that its being hidden by the call below can be seen.
        s["BGPanelPause"].SetActive(true);

        s.Controller.SceneComplete(); // a sign read while the guide talks

        Assert.True(s.Test.Log.Contains("[SceneComplete] Scene logic being evaluated."));
        Assert.False(s.ButtonImage!.Enabled);
        Assert.False(s.Button!.interactable);
        Assert.True(s.Shown("checkList1") && s.Shown("textBubble1"));
        Assert.False(s.Shown("BGPanelPause"));

        NarrationEnds(s.Controller, s.Controller.SceneComplete);
        Assert.True(s.ButtonImage.Enabled);
        Assert.True(s.Button.interactable);
    }

    // The call-back of scenes 3 and 4 sets arrowActive seconds after it starts; a report in that window must
    // not start it again.
    [Fact]
    public void Scene3_a_second_report_while_the_call_back_runs_does_not_start_it_again()
    {
        var s = new SceneFixture<SubsScene3>();
        var c = s.Controller;
        c.StartTalking();
        // Here the narration ends first and the sign completes the pair; the scene 4 test below
        // takes the opposite order.
        NarrationEnds(c, c.SceneComplete);
        c.SignWasSeen();
        Assert.True(s.Shown("checkList2"));

        s.Test.RunFor(1);
        // Confirms that the call-back is still in the window before it sets arrowActive; otherwise
        // that flag might be what stops the repeat.
        Assert.False(c.arrowActive);
        // A second call-back would show this panel again, as the first one did.
        s["checkList2"].SetActive(false);
        // Both ways of judging completion are tried, through a report and directly.
        c.SignWasSeen();
        c.SceneComplete();

        Assert.False(s.Shown("checkList2"));
        Assert.True(s.Shown("checkList1")); // the always-part still runs
    }

    [Fact]
    public void Scene4_a_second_report_while_the_call_back_runs_does_not_start_it_again()
    {
        var s = new SceneFixture<SubsScene4>();
        var c = s.Controller;
        c.StartTalking();
        c.SignWasSeen();
        NarrationEnds(c, c.SceneComplete);
        Assert.True(s.Shown("dorvane2"));

        s.Test.RunFor(1);
        Assert.False(c.arrowActive);
        // Puts both guides back as they were before the call-back, so a second one would show up
        // as a swap.
        s["dorvane2"].SetActive(false);
        s["dorvane1"].SetActive(true);
        c.SignWasSeen();

        Assert.False(s.Shown("dorvane2"));
        Assert.True(s.Shown("dorvane1"));
    }

    [Fact]
    public void Scene4_Skip_starts_the_call_back_at_once_and_a_later_report_does_not_start_another()
    {
        var s = new SceneFixture<SubsScene4>();
        var c = s.Controller;
        c.StartTalking();
        // The opposite of what a call-back through SceneComplete leaves behind, so the checks
        // below show that Skip does not swap the guides.
        s["dorvane1"].SetActive(true);
        s["dorvane2"].SetActive(false);

        c.Skip();

        Assert.True(s.Test.Log.Contains("[Skip] Skipping to DorvaneOverHere sequence."));
        Assert.True(s.Shown("dorvane1")); // the guide objects are not touched
        Assert.False(s.Shown("dorvane2"));

        // Sign and narration together would normally start the call-back; since Skip has already
        // begun it, dorvane2 must stay hidden.
        c.SignWasSeen();
        NarrationEnds(c, c.SceneComplete);
        Assert.False(s.Shown("dorvane2"));
    }

    [Fact]
    public void Scene4_Skip_while_the_guide_tells_the_story_stops_the_story_so_the_call_back_is_not_said_over_it()
    {
        // Found by the soak: the story ran on under the call-back, two voices and two sets of subtitles at once.
        var s = new SceneFixture<SubsScene4>();
        var c = s.Controller;
        c.StartTalking();
        s.Test.RunFor(1);
        Assert.True(c.source1.IsPlaying);

        c.Skip();
        // Counted after the skip, so the lines the story had already shown belong to the baseline
        // and any growth means more were spoken.
        var subtitleLines = s.Test.Log.Entries.Count(e => e.Message.Contains("Subtitle:"));
        // Long enough for the call-back to finish, as arrowActive and the cleared dialogActive
        // confirm below.
        s.Test.RunFor(40);

        Assert.False(c.source1.IsPlaying);
        Assert.Equal(subtitleLines, s.Test.Log.Entries.Count(e => e.Message.Contains("Subtitle:")));
        Assert.False(s.Test.Log.Contains("[TheSequence] Dorvane speaker icon hidden."));
        Assert.True(c.arrowActive);
        Assert.False(c.dialogActive);
        Assert.True(s.Shown("ui"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Sign_alone_or_narration_alone_does_not_call_back(int scene)
    {
        var s = Scenes.Create(scene);
        dynamic c = s.Controller;
        s["dorvane2"].SetActive(false);
        c.SignWasSeen();
        Assert.False(s.Shown("dorvane2"));

        // A second, fresh scene is needed because the sign recorded in the first would complete
        // the pair as soon as the narration was counted.
        var t = Scenes.Create(scene);
        dynamic d = t.Controller;
        t["dorvane2"].SetActive(false);
        d.audioPlayed = 1;
        d.SceneComplete();
        Assert.False(t.Shown("dorvane2"));
    }

    // ------------------------------------------------------------------ scene 5

    [Fact]
    public void Scene5_the_first_sign_twice_does_not_stand_in_for_the_second()
    {
        var s = new SceneFixture<SubsScene5>();
        var c = s.Controller;
        // With the narration heard, only the signs are left to wait for.
        NarrationEnds(c, c.SceneComplete);
        s["dorvane2"].SetActive(false);

        c.SignWasSeen1();
        c.SignWasSeen1();
        // The count does rise to 2, the same total as two different signs would give, so
        // completion must look at each sign's own counter.
        Assert.Equal(2, c.signSeen1);
        Assert.False(s.Shown("dorvane2"));

        c.SignWasSeen2();
        Assert.True(s.Shown("dorvane2"));
        Assert.False(s.Shown("dorvane1"));
        Assert.False(s.Shown("staticPause1"));
        Assert.False(s.Shown("dorvane1Parent"));
    }

    [Fact]
    public void Scene5_both_signs_during_the_narration_call_back_from_its_end()
    {
        var s = new SceneFixture<SubsScene5>();
        var c = s.Controller;
        c.StartTalking();
        s["dorvane2"].SetActive(false);
        // The second sign comes first here: the order of the reports must not matter, and neither
        // may call back before the narration is heard.
        c.SignWasSeen2();
        c.SignWasSeen1();
        Assert.False(s.Shown("dorvane2"));

        NarrationEnds(c, c.SceneComplete);
        Assert.True(s.Shown("dorvane2"));
    }

    // ------------------------------------------------------------------ scene 7

    [Fact]
    public void Scene7_both_signs_and_the_narration_end_the_tour_once()
    {
        var s = new SceneFixture<SubsScene7>();
        var c = s.Controller;
        c.SignWasSeen1();
        Assert.True(s.Shown("staticPause") && s.Shown("checkList1")); // shown on every call
        NarrationEnds(c, c.SceneComplete);
        // One sign and the narration are in; the second sign is still missing.
        Assert.False(c.gameDone);

        c.SignWasSeen2();

        Assert.True(c.gameDone);
        Assert.True(c.subsActive);
        Assert.True(s.Shown("dorvane2"));
        Assert.False(s.Shown("dorvane1") || s.Shown("staticPause") || s.Shown("checkList1"));

        // Hidden by hand, so that a repeated ending would show it again.
        s["dorvane2"].SetActive(false);
        c.SignWasSeen2();
        Assert.False(s.Shown("dorvane2"));
        // These panels come back on every completion call, even after the tour is done; only the
        // ending itself is held to one run.
        Assert.True(s.Shown("staticPause") && s.Shown("checkList1"));
    }

    [Fact]
    public void Scene7_with_the_narration_skipped_only_the_two_signs_are_waited_for()
    {
        // Set in the callback so that the controller already starts with the narration skipped.
        var s = new SceneFixture<SubsScene7>(configure: c => c.skipDialog = true);
        var c = s.Controller;
        // The skipped script's lead-in: the narration counts as heard at once.
        c.dialogActive = false;
        c.audioPlayed++;
        c.SceneComplete();
        Assert.False(c.gameDone);

        // The signs are reported in reverse order, and the first of them alone must not end the
        // tour.
        c.SignWasSeen2();
        Assert.False(c.gameDone);
        c.SignWasSeen1();
        Assert.True(c.gameDone);
    }

    [Fact]
    public void Scene7_test_hook_shows_the_test_guide_arrow_and_canvas()
    {
        var s = new SceneFixture<SubsScene7>();
        var c = s.Controller;
        // Hidden first so that the call has something to change. The fixture likewise creates
        // renderers and canvases disabled.
        s["dorvaneTEST"].SetActive(false);

        c.activateTEST();

        Assert.True(s.Shown("dorvaneTEST"));
        Assert.True(c.arrowTEST.Enabled);
        Assert.True(c.canvasTEST.Enabled);
    }

    [Fact]
    public void Scene7_sign_panel_calls_change_nothing()
    {
        var s = new SceneFixture<SubsScene7>();
        // Compares every object's active state before and after, which holds both calls to having
        // no effect on what is shown.
        var before = s.World.Objects.ToDictionary(o => o, o => o.ActiveSelf);
        s.Controller.SignOpen();
        s.Controller.SignClose();
        Assert.All(before, kv => Assert.Equal(kv.Value, kv.Key.ActiveSelf));
        Assert.False(s.Controller.dialogActive);
    }
}
