/*
 * Checks what a controller's frame step does to the subtitle panel, the pause buttons and scene
 * 3's guide figures. The tests set the controller's flags and the objects' starting states, run
 * s.Frames() and compare the outcome. The table tests state it as an Expect value, which Resolve
 * turns into a bool, and run from opposite starting states, because that is what tells a forced
 * state from an untouched one. Scenes 1 to 6 share one subtitle table, while scene 7 follows flags
 * of its own and has separate tests.
 */
using DorvaneTour.Tour;

namespace DorvaneTour.Tour.Tests.Narration;

/// <summary>The controllers' every-frame rules: the "Subs" setting on the subtitle panel, and the pause buttons.</summary>
public class PerFrameRuleTests
{
    /// <summary>
    /// Kept means that the rule must not touch the object, so the expected state is whatever the
    /// test started with.
    /// </summary>
    public enum Expect { Shown, Hidden, Kept }

    // subs null: the key is missing.
    public static TheoryData<int, int?, bool, Expect, Expect> SubtitleRows()
    {
        // Columns: scene, stored setting, whether the guide talks, then the expectation for the
        // text and for the background.
        var rows = new TheoryData<int, int?, bool, Expect, Expect>();
        for (var scene = 1; scene <= 6; scene++)
        {
            rows.Add(scene, 0, true, Expect.Hidden, Expect.Hidden);
            rows.Add(scene, 0, false, Expect.Hidden, Expect.Hidden);
            rows.Add(scene, null, true, Expect.Hidden, Expect.Hidden);
            // With the setting at 1 the text is on whether or not the guide talks, while the
            // background also needs the talking.
            rows.Add(scene, 1, true, Expect.Shown, Expect.Shown);
            rows.Add(scene, 1, false, Expect.Shown, Expect.Hidden);
            // Stray values: left alone, except in scene 6 where anything but 0 is on.
            var other = scene == 6;
            // For a stored 2, scenes 1 to 5 match neither 0 nor 1 and change nothing; scene 6
            // treats it like 1, so its background still depends on talking.
            rows.Add(scene, 2, true, other ? Expect.Shown : Expect.Kept, other ? Expect.Shown : Expect.Kept);
            rows.Add(scene, -1, false, other ? Expect.Shown : Expect.Kept, other ? Expect.Hidden : Expect.Kept);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(SubtitleRows))]
    public void Subs_setting_switches_text_and_background_within_a_frame(int scene, int? subs, bool talking, Expect text, Expect background)
    {
        // The two runs start text and background in opposite states, so each of them is tried once
        // on and once off, and a rule that switched the wrong one would show.
        foreach (var (textOn, bgOn) in new[] { (true, false), (false, true) })
        {
            var s = Scenes.Create(scene);
            // A null row removes the key instead of storing a value; the table expects the same
            // result as for 0.
            if (subs is { } v) s.SetSubs(v);
            else s.World.Settings.DeleteKey(TourSettings.SubsKey);
            s.Controller.dialogActive = talking;
            s.Subs.Enabled = textOn;
            s.Controller.subsBG.SetActive(bgOn);

            s.Frames();

            Assert.Equal(Resolve(text, textOn), s.Subs.Enabled);
            Assert.Equal(Resolve(background, bgOn), s.Controller.subsBG.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void Subtitles_switched_off_and_on_during_the_narration_follow_at_once(int scene)
    {
        // Created without a subs argument, the fixture has subtitles on, which the first assertion
        // relies on.
        var s = Scenes.Create(scene);
        s.Controller.dialogActive = true;
        s.Frames();
        Assert.True(s.Controller.subsBG.ActiveSelf);

        // The setting is changed in the middle of a dialogue. The next frame must pick it up,
        // which fails if a controller reads it once at the start.
        s.SetSubs(0);
        s.Frames();
        Assert.False(s.Subs.Enabled);
        Assert.False(s.Controller.subsBG.ActiveSelf);

        s.SetSubs(1);
        s.Frames();
        Assert.True(s.Subs.Enabled);
        Assert.True(s.Controller.subsBG.ActiveSelf);
    }

    [Fact]
    public void A_prompt_that_shows_the_panel_is_hidden_again_next_frame_when_subtitles_are_off()
    {
        var s = Scenes.Create(2, subs: 0);
        s.Controller.dialogActive = true;
        // What a call-back's prompt step does.
        s.Controller.subsBG.SetActive(true);
        // Switches the text on directly, past the setting, so that the frame has something to take
        // back.
        s.Controller.SetSubtitleTextEnabled(true);

        // The frame rule has the last word over a prompt: with the setting at 0 both parts go off
        // although the guide is talking.
        s.Frames();

        Assert.False(s.Controller.subsBG.ActiveSelf);
        Assert.False(s.Subs.Enabled);
    }

    // Scene 7: only the background and the speaker icon follow the setting, and only under subsActive.
    [Theory]
    [InlineData(0, true, false, Expect.Hidden, Expect.Hidden)]
    [InlineData(0, false, false, Expect.Hidden, Expect.Hidden)]
    [InlineData(1, true, false, Expect.Shown, Expect.Shown)]
    [InlineData(1, true, true, Expect.Shown, Expect.Hidden)]
    [InlineData(1, false, false, Expect.Hidden, Expect.Hidden)]
    [InlineData(1, false, true, Expect.Hidden, Expect.Hidden)]
    [InlineData(2, true, false, Expect.Kept, Expect.Kept)]
    [InlineData(5, false, true, Expect.Kept, Expect.Kept)]
    public void Scene7_subtitles_follow_subsActive_and_the_icon_suppression(int subs, bool subsActive, bool suppress, Expect background, Expect icon)
    {
        // Suppression affects the icon alone: with the setting at 1 and subsActive set, the
        // background shows and the icon is hidden. Values other than 0 and 1 leave both as they
        // were, hence the two starting states.
        foreach (var start in new[] { true, false })
        {
            var s = new SceneFixture<SubsScene7>(subs);
            var c = s.Controller;
            c.subsActive = subsActive;
            c.suppressIconForSecondDialogue = suppress;
            // Set to the opposite of subsActive, so a rule reading the wrong flag would give the
            // wrong background.
            c.dialogActive = !subsActive; // talking does not matter here
            c.subsBG.SetActive(start);
            c.dorvaneSpeakerIcon!.SetActive(start);
            s.Subs.Enabled = start;

            s.Frames();

            Assert.Equal(Resolve(background, start), c.subsBG.ActiveSelf);
            Assert.Equal(Resolve(icon, start), c.dorvaneSpeakerIcon.ActiveSelf);
            Assert.Equal(start, s.Subs.Enabled); // the text itself is never switched
        }
    }

    [Fact]
    public void Scene7_without_a_speaker_icon_still_applies_the_background()
    {
        // The callback clears the icon on the controller; the frame must get past the null and
        // still show the background.
        var s = new SceneFixture<SubsScene7>(1, c => c.dorvaneSpeakerIcon = null);
        s.Controller.subsActive = true;
        s.Frames();
        Assert.True(s.Controller.subsBG.ActiveSelf);
        Assert.Empty(s.Test.Errors);
    }

    /// <summary>
    /// Columns: scene, talking, menu open, button, expectation. In scenes 3, 4 and 7 an open menu
    /// hides the moving button even during talk. Scenes 5 and 6 swap the moving and the static
    /// buttons both ways, whereas in scenes 2 and 3 the static one is hidden during talk but not
    /// brought back by this rule.
    /// </summary>
    public static TheoryData<int, bool, bool, string, Expect> ButtonRows() => new()
    {
        { 1, true, false, "pauseButton", Expect.Kept },
        { 1, false, false, "pauseButton", Expect.Kept },
        { 2, true, false, "pauseFollower", Expect.Shown },
        { 2, true, false, "staticPause", Expect.Hidden },
        { 2, false, false, "pauseFollower", Expect.Hidden },
        { 2, false, false, "staticPause", Expect.Kept },
        { 3, true, false, "pauseButton", Expect.Shown },
        { 3, true, true, "pauseButton", Expect.Hidden },
        { 3, false, false, "pauseButton", Expect.Hidden },
        { 3, true, false, "checkList1", Expect.Hidden },
        { 3, true, false, "textBubble1", Expect.Hidden },
        { 3, true, false, "staticPauseButton1", Expect.Hidden },
        { 3, false, false, "checkList1", Expect.Kept },
        { 3, false, false, "staticPauseButton1", Expect.Kept },
        { 4, true, false, "pauseButton", Expect.Shown },
        { 4, true, true, "pauseButton", Expect.Hidden },
        { 4, false, false, "pauseButton", Expect.Hidden },
        { 4, true, false, "staticPauseButton1", Expect.Kept },
        { 5, true, false, "pauseButton", Expect.Shown },
        { 5, true, false, "staticPause1", Expect.Hidden },
        { 5, true, false, "staticPause2", Expect.Hidden },
        { 5, false, false, "pauseButton", Expect.Hidden },
        { 5, false, false, "staticPause1", Expect.Shown },
        { 5, false, false, "staticPause2", Expect.Shown },
        { 6, true, false, "movingButton", Expect.Shown },
        { 6, true, false, "staticButton", Expect.Hidden },
        { 6, true, false, "staticButton2", Expect.Hidden },
        { 6, false, false, "movingButton", Expect.Hidden },
        { 6, false, false, "staticButton", Expect.Shown },
        { 6, false, false, "staticButton2", Expect.Shown },
        { 7, true, false, "pauseButtonFollower", Expect.Shown },
        { 7, true, true, "pauseButtonFollower", Expect.Hidden },
        { 7, false, false, "pauseButtonFollower", Expect.Hidden },
        { 7, true, false, "staticPause", Expect.Kept },
    };

    [Theory]
    [MemberData(nameof(ButtonRows))]
    public void Pause_buttons_follow_the_narration(int scene, bool talking, bool menuOpen, string button, Expect expect)
    {
        foreach (var start in new[] { true, false })
        {
            var s = Scenes.Create(scene);
            s.Controller.dialogActive = talking;
            // The menu is switched directly and not through OpenPauseMenu, which hides buttons
            // itself and would blur what the frame rule does.
            s.Controller.pauseMenu.SetActive(menuOpen);
            s[button].SetActive(start);

            s.Frames();

            // For Kept rows this must hold from both starts, which proves that the frame left the
            // button alone.
            Assert.Equal(Resolve(expect, start), s.Shown(button));
        }
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void Scene3_shows_the_guide_at_its_first_or_second_place(bool firstPlace, bool first, bool second)
    {
        var s = new SceneFixture<SubsScene3>();
        s.Controller.dorvaneOneActive = firstPlace;
        // Both figures start in the opposite of the row's values. At the first place the first
        // figure must therefore be switched on, while the second, started visible, is expected to
        // stay visible.
        s["dorvane1"].SetActive(!first);
        s["dorvane2"].SetActive(!second);

        s.Frames();

        Assert.Equal(first, s.Shown("dorvane1"));
        // At the first place the second figure is left as it is.
        Assert.Equal(firstPlace ? !second : second, s.Shown("dorvane2"));
    }

    [Fact]
    public void Scene3_controller_starts_with_the_guide_at_its_first_place()
    {
        // Looks at freshly constructed controllers with no world or frame behind them, so the
        // values must come from construction itself.
        Assert.True(new SubsScene3().dorvaneOneActive);
        Assert.False(new SubsScene3().dialogActive);
        Assert.Equal(0, new SubsScene3().audioPlayed);
    }

    /// <summary>
    /// The last arm handles Kept by handing back the starting state.
    /// </summary>
    private static bool Resolve(Expect e, bool start) => e switch
    {
        Expect.Shown => true,
        Expect.Hidden => false,
        _ => start,
    };
}
