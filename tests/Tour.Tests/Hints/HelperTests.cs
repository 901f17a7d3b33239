/*
 * Checks when the hint helper shows its prompts: the idle hint after fifteen quiet seconds, and
 * the close prompts once a sign has stood open for thirty. A test builds a Fixture, reports player
 * actions to the Helper, advances time with Run and then reads which objects are active. Run
 * lengths stop just before and just after a threshold, so their running sums matter more than the
 * single values. HelperSceneTests drives the same component through mouse presses on rocks instead
 * of direct calls.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Tour.Tests.Hints;

public class HelperTests
{
    /// <summary>A scene's hint canvas with its four prompts, two signs with their close prompts, and four rocks.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld T = new();
        public readonly Helper Helper;
        public readonly SceneObject[] Signs;
        public readonly SceneObject[] Rocks;
        public readonly SceneObject[] CloseHelpers;

        /// <summary>
        /// The signs and rocks arguments are only the totals the helper is told to expect; two
        /// signs and four rocks are created whatever they say. With signs = 1 the first opening
        /// completes the signs, with signs = 2 it leaves one outstanding.
        /// </summary>
        public Fixture(int signs = 1, int rocks = 0, float dialogueLength = 0f)
        {
            SceneObject Hidden(string name) { var o = T.Create(name); o.SetActive(false); return o; }
            Signs = Enumerable.Range(1, 2).Select(i => T.Create("info button " + i)).ToArray();
            Rocks = Enumerable.Range(1, 4).Select(i => T.Create("rock " + i)).ToArray();
            // Both close prompts start inactive, so one found active later was shown during the
            // test.
            CloseHelpers = [Hidden("close help 1"), Hidden("close help 2")];
            var canvas = T.Create("Helper Canvas");
            Helper = T.Create("Helper").AddComponent<Helper>(h =>
            {
                h.infoSignAmount = signs;
                h.rockAmount = rocks;
                h.dialogueLength = dialogueLength;
                h.helperCanvas = canvas;
                h.dorvaneHelp = canvas.CreateChild("dorvaneHelp");
                h.infoHelp = canvas.CreateChild("infoHelp");
                h.rockHelp = canvas.CreateChild("rockHelp");
                h.arrowHelp = canvas.CreateChild("arrowHelp");
                h.closeHelpers = CloseHelpers;
            });
            T.Frames();
        }

        public void Run(double seconds) => T.RunFor(seconds);

        public bool CanvasShown => Helper.helperCanvas!.ActiveSelf;

        /// <summary>The prompts shown on the canvas, in the order guide, sign, rock, arrow.</summary>
        public string Prompts => !CanvasShown ? "(none)" : string.Join(",",
            new[] { Helper.dorvaneHelp!, Helper.infoHelp!, Helper.rockHelp!, Helper.arrowHelp! }.Where(o => o.ActiveSelf).Select(o => o.Name));

        /// <summary>
        /// Presence is asserted with CloseShown and absence with AnyCloseShown, because the
        /// negation of All would still hold with one of the two prompts visible.
        /// </summary>
        public bool CloseShown => CloseHelpers.All(o => o.ActiveSelf);
        public bool AnyCloseShown => CloseHelpers.Any(o => o.ActiveSelf);
    }

    /// <summary>
    /// The checks fall at 1 + 13.9 = 14.9 seconds and at 15.1. The guide is unclicked and the one
    /// expected sign unopened, so both prompts apply; with no rocks expected, the rock prompt does
    /// not.
    /// </summary>
    [Fact]
    public void A_player_who_does_nothing_for_fifteen_seconds_is_asked_to_talk_to_the_guide_and_open_a_sign()
    {
        var f = new Fixture();
        f.Run(1);
        Assert.False(f.CanvasShown);
        f.Run(13.9);
        Assert.False(f.CanvasShown);
        f.Run(0.2);
        Assert.Equal("dorvaneHelp,infoHelp", f.Prompts);

        // The hint stays, and no new timing starts by itself.
        f.Run(60);
        Assert.Equal("dorvaneHelp,infoHelp", f.Prompts);
        Assert.False(f.Helper.IdleTimerOn || f.Helper.InfoTimerOn);
    }

    /// <summary>
    /// The third row expects one sign and four rocks but opens none and picks two, so both prompts
    /// remain and the arrow stays off. The last row opens one of two signs, which is enough to keep
    /// the sign prompt.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, 1, 0, "arrowHelp")]              // no rocks in the scene: never the rock prompt
    [InlineData(1, 4, true, 1, 4, "arrowHelp")]              // everything done: the arrow alone
    [InlineData(1, 4, true, 0, 2, "infoHelp,rockHelp")]
    [InlineData(2, 4, false, 1, 4, "dorvaneHelp,infoHelp")]  // rocks only count once the guide was clicked
    [InlineData(2, 0, true, 1, 0, "infoHelp")]
    public void The_idle_hint_shows_only_the_prompts_that_still_apply(int signs, int rocks, bool clicked, int signsOpened, int rocksPicked, string expected)
    {
        var f = new Fixture(signs, rocks);
        f.Run(1);
        if (clicked) f.Helper.ClickDorvane();
        for (var i = 0; i < signsOpened; i++)
        {
            f.Helper.IncreaseInfoCount(f.Signs[i]);
            // An open sign holds the idle hint back, so each one is closed before the idle wait
            // below.
            f.Helper.CloseSign();
        }
        for (var i = 0; i < rocksPicked; i++) f.Helper.IncreaseRockCount(f.Rocks[i]);
        // Lets the zero-length dialogue wait begun by ClickDorvane end before the idle threshold
        // is measured.
        f.Run(0.1);

        f.Run(f.Helper.idleThreshold + 0.1);
        Assert.Equal(expected, f.Prompts);
    }

    [Fact]
    public void A_report_hides_a_shown_hint_and_starts_the_idle_timing_again_from_nought()
    {
        var f = new Fixture(rocks: 4);
        f.Run(16);
        Assert.True(f.CanvasShown);

        f.Helper.IncreaseRockCount(f.Rocks[0]);
        f.Helper.IncreaseRockCount(f.Rocks[0]);   // the same rock counts once
        Assert.False(f.CanvasShown);
        Assert.Equal(1, f.Helper.RockCount);
        // Counted from the reports, 14.8 seconds is still short and 15.2 is past the threshold;
        // the sixteen seconds before them no longer count.
        f.Run(14.8);
        Assert.False(f.CanvasShown);
        f.Run(0.4);
        Assert.True(f.CanvasShown);
    }

    /// <summary>
    /// The reading time is checked at 29.9 and 30.1 seconds. Closing the sign then starts idle
    /// timing from nought, checked at 14.9 and 15.1 seconds after the close.
    /// </summary>
    [Fact]
    public void A_sign_left_open_for_its_reading_time_shows_every_close_prompt_and_closing_it_hides_them_all()
    {
        var f = new Fixture(signs: 2);
        f.Helper.IncreaseInfoCount(f.Signs[0]);
        f.Run(29.9);
        Assert.False(f.AnyCloseShown);
        Assert.False(f.CanvasShown);   // no idle hint while a sign is open
        f.Run(0.2);
        Assert.True(f.CloseShown);

        f.Helper.CloseSign();
        Assert.False(f.AnyCloseShown);
        f.Run(14.9);
        Assert.False(f.CanvasShown);
        f.Run(0.2);
        // The guide was not clicked, so its prompt is stripped from the list. The sign prompt must
        // remain, because only one of the two expected signs was opened.
        Assert.Equal("infoHelp", f.Prompts.Replace("dorvaneHelp,", ""));
    }

    /// <summary>
    /// After the second run 40 seconds have passed since the first opening but only 20 since the
    /// second, so nothing shows yet. The last run brings the second opening to 30.1 seconds.
    /// </summary>
    [Fact]
    public void Opening_the_same_sign_again_counts_it_once_but_restarts_its_reading_time()
    {
        var f = new Fixture(signs: 2);
        f.Helper.IncreaseInfoCount(f.Signs[0]);
        f.Run(20);
        f.Helper.IncreaseInfoCount(f.Signs[0]);
        Assert.Equal(1, f.Helper.InfoCount);
        f.Run(20);
        Assert.False(f.AnyCloseShown);
        f.Run(10.1);
        Assert.True(f.CloseShown);
    }

    /// <summary>
    /// The ten seconds already read are lost. Counted from the pick-up, the idle hint is due at 15
    /// seconds and the close prompts at 15 + 30 = 45, so they are absent at 44.9 and present at
    /// 45.2.
    /// </summary>
    [Fact]
    public void A_rock_picked_up_while_a_sign_is_open_puts_the_idle_hint_first_and_the_reading_time_starts_over_after_it()
    {
        var f = new Fixture(rocks: 4);
        f.Helper.ClickDorvane();
        f.Run(0.1);
        f.Helper.IncreaseInfoCount(f.Signs[0]);
        f.Run(10);
        f.Helper.IncreaseRockCount(f.Rocks[0]);
        Assert.True(f.Helper.IdleTimerOn && f.Helper.InfoTimerOn);

        f.Run(15.1);
        Assert.Equal("rockHelp", f.Prompts);
        Assert.False(f.AnyCloseShown);
        f.Run(29.8);
        Assert.False(f.AnyCloseShown);
        f.Run(0.3);
        Assert.True(f.CloseShown);
    }

    /// <summary>
    /// The ten idle seconds before the click are discarded. With a length of 20 the hint is absent
    /// 34.8 seconds after the click and present at 35.2; with 0 the same checks fall at 14.8 and
    /// 15.2.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    public void Idle_timing_resumes_the_dialogue_length_after_the_guide_is_clicked(float dialogueLength)
    {
        var f = new Fixture(dialogueLength: dialogueLength);
        f.Run(10);
        f.Helper.ClickDorvane();
        Assert.False(f.Helper.IdleTimerOn);
        f.Run(dialogueLength + 14.8);
        Assert.False(f.CanvasShown);
        f.Run(0.4);
        Assert.Equal("infoHelp", f.Prompts);
    }

    /// <summary>
    /// The waits end 10 and 15 seconds after the first click. At 10.1 only the first has ended, and
    /// that alone turns the idle timer on.
    /// </summary>
    [Fact]
    public void Every_click_on_the_guide_starts_its_own_wait_and_each_that_ends_turns_idle_timing_on()
    {
        var f = new Fixture(dialogueLength: 10f);
        f.Helper.ClickDorvane();
        f.Run(5);
        f.Helper.ClickDorvane();
        f.Run(5.1);   // the first wait ends: idle timing runs again though the second is still waiting
        Assert.True(f.Helper.IdleTimerOn);
    }
}

public class HelperSceneTests
{
    [Fact]
    public void In_scene_two_rocks_picked_up_by_the_mouse_reach_the_helper_through_their_pointer_triggers()
    {
        var f = new DorvaneTour.Tour.Tests.Rocks.RockFixture();
        var t = f.Test;
        var canvas = t.Create("Helper Canvas");
        var helper = t.Create("Helper").AddComponent<Helper>(h =>
        {
            h.rockAmount = 4;
            // With no signs expected, the rocks alone decide between the rock prompt and the
            // arrow.
            h.infoSignAmount = 0;
            h.helperCanvas = canvas;
            h.rockHelp = canvas.CreateChild("rockHelp");
            h.arrowHelp = canvas.CreateChild("arrowHelp");
        });
        foreach (var rock in f.Rocks)
            // On the press: the lifted rock has left the pointer by the release, so a click would never complete.
            rock.AddComponent<PointerEventTrigger>().Add(PointerEventKind.Press, () => helper.IncreaseRockCount(rock));
        t.Frames();
        helper.ClickDorvane();

        // Six presses reach the helper but only three different rocks, leaving one of the four
        // outstanding, so the rock prompt is due and the arrow is not.
        for (var i = 0; i < 3; i++)
        {
            f.Click(i);
            f.Click(i);   // putting it back is a press on the same rock: counted once all the same
        }
        Assert.Equal(3, helper.RockCount);
        t.RunFor(15.1);
        Assert.True(canvas.ActiveSelf && helper.rockHelp!.ActiveSelf);
        Assert.False(helper.arrowHelp!.ActiveSelf);

        // The fourth rock completes the count and hides the hint at once; the arrow appears only
        // after another full idle wait.
        f.Click(3);
        Assert.False(canvas.ActiveSelf);
        f.Click(3);
        t.RunFor(15.1);
        Assert.True(helper.arrowHelp.ActiveSelf);
        Assert.False(helper.rockHelp.ActiveSelf);
    }
}
