/*
 * Checks the staged VR tutorial: finding the guide by the camera's yaw, the five stages that
 * follow, and the sign, early ending and pause behaviour around them. Each test builds a
 * TutorialFixture, runs frames so that startup has happened, and calls the manager directly.
 * Current changes within the call that advances a stage, while many visible effects come after a
 * wait, so the tests look just before and just after each wait ends.
 */
using System.Numerics;
using DorvaneTour.Platform;

namespace DorvaneTour.Tour.Tests.Tutorial;

public class TutorialManagerVRTests
{
    private const string AimText = "<color=#DEB638><b>AIM</b></color> your <color=#DEB638><b>controller</b></color> at me!";
    private const string ClickText = "<color=#DEB638><b>CLICK</b></color> on me to start the <color=#DEB638><b>Checklist</color></b>!";

    [Fact]
    public void Start_switches_off_the_checklists_the_guide_button_and_the_information_button()
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        var m = f.Tutorial;

        Assert.False(f.ChecklistsOn());
        Assert.False(f.Shown("textBubble1"));
        Assert.Equal("", m.dorvane1Text.text);
        Assert.False(m.dorvane1Button.interactable);
        Assert.False(f.Shown("textBubble2"));
        Assert.False(m.info.interactable);
        Assert.False(m.dorvane1EventTrigger.Enabled || m.dorvane1Collider.Enabled || m.infoHover.Enabled || m.infoCollider.Enabled);
        Assert.True(f.Shown("look4Dorvane"));
        Assert.Equal(0, m.Current);
    }

    /// <summary>
    /// Tells which end of the window is placed on the camera's exact yaw. Only AtMin and AtMax
    /// change the window; the other values keep 80 to 100 and merely label the case.
    /// </summary>
    public enum Bound { Inside, AtMin, AtMax, JustBelow, JustAbove }

    [Theory]
    [InlineData(90f, Bound.Inside, true)]
    [InlineData(80f, Bound.AtMin, true)]      // inclusive at both ends
    [InlineData(100f, Bound.AtMax, true)]
    [InlineData(79f, Bound.JustBelow, false)]
    [InlineData(101f, Bound.JustAbove, false)]
    public void The_guide_is_found_inside_the_yaw_window_ends_included(float yaw, Bound bound, bool found)
    {
        var f = new TutorialFixture(yaw: yaw);
        // The requested angle need not read back as exactly 80 or 100, and a tiny difference would
        // decide the inclusive cases by chance.
        var exact = f.Yaw;   // the camera's own yaw, to put a bound exactly on it
        var (min, max) = bound switch
        {
            Bound.AtMin => (exact, 100f),
            Bound.AtMax => (80f, exact),
            _ => (80f, 100f),
        };
        f.Tutorial.minAngle = min;
        f.Tutorial.maxAngle = max;

        f.Test.Frames(3);

        Assert.Equal(found, f.Tutorial.DorvaneFound);
        Assert.Equal(found ? 1 : 0, f.Tutorial.Current);
        Assert.Equal(found ? 1 : 0, f.Test.Log.Entries.Count(e => e.Message == "Dorvane found!"));
    }

    [Fact]
    public void A_window_meant_to_span_north_never_matches()
    {
        // The yaw must be at least minAngle and at most maxAngle, with no wrap at 360. No number
        // meets both 350 and 10: 355 passes the lower bound but exceeds 10, and 5 is below 350.
        var f = new TutorialFixture(minAngle: 350f, maxAngle: 10f);
        foreach (var yaw in new[] { 0f, 355f, 5f, 180f })
        {
            f.Look(yaw);
            f.Test.Frames(2);
        }
        Assert.False(f.Tutorial.DorvaneFound);
        Assert.Equal(0, f.Tutorial.Current);
    }

    [Fact]
    public void Turning_into_the_window_finds_the_guide_once_and_the_test_stops()
    {
        var f = new TutorialFixture(yaw: 0f);
        f.Test.Frames(5);
        Assert.Equal(0, f.Tutorial.Current);

        f.Look(95f);
        f.Test.Frames(1);
        Assert.Equal(1, f.Tutorial.Current);
        // Leaving and re-entering the window would raise the counter to 2 and log a second line if
        // the yaw were still tested.
        f.Look(0f);
        f.Test.Frames(2);
        f.Look(95f);
        f.Test.Frames(2);
        Assert.Equal(1, f.Tutorial.Current);
        Assert.Single(f.Test.Log.Entries, e => e.Message == "Dorvane found!");
    }

    [Fact]
    public void Facing_the_guide_at_start_begins_stage_1_on_the_first_frame_and_prompts_1_5_s_later()
    {
        var f = new TutorialFixture(yaw: 90f);
        f.Test.Frames(1);
        Assert.Equal(1, f.Tutorial.Current);
        var started = f.Test.World.Time.TimeAsDouble;

        f.Test.RunUntil(() => f.Shown("aimCanvas"), 5);
        // The last argument is a number of decimal places: both values are rounded to one, which
        // leaves room for the wait ending on a frame boundary.
        Assert.Equal(1.5, f.Test.World.Time.TimeAsDouble - started, 1);
    }

    [Fact]
    public void The_stages_run_in_order_with_their_waits_canvases_and_texts()
    {
        var f = new TutorialFixture(yaw: 90f);
        var m = f.Tutorial;

        // Stage 1: found on the first frame; the prompt after 1.5 s.
        f.Test.Frames(1);
        // Each wait is bracketed by two runs: 1.4 + 0.15 = 1.55 s surrounds the 1.5 s prompt, and
        // 0.9 + 0.15 = 1.05 s surrounds each 1 s wait.
        f.Run(1.4);
        Assert.False(f.Shown("aimCanvas"));
        Assert.True(f.Shown("look4Dorvane"));
        f.Run(0.15);
        Assert.True(f.Shown("aimCanvas") && f.Shown("textBubble1") && !f.Shown("look4Dorvane"));
        Assert.True(m.dorvane1EventTrigger.Enabled && m.dorvane1Collider.Enabled);
        Assert.Equal(AimText, m.dorvane1Text.text);
        Assert.True(f.Popper!.Enabled);
        Assert.Contains(f.Test.Log.Entries, e => e.Message == "✅ Found ButtonPopper. Enabling..." && e.Level == LogLevel.Info);

        // Stage 2: aiming at the guide; the click prompt 1 s later.
        m.AimDorvane();
        Assert.Equal(2, m.Current);
        f.Run(0.9);
        Assert.True(f.Shown("aimCanvas"));
        Assert.False(m.dorvane1Button.interactable);
        f.Run(0.15);
        Assert.True(!f.Shown("aimCanvas") && f.Shown("clickCanvas") && f.Shown("textBubble1"));
        Assert.True(m.dorvane1Button.interactable);
        Assert.Equal(ClickText, m.dorvane1Text.text);

        // Stage 3: the end of the narration; the click canvas goes at once, the information icon 1 s later.
        m.NextStage();
        Assert.False(f.Shown("clickCanvas"));
        f.Run(0.9);
        Assert.False(f.Shown("infoIconCanvas"));
        f.Run(0.15);
        Assert.True(f.Shown("infoIconCanvas"));
        // Makes the information button usable by a separate call, which also gives stage 4
        // something to switch off.
        m.InfoInteractable();
        Assert.True(m.info.interactable && m.infoHover.Enabled && m.infoCollider.Enabled);

        // Stage 4: the information button goes unusable and its canvas away at once; the pause canvas 1 s later.
        m.NextStage();
        Assert.False(m.info.interactable || m.infoHover.Enabled || m.infoCollider.Enabled);
        Assert.False(f.Shown("infoIconCanvas"));
        f.Run(0.9);
        Assert.False(f.Shown("pauseCanvas"));
        f.Run(0.15);
        Assert.True(f.Shown("pauseCanvas"));

        // Stage 5: arrows every 10 s; the checklists with arrow 1; the sign counted with arrow 2.
        m.NextStage();
        Assert.True(f.Dialog.stage4);
        Assert.False(f.Shown("pauseCanvas") || f.Shown("subsBG"));
        Assert.Equal("", m.subs.text);
        Assert.True(f.Shown("arrowCanvas") && f.Shown("arrow 0"));
        Assert.False(f.ChecklistsOn());
        // The runs add up: 9.9 + 0.15 = 10.05 s passes arrow 1 at 10 s, and the next pair ends at
        // 20.1 s, past arrow 2 at 20 s. By then the information button is usable again.
        f.Run(9.9);
        Assert.False(f.Shown("arrow 1"));
        f.Run(0.15);
        Assert.True(f.ChecklistsOn());
        Assert.True(!f.Shown("arrow 0") && f.Shown("arrow 1"));
        Assert.Equal(0, f.Dialog.signSeen);
        f.Run(9.9);
        Assert.False(f.Shown("arrow 2"));
        f.Run(0.15);
        Assert.True(!f.Shown("arrow 1") && f.Shown("arrow 2"));
        Assert.Equal(1, f.Dialog.signSeen);
        Assert.True(m.info.interactable && m.infoHover.Enabled && m.infoCollider.Enabled);

        // Beyond the fifth stage: only the counter is logged.
        m.NextStage();
        Assert.Contains(f.Test.Log.Entries, e => e.Message == "Current: 6");
        Assert.Empty(f.Test.Errors);
    }

    /// <summary>
    /// The number of log lines is calls minus 5, but not below 0: 8 calls log the counters 6, 7 and
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "")]
    [InlineData(6, 1, "Current: 6")]
    [InlineData(8, 3, "Current: 6,Current: 7,Current: 8")]
    public void Calls_beyond_the_fifth_stage_only_log_the_counter(int calls, int logs, string lines)
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        // No time passes between the calls, so the counter must advance without waiting for an
        // earlier stage's routine to finish.
        for (var i = 0; i < calls; i++) f.Tutorial.NextStage();
        Assert.Equal(calls, f.Tutorial.Current);
        Assert.Equal(logs, f.CurrentLogs);
        // Dropping empty entries turns the blank expected text into an empty list; a plain split
        // would yield one empty string.
        Assert.Equal(lines.Split(',', StringSplitOptions.RemoveEmptyEntries),
            f.Test.Log.Entries.Where(e => e.Message.StartsWith("Current: ")).Select(e => e.Message));
    }

    [Fact]
    public void Aiming_before_the_prompt_does_nothing_and_after_it_advances_exactly_once()
    {
        var f = new TutorialFixture(yaw: 90f);
        f.Test.Frames(1);
        // Aims at 0 and 1.0 s come before the 1.5 s prompt and are ignored. At 1.6 s the first aim
        // advances to stage 2; the one straight after it and the one 2 s later change nothing.
        f.Tutorial.AimDorvane();
        f.Run(1.0);
        f.Tutorial.AimDorvane();
        Assert.Equal(1, f.Tutorial.Current);

        f.Run(0.6);
        f.Tutorial.AimDorvane();
        f.Tutorial.AimDorvane();
        f.Run(2);
        f.Tutorial.AimDorvane();
        Assert.Equal(2, f.Tutorial.Current);
    }

    [Fact]
    public void A_guide_button_without_a_popper_is_reported_and_stage_1_still_completes()
    {
        var f = new TutorialFixture(withPopper: false, yaw: 90f);
        f.Test.Frames(1);
        f.Run(1.6);
        Assert.Contains(f.Test.Log.Entries, e => e.Message == "ButtonPopper not found on Dorvane2D." && e.Level == LogLevel.Error);
        Assert.True(f.Shown("aimCanvas"));
        f.Tutorial.AimDorvane();
        Assert.Equal(2, f.Tutorial.Current);
    }

    [Fact]
    public void After_EndTutorial_no_stage_starts_and_nothing_is_logged()
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        // Leaves stage 1 in its 1.5 s wait when the tutorial ends, because EndTutorial does not
        // cancel a routine already started.
        f.Tutorial.NextStage();
        f.Tutorial.EndTutorial();

        Assert.True(f.Tutorial.TutorialDone);
        Assert.Equal(1, f.Dialog.signSeen);
        Assert.True(f.Tutorial.info.interactable && f.Tutorial.infoHover.Enabled && f.Tutorial.infoCollider.Enabled);

        var lines = f.Test.Log.Entries.Count;
        for (var i = 0; i < 7; i++) f.Tutorial.NextStage();
        f.Tutorial.AimDorvane();
        f.Run(2);
        Assert.Equal(1, f.Tutorial.Current);
        // The pending stage 1 still logs its check-mark line during the 2 s run, so such lines are
        // left out before comparing with the count taken after EndTutorial.
        Assert.Equal(lines, f.Test.Log.Entries.Count(e => !e.Message.StartsWith("✅")));   // stage 1 was already waiting
        Assert.Equal(0, f.CurrentLogs);
    }

    [Fact]
    public void Ending_early_and_the_end_of_stage_5_both_report_the_sign()
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        for (var i = 0; i < 5; i++) f.Tutorial.NextStage();
        f.Tutorial.EndTutorial();   // the stage-5 routine started before keeps going
        f.Run(20.2);
        // One report comes from EndTutorial and one from arrow 2 of the stage 5 routine at 20 s,
        // which the 20.2 s run just passes.
        Assert.Equal(2, f.Dialog.signSeen);
        Assert.True(f.Shown("arrow 2"));
    }

    [Fact]
    public void StartStage5_tells_the_narration_once_and_starts_no_stage()
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        f.Tutorial.StartStage5();
        Assert.True(f.Dialog.stage4);
        // Cleared by hand so that a second report would be visible; the flag staying false shows
        // that the repeated call tells nothing.
        f.Dialog.stage4 = false;
        f.Tutorial.StartStage5();
        Assert.False(f.Dialog.stage4);
        Assert.Equal(0, f.Tutorial.Current);
        Assert.False(f.Shown("arrowCanvas"));
    }

    [Fact]
    public void MovePanel_and_EnableChecklists()
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        f.Tutorial.MovePanel();
        Assert.Equal(new Vector3(1, 2, 3), f.Tutorial.infoIconCanvas.Transform.Position);
        Assert.False(f.ChecklistsOn());
        f.Tutorial.EnableChecklists();
        Assert.True(f.ChecklistsOn());
    }

    /// <summary>
    /// Odd calls open the sign and even calls close it. From the third call on, the objects are
    /// shown exactly when the sign is closed: call 3 opens it and hides them, call 4 closes it and
    /// shows them.
    /// </summary>
    [Theory]
    // Each step is one Sign() call: (sign open afterwards, closeWithSign shown afterwards).
    [InlineData(1, true, true)]     // first opening: left alone
    [InlineData(2, false, true)]    // first closing: left alone
    [InlineData(3, true, false)]    // second opening: hidden
    [InlineData(4, false, true)]    // second closing: shown again
    [InlineData(5, true, false)]
    [InlineData(6, false, true)]
    public void The_sign_cycles_leave_closeWithSign_alone_the_first_time_and_hide_it_after(int calls, bool open, bool shown)
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        for (var i = 0; i < calls; i++) f.Tutorial.Sign();
        Assert.Equal(open, f.Tutorial.SignStatus);
        Assert.Equal(shown, f.Shown("checklist bubble"));
        Assert.Equal(shown, f.Shown("guide bubble"));
    }

    [Fact]
    public void The_first_closing_leaves_objects_hidden_by_the_scene_hidden()
    {
        var f = new TutorialFixture();
        f.Test.Frames(1);
        f.Tutorial.Sign();
        // Hidden between the opening and the first closing. If that closing switched objects on as
        // later ones do, the bubble would reappear.
        f.Test.World.Find("guide bubble")!.SetActive(false);
        f.Tutorial.Sign();
        Assert.False(f.Shown("guide bubble"));
    }

    [Fact]
    public void Stage_waits_stand_still_while_the_game_is_paused()
    {
        var f = new TutorialFixture(yaw: 90f);
        f.Test.Frames(1);
        // Stage 1 is already waiting when the time scale drops to 0, so running 5 s adds nothing
        // to its 1.5 s. With the scale back at 1, 1.6 s covers the wait.
        f.Test.World.Time.TimeScale = 0;
        f.Run(5);
        Assert.False(f.Shown("aimCanvas"));
        f.Test.World.Time.TimeScale = 1;
        f.Run(1.6);
        Assert.True(f.Shown("aimCanvas"));
    }
}
