/*
 * Plays whole autoplay runs inside the test process and checks how each one ends, by its exit code
 * and by the lines it prints. A test names only the options it is about; Run adds the common ones
 * and hands back the code with both output streams as text. The cases are a run played to its end,
 * a slideshow left at the menu, an autoplay that gets stuck and a run stopped too early.
 */
namespace DorvaneTour.App.Tests;

/// <summary>The exit code of an autoplay run is the player's. The runs are in this process and build real scenes.</summary>
public class AutoplayCommandLineTests
{
    /// <summary>
    /// The common options come after the test's own. TempFile gives a new folder at each call, so
    /// no run starts from settings that an earlier one saved.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = TourApp.Run([.. args, "--headless", "--step", "0.0333333", "--settings", CommandLineTests.TempFile("settings.json")], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_last_scene_played_through_ends_in_the_menu_with_the_survey_address_recorded_once_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--scene", "DorvaneDesktop/Scenes/Scene 7 (Ending)", "--autoplay");

        Assert.True(code == TourApp.ExitOk, stdout + stderr);
        Assert.Contains("[Autoplay] back in the menu ('Scenes/Main Menu') after 1 scene(s)", stdout);
        // Single fails on two matching lines as well as on none, which is what holds the address
        // to one recording.
        Assert.Single(stdout.Split('\n'), l => l.Contains("Recorded the address 'https://survey.dorvane-tour.example/end-of-tour'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_slideshow_autoplay_watches_the_loop_once_leaves_it_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--slideshow", "--autoplay");

        Assert.True(code == TourApp.ExitOk, stdout + stderr);
        Assert.Contains("[Autoplay] watched the slideshow round its loop (8 card screens) and left it at the menu", stdout);
        Assert.Contains("Slideshow left.", stdout);
        Assert.DoesNotContain("Recorded the address", stdout);
    }

    [Fact]
    public void A_scene_with_nobody_to_talk_to_exits_3_naming_scene_and_step()
    {
        var (code, _, stderr) = Run("--scene", "Showcase", "--autoplay");

        Assert.Equal(TourApp.ExitAutoplayStuck, code);
        Assert.Contains("[Autoplay] stuck for 120 s in scene 'Scenes/Showcase' at step 'find the guide'", stderr);
    }

    [Fact]
    public void A_run_cut_short_before_the_autoplay_ends_exits_4()
    {
        // Five seconds are too few for the scene, so the time limit ends the run first and the
        // code differs from that of a stuck autoplay.
        var (code, stdout, stderr) = Run("--scene", "DorvaneDesktop/Scenes/Scene 3 (Broken Bridge)", "--autoplay", "--seconds", "5");

        Assert.Equal(TourApp.ExitAutoplayUnfinished, code);
        Assert.Contains("the run ended before the autoplay did", stdout + stderr);
    }
}
