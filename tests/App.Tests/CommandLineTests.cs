namespace DorvaneTour.App.Tests;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = TourApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public static TheoryData<string[], string> BadCommandLines()
    {
        var missingFolder = Path.Combine(Path.GetTempPath(), "dorvane-no-such-folder-" + Guid.NewGuid().ToString("N"));
        return new TheoryData<string[], string>
        {
            { ["--bogus"], "unknown option '--bogus'" },
            { ["--variant", "tablet"], "unknown variant 'tablet'" },
            { ["--variant"], "--variant needs a value" },
            { ["--scene", "Nowhere"], "unknown scene 'Nowhere'" },
            { ["--scene", "99"], "unknown scene '99'" },
            { ["--frames", "-5"], "--frames -5 is negative" },
            { ["--frames", "ten"], "--frames 'ten' is not a whole number" },
            { ["--seconds", "0"], "--seconds 0 must be more than 0" },
            { ["--step", "abc"], "--step 'abc' is not a number" },
            { ["--step", "1"], "--step 1 is longer than the frame cap of 1/3 s" },
            { ["--window", "big"], "--window 'big' is not a size like 1280x720" },
            { ["--window", "0x720"], "--window '0x720' is not a size like 1280x720" },
            { ["--screenshot", "shot.jpg"], "--screenshot 'shot.jpg' is not a .png file" },
            { ["--screenshot", Path.Combine(missingFolder, "a.png")], "is not writable: its folder does not exist" },
            { ["--log", Path.GetTempPath()], "--log '" + Path.GetTempPath() + "' is not writable: it is a folder" },
            { ["--audio-out", Path.Combine(missingFolder, "a.wav")], "--audio-out" },
            { ["--audio-out", "sound.mp3"], "--audio-out 'sound.mp3' is not a .wav file" },
            { ["--headless", "--screenshot", "/tmp/x.png"], "--screenshot needs a window" },
            { ["--screenshot-every", "-1"], "--screenshot-every -1 must be more than 0" },
            { ["--quality", "ultra"], "unknown quality 'ultra' (high or low)" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_value_prints_one_line_and_the_usage_and_exits_2(string[] args, string problem)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n');
        Assert.StartsWith("dorvane-tour: ", lines[0]);
        Assert.Contains(problem, lines[0]);
        Assert.StartsWith("Usage: dorvane-tour", lines[1]);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--help");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        foreach (var option in new[] { "--variant", "--scene", "--headless", "--step", "--frames", "--seconds", "--screenshot ", "--screenshot-every",
                     "--settings", "--log", "--window", "--fullscreen", "--stats", "--no-vsync", "--audio-out", "--mute", "--autoplay", "--quality" })
            Assert.Contains(option, stdout);
    }

    [Theory]
    [InlineData("Showcase", "Scenes/Showcase")]
    [InlineData("Scenes/Showcase", "Scenes/Showcase")]
    [InlineData("0", "DorvaneDesktop/Scenes/Start Menu")]
    public void The_start_scene_is_found_by_name_path_or_build_index(string scene, string loaded)
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "2", "--scene", scene, "--settings", TempFile("settings.json"));

        Assert.Equal(0, code);
        Assert.Contains($"Loading scene '{loaded}'.", stdout);
        Assert.DoesNotContain("ERROR", stderr);
    }

    [Fact]
    public void Headless_seconds_stop_on_the_frame_clock_and_stats_report_the_frames()
    {
        var (code, stdout, _) = Run("--headless", "--seconds", "1", "--step", "0.1", "--stats", "--settings", TempFile("settings.json"));

        Assert.Equal(0, code);
        Assert.Contains("stats: 10 frames, 1.00 s game time", stdout);
        Assert.Contains("update ms  p50 ", stdout);
        Assert.Contains("peak working set", stdout);
    }

    [Fact]
    public void The_log_file_gets_the_lines_too()
    {
        var log = TempFile("run.log");
        var (code, _, _) = Run("--headless", "--frames", "3", "--log", log, "--settings", TempFile("settings.json"));

        Assert.Equal(0, code);
        Assert.Contains("INFO Loading scene 'DorvaneDesktop/Scenes/Start Menu'.", File.ReadAllText(log));
    }

    [Fact]
    public void Headless_runs_without_any_display()
    {
        var result = AppProcess.Run(["--headless", "--frames", "30", "--settings", TempFile("settings.json")], display: null);

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("Loading scene 'DorvaneDesktop/Scenes/Start Menu'.", result.Stdout);
        Assert.DoesNotContain("INFO: Initializing raylib", result.Stdout + result.Stderr);
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_and_exits_1()
    {
        var result = AppProcess.Run(["--frames", "5", "--mute", "--settings", TempFile("settings.json")], display: null);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("dorvane-tour: could not open a window", result.Stderr);
    }

    internal static string TempFile(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dorvane-tour-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
