/*
 * Runs the automatic player on a small fixture scene and reads the result from its exit code,
 * outcome text, log counts and the scene's own controller. Each test builds a fresh fixture, with
 * options for the scene that follows or for leaving out the guide. RunToEnd carries a run to its
 * finish, while RunUntil and RunFor stop partway so that a test can look at the state or change
 * it.
 */
using DorvaneTour.Platform;
using DorvaneTour.Scenes.Autoplay;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes.Tests.Autoplay;

/// <summary>The player on a small scene of its own: the road of one scene, the endings and getting stuck.</summary>
public sealed class AutoplayFixtureTests
{
    [Fact]
    public void Plays_the_scene_from_the_guide_to_the_next_scene_through_the_input_alone()
    {
        var f = new FixtureScene();

        Assert.True(f.RunToEnd(), $"still at '{f.Player.Step}'");

        // The exit code tells that the run ended well, and the active scene tells that it ended in
        // the right place.
        Assert.Equal(AutoplayPlayer.ExitDone, f.Player.ExitCode);
        Assert.Contains("stopped in 'DorvaneDesktop/Scenes/Scene 4 (Transportation) VR'", f.Player.Outcome);
        Assert.Equal(SceneStrings.Scene4, f.World.Scenes.Active?.Path);
        // The guide stood off to the left and the arrow behind: both needed the view turned.
        Assert.Equal(1, f.Logged("[Autoplay] turn towards guide"));
        Assert.Equal(1, f.Logged("[Autoplay] turn towards sign"));
        Assert.Equal(1, f.Logged("[Autoplay] turn towards arrow"));
        Assert.Equal(1, f.Logged("[Autoplay] click sign at"));
        Assert.Equal(1, f.Logged("[Autoplay] click button Close at"));
        // Opened once and closed again: the sign's own state confirms that the logged clicks
        // reached it.
        Assert.Equal(1, f.Sign!.timesOpened);
        Assert.False(f.Sign.IsOpen);
        Assert.Equal(1, f.Logged("[Autoplay] click guide at"));
        Assert.Equal(1, f.Logged("[Autoplay] click arrow at"));
        // Exactly one pause and one resume: a second pause in the same scene would fail here.
        Assert.Equal(1, f.Logged("[Autoplay] press P (pause)"));
        Assert.Equal(1, f.Logged("[Autoplay] click button Resume at"));
        Assert.Empty(f.Test.Errors);
    }

    [Fact]
    public void Narration_progress_is_what_the_player_waited_for_and_a_second_click_starts_nothing()
    {
        var f = new FixtureScene();
        var c = f.Controller!;
        // Stops the run at the arrow click. The controller's state has to be read now, before
        // RunToEnd goes on to the next scene.
        Assert.True(f.Test.RunUntil(() => f.Logged("[Autoplay] click arrow at") > 0, 120), $"still at '{f.Player.Step}'");
        var playedWhenArrowClicked = c.audioPlayed;
        var arrowShownWhenClicked = f.Arrow!.ActiveInHierarchy;
        // The end of the narration shows in three flags together: the arrow is on, the callback
        // has started and the first guide is off.
        var callbackRan = c.arrowActive && c.callbackStarted && !c.dorvaneOneActive;

        Assert.Equal(1, playedWhenArrowClicked);
        Assert.True(arrowShownWhenClicked);
        Assert.True(callbackRan);
        Assert.False(c.dialogActive);
        // Clicked twice on purpose; the guide's component lets only the first through.
        Assert.Equal(1, f.Logged("[Autoplay] click guide again at"));
        Assert.Equal(1, f.Logged("StartTalking called"));

        Assert.True(f.RunToEnd());
        Assert.Equal(SceneStrings.Scene4, f.World.Scenes.Active?.Path);
    }

    [Fact]
    public void Back_in_the_menu_after_a_played_scene_is_the_end_of_the_tour()
    {
        // The arrow leads to the menu here instead of another scene, so the player must take the
        // menu as a finished tour, not as a place without a guide.
        var f = new FixtureScene(next: FixtureNext.Menu);

        Assert.True(f.RunToEnd());

        Assert.True(f.Player.ExitCode == AutoplayPlayer.ExitDone, f.Player.Outcome);
        Assert.Equal(SceneStrings.StartMenu, f.World.Scenes.Active?.Path);
        Assert.Contains("back in the menu", f.Player.Outcome);
    }

    [Fact]
    public void A_scene_without_a_guide_fails_after_120_s_naming_the_scene_and_the_step()
    {
        var f = new FixtureScene(withGuide: false);

        // One second short of the 120 s limit the player must still be trying. The 5 s allowed
        // next cover the limit itself.
        f.Test.RunFor(119);
        Assert.False(f.Player.IsFinished);

        Assert.True(f.RunToEnd(5));
        Assert.Equal(AutoplayPlayer.ExitStuck, f.Player.ExitCode);
        Assert.Contains($"'{FixtureScene.Path}'", f.Player.Outcome);
        Assert.Contains("'find the guide'", f.Player.Outcome);
        // The failure is reported as a single error, and the player also asks the app to quit, so
        // a stuck run does not go on for ever.
        Assert.Single(f.Test.Errors, e => e.StartsWith("[Autoplay] stuck for 120 s", StringComparison.Ordinal));
        Assert.True(f.World.App.QuitRequested);
    }

    [Fact]
    public void A_long_narration_is_not_stuck_while_its_lines_keep_coming()
    {
        // One line a minute: no step waits 120 s without something new on the subtitle.
        var f = new FixtureScene();
        // Waits for the dialogue to begin, so that the test takes over while the player is
        // listening.
        f.Test.RunUntil(() => f.Controller!.dialogActive, 30);
        var c = f.Controller!;
        for (var minute = 0; minute < 4; minute++)
        {
            // Stops the controller's own narration, which would otherwise set the subtitles and
            // finish, and keeps the dialogue marked as active. The test then supplies the lines
            // itself.
            c.StopAllRoutines();
            c.dialogActive = true;
            f.Test.RunFor(60);
            // A new text each minute is the progress the player looks for. The four rounds last
            // 240 s, twice the limit, but no gap is longer than 60 s.
            c.SetSubtitle($"line {minute}");
        }
        Assert.False(f.Player.IsFinished, f.Player.Outcome);
    }
}
