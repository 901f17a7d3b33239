/*
 * Checks what the command line promises: the message and exit code for each kind of bad or good
 * input, and what a run leaves in its output and settings files. Most tests call the program in
 * this process through Run, with string writers as its streams. Those that depend on a display, or
 * on text written past those writers, start a child process through AppProcess, and two ask the
 * option and exit code logic directly. TempFile, which other test classes use too, puts each
 * requested path in a new folder under one run folder that is deleted when the process exits.
 */
namespace DorvaneTour.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Adds nothing to the arguments, so a test whose run gets as far as loading a scene has to
    /// pass its own --settings file.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = TourApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Each row holds the arguments and a text that the first error line must contain. Some texts
    /// are only part of the message, where the rest varies with a path or a limit.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines()
    {
        // The random name is never created, so a path below it has no folder on any machine.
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
            { ["--screenshot-every", "1e-9"], "--screenshot-every 1E-09 is shorter than" },
            { ["--step", "1e-50"], "--step 1E-50 is shorter than 0.0001 s" },       // a float step of 0: a run that never ends
            { ["--window", "16384x16384"], "--window '16384x16384' is not a size like 1280x720" },
            { ["--window", "7681x720"], "--window '7681x720' is not a size" },
            { ["--stereo"], "--stereo needs --variant headset" },
            { ["--slideshow", "--variant", "headset"], "--slideshow needs the desktop variant" },
            { ["--slideshow", "--scene", "1"], "--slideshow starts at a scene of its loop (build index 0 or 2 to 8), not at '1'" },
            { ["--slideshow", "--scene", "Scenes/ExploreMode"], "--slideshow starts at a scene of its loop" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_value_prints_one_line_and_the_usage_and_exits_2(string[] args, string problem)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(2, code);
        // On a bad value the usage goes to stderr, so a script that reads stdout gets nothing;
        // with --help it is the other way round.
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n');
        Assert.StartsWith("dorvane-tour: ", lines[0]);
        // The problem is looked for in the first line alone, because the usage after it names the
        // options too and could match by accident.
        Assert.Contains(problem, lines[0]);
        Assert.StartsWith("Usage: dorvane-tour", lines[1]);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--help");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The space after "--screenshot " matters: without it, the entry for --screenshot-every
        // would satisfy the check even if --screenshot itself were not listed.
        foreach (var option in new[] { "--variant", "--scene", "--headless", "--step", "--frames", "--seconds", "--screenshot ", "--screenshot-every",
                     "--settings", "--log", "--window", "--fullscreen", "--stats", "--pass-costs", "--no-vsync", "--audio-out", "--mute", "--autoplay", "--quality" })
            Assert.Contains(option, stdout);
    }

    [Theory]
    [InlineData("Showcase", "Scenes/Showcase")]
    [InlineData("Scenes/Showcase", "Scenes/Showcase")]
    [InlineData("0", "DorvaneDesktop/Scenes/Start Menu")]
    public void The_start_scene_is_found_by_name_path_or_build_index(string scene, string loaded)
    {
        // Two frames are enough, since the test only needs the line logged when the start scene
        // loads.
        var (code, stdout, stderr) = Run("--headless", "--frames", "2", "--scene", scene, "--settings", TempFile("settings.json"));

        Assert.Equal(0, code);
        Assert.Contains($"Loading scene '{loaded}'.", stdout);
        Assert.DoesNotContain("ERROR", stderr);
    }

    [Theory]
    [InlineData("desktop", "DorvaneDesktop/Scenes/Start Menu")]
    [InlineData("headset", "Scenes/Main Menu")]
    public void Each_variant_starts_at_its_own_menu(string variant, string loaded)
    {
        var (code, stdout, stderr) = Run("--headless", "--frames", "2", "--variant", variant, "--settings", TempFile("settings.json"));

        Assert.Equal(0, code);
        Assert.Contains($"Loading scene '{loaded}'.", stdout);
        Assert.DoesNotContain("ERROR", stderr);
    }

    [Fact]
    public void Headless_seconds_stop_on_the_frame_clock_and_stats_report_the_frames()
    {
        var (code, stdout, _) = Run("--headless", "--seconds", "1", "--step", "0.1", "--stats", "--settings", TempFile("settings.json"));

        Assert.Equal(0, code);
        // One second at 0.1 s a frame is 10 frames. A run that took one frame too many would
        // report 11 frames and 1.10 s, and fail here.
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
        // The file is read as soon as Run returns, so the log must have reached the disk by then.
        Assert.Contains("INFO Loading scene 'DorvaneDesktop/Scenes/Start Menu'.", File.ReadAllText(log));
    }

    [Fact]
    public void Headless_runs_without_any_display()
    {
        // A child process is needed because raylib prints its start-up lines straight to the
        // console, where the string writers of Run would not see them.
        var result = AppProcess.Run(["--headless", "--frames", "30", "--settings", TempFile("settings.json")], display: null);

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("Loading scene 'DorvaneDesktop/Scenes/Start Menu'.", result.Stdout);
        Assert.DoesNotContain("INFO: Initializing raylib", result.Stdout + result.Stderr);
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_and_exits_1()
    {
        // Without --headless the run wants a window and gets no display. It must end with code 1,
        // apart from the 2 of a bad command line.
        var result = AppProcess.Run(["--frames", "5", "--mute", "--settings", TempFile("settings.json")], display: null);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("dorvane-tour: could not open a window", result.Stderr);
    }

    [Fact]
    public void Version_prints_one_line_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // Three numbers with dots between them, such as 1.2.3, and nothing after them but white
        // space.
        Assert.Matches(@"^dorvane-tour \d+\.\d+\.\d+\s*$", stdout);
    }

    [Fact]
    public void List_scenes_shows_every_scene_string_with_its_index_and_state()
    {
        var (code, stdout, _) = Run("--list-scenes");
        Assert.Equal(0, code);
        var catalogue = DorvaneTour.Scenes.SceneCatalogueBuilder.Create(DorvaneTour.Scenes.TourVariant.Desktop);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One heading line comes before the entries, so the scene with build index n stands on
        // line n + 1: index 3 on lines[4], index 5 on lines[6]. The loop at the end relies on the
        // same shift for the whole catalogue.
        Assert.Equal(catalogue.Entries.Count + 1, lines.Length);
        Assert.Matches(@"^\s+3  built\s+DorvaneDesktop/Scenes/Scene 3 \(Broken Bridge\)\s*$", lines[4]);
        Assert.Matches(@"^\s+5  built\s+DorvaneDesktop/Scenes/Scene 5 \(Zinc Plant\)\s*$", lines[6]);
        Assert.Contains(lines, l => l.EndsWith("Scenes/Showcase") && l.Contains(" preview "));
        foreach (var e in catalogue.Entries) Assert.Contains(e.Path, lines[e.BuildIndex + 1]);
    }

    [Theory]
    [InlineData("--log", 5)]
    [InlineData("--audio-out", 6)]
    public void A_full_disk_under_an_output_gives_one_error_line_the_run_goes_on_and_the_exit_code_says_which(string option, int exit)
    {
        // /dev/full is a Linux device that opens like a file but fails each write as if no space
        // were left. The option check therefore passes and the error comes while the run is
        // writing. The log option takes the device by name, but --audio-out accepts only a name
        // ending in .wav.
        var target = option == "--log" ? "/dev/full" : TempFile("full.wav");
        if (option == "--audio-out")
        {
            // A WAV on a full disk: a name for the option's check, the device underneath.
            File.Delete(target);
            File.CreateSymbolicLink(target, "/dev/full");
        }
        var (code, stdout, stderr) = Run("--headless", "--seconds", "3", option, target, "--settings", TempFile("settings.json"));

        Assert.Equal(exit, code);
        // A three-second run writes many times, yet Single below allows one error line: the
        // failure is reported once and not again for each write.
        var errors = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("could not be written", Assert.Single(errors));
        // The scene still loads, which shows that a lost output does not stop the run.
        Assert.Contains("Loading scene", stdout);
    }

    /// <summary>
    /// The first value is the expected answer and the rest are the arguments. The last row has no
    /// arguments at all, the plain start by a person.
    /// </summary>
    [Theory]
    [InlineData(true, "--frames", "1")]
    [InlineData(false, "--headless")]
    [InlineData(false, "--autoplay")]
    [InlineData(true)]
    public void Only_a_persons_windowed_run_may_start_the_browser(bool starts, params string[] args)
    {
        // The options are only parsed and never run, so neither a window nor a browser opens
        // during the test.
        var options = AppOptions.Parse(args, DorvaneTour.Scenes.SceneCatalogueBuilder.Create(DorvaneTour.Scenes.TourVariant.Desktop), out var problem);
        Assert.Null(problem);
        Assert.Equal(starts, TourApp.StartsPrograms(options!));
    }

    /// <summary>
    /// The log counts 5 and the sound file 6. When both fail the code is 7, not their sum, so a
    /// caller can tell the four cases apart.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 5)]
    [InlineData(false, true, 6)]
    [InlineData(true, true, 7)]
    public void The_exit_code_names_the_output_that_failed(bool log, bool wav, int exit) =>
        Assert.Equal(exit, TourApp.OutputsCode(log, wav));

    [Fact]
    public void A_fifo_as_the_settings_file_is_left_alone_and_the_run_goes_on()
    {
        // Opening a FIFO to read normally blocks until someone opens it to write, and nobody does
        // here. A run that treated it as an ordinary file would hang instead of failing.
        var fifo = TempFile("settings.json");
        // The wait makes sure the FIFO exists before the run looks at the path.
        using (var p = System.Diagnostics.Process.Start("mkfifo", fifo)) p.WaitForExit();
        var (code, _, stderr) = Run("--headless", "--frames", "3", "--settings", fifo);

        Assert.Equal(0, code);
        Assert.Contains("is left alone: it is a FIFO", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [DisplayFact]
    public void A_window_run_without_a_sound_card_says_so_in_one_line_and_nothing_on_stderr()
    {
        // There is no --mute here, unlike in the other windowed runs of this class, because the
        // sound device has to be tried for its line to appear.
        var result = AppProcess.Run(["--frames", "10", "--window", "640x360", "--settings", TempFile("settings.json")], Display.Name);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal("", result.Stderr);                       // none of the sound system's own lines
        var sound = result.Stdout.Split('\n').Where(l => l.Contains("sound card", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Single(sound);                                  // "No sound card: …", or "Sound card opened" where there is one
    }

    [DisplayFact]
    public void The_quality_asked_for_is_kept_as_the_setting_and_a_stored_one_is_used_without_asking_the_renderer()
    {
        // Asked for once and passed to both runs: a second call to TempFile would give another
        // folder, and the second run would find no stored choice.
        var settings = TempFile("settings.json");
        var first = AppProcess.Run(["--frames", "3", "--window", "640x360", "--mute", "--quality", "low", "--settings", settings], Display.Name);
        Assert.Equal(0, first.ExitCode);
        // The run was another process, so a store opened now can only know what that run saved to
        // the file.
        var store = new DorvaneTour.Platform.KeyValueStore(new DorvaneTour.Platform.Log(), settings);
        Assert.Equal(DorvaneTour.Tour.GraphicsQuality.Low, DorvaneTour.Tour.GraphicsSettings.Read(store));

        // The same command without --quality, so the value can only come from the settings file.
        var second = AppProcess.Run(["--frames", "3", "--window", "640x360", "--mute", "--settings", settings], Display.Name);
        Assert.Equal(0, second.ExitCode);
        Assert.DoesNotContain("for the renderer", second.Stdout);   // the stored choice stands
        Assert.Equal(DorvaneTour.Tour.GraphicsQuality.Low, DorvaneTour.Tour.GraphicsSettings.Read(new DorvaneTour.Platform.KeyValueStore(new DorvaneTour.Platform.Log(), settings)));
    }

    [Theory]
    [InlineData("desktop", 0, 0.2f)]
    [InlineData("headset", 1, 0.5f)]   // its menu's options panel puts the defaults back at every start
    public void Settings_written_in_a_runs_first_frame_are_on_disk_when_it_quits_and_the_next_run_reads_them(string variant, int subsAfter, float volumeAfter)
    {
        // Both runs and both stores below share this path, which is how a value passes from one
        // run to the next.
        var settings = TempFile("settings.json");
        // The menu writes the missing defaults at its start; the run quits at the end of that very frame.
        var (code, _, stderr) = Run("--headless", "--frames", "1", "--variant", variant, "--settings", settings);
        Assert.Equal(0, code);
        Assert.DoesNotContain("could not be saved", stderr);
        var first = new DorvaneTour.Platform.KeyValueStore(new DorvaneTour.Platform.Log(), settings);
        Assert.Equal(DorvaneTour.Tour.TourSettings.DefaultSubs, DorvaneTour.Tour.TourSettings.ReadSubs(first));
        Assert.Equal(DorvaneTour.Tour.TourSettings.DefaultVolume, DorvaneTour.Tour.TourSettings.ReadVolume(first));

        // The player's choices, as a slider and a toggle leave them, survive a restart unless its menu resets them.
        DorvaneTour.Tour.TourSettings.WriteVolume(first, 0.2f);
        // 0 and 0.2 both differ from the defaults of 1 and 0.5, so the result shows who had the
        // last word: desktop keeps 0 and 0.2, while headset ends at 1 and 0.5.
        first.SetInt(DorvaneTour.Tour.TourSettings.SubsKey, 0);
        // The next run reads the file and not this store, so the changes must be on disk before it
        // starts.
        first.FlushIfDirty();
        Assert.Equal(0, Run("--headless", "--frames", "5", "--variant", variant, "--settings", settings).Code);
        // Opened anew, to read what the second run left in the file.
        var after = new DorvaneTour.Platform.KeyValueStore(new DorvaneTour.Platform.Log(), settings);
        Assert.Equal(subsAfter, DorvaneTour.Tour.TourSettings.ReadSubs(after));
        Assert.Equal(volumeAfter, DorvaneTour.Tour.TourSettings.ReadVolume(after));
    }

    /// <summary>A path in a new folder of its own, inside this test run's folder.</summary>
    internal static string TempFile(string name)
    {
        // Tests that ask for the same name, such as settings.json, get different folders and
        // cannot disturb each other, even when they run in parallel.
        var dir = Path.Combine(RunFolder.Value, Guid.NewGuid().ToString("N"));
        // Creates the run folder as well when it is not there yet. The file itself is not created;
        // the caller or the program does that.
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>
    /// Deleted when the test run ends: left behind, each run's screenshots and settings added some hundred
    /// folders and tens of megabytes (15,000 of them had piled up).
    /// </summary>
    private static readonly Lazy<string> RunFolder = new(() =>
    {
        // Evaluated once, at the first TempFile call, so the whole process shares one folder and
        // registers one clean-up. Only the name is made here.
        var folder = Path.Combine(Path.GetTempPath(), "dorvane-tour-tests", "run-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // Clean-up is best effort: a file still in use or not deletable leaves the folder
            // behind, but must not throw while the process is exiting.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return folder;
    });
}
