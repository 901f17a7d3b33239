using System.Diagnostics;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Scenes.Autoplay;

namespace DorvaneTour.App;

/// <summary>The command line's entry: parses options, builds the world and runs it headless or in a window.</summary>
public static class TourApp
{
    public const int ExitOk = 0;
    public const int ExitNoWindow = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitAutoplayStuck = AutoplayPlayer.ExitStuck;
    public const int ExitAutoplayUnfinished = 4;
    public const int ExitLogFailed = 5;
    public const int ExitAudioOutFailed = 6;
    public const int ExitOutputsFailed = 7;
    public const int ExitMonkeyBroken = MonkeyPlayer.ExitBroken;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Scene strings are checked against the desktop catalogue; both variants share their scene strings.
        var options = AppOptions.Parse(args, SceneCatalogueBuilder.Create(TourVariant.Desktop), out var problem);
        if (options is null)
        {
            stderr.WriteLine($"dorvane-tour: {problem}");
            stderr.WriteLine(AppOptions.Usage);
            return ExitBadCommandLine;
        }
        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            stdout.WriteLine($"dorvane-tour {Version}");
            return ExitOk;
        }
        if (options.ListScenes)
        {
            ListScenes(stdout, options.Variant);
            return ExitOk;
        }

        var stats = options.Stats ? new FrameStats(options.Frames ?? 4096) : null;
        stats?.Step("command line read");
        var world = new World();
        // The run will play its clips: decode them on the other cores meanwhile. A headless run outruns real
        // time, so it waits for a clip's decoding when the clip starts: the part not decoded yet would be
        // played, and written, as silence.
        world.Audio.DecodeAhead = true;
        world.Audio.WaitForDecoding = options.Headless;
        world.Log.AddSink(new TextWriterLogSink(stdout, stderr));
        using var fileLog = options.LogFile is null ? null : new FileLogSink(options.LogFile);
        if (fileLog is not null)
        {
            world.Log.AddSink(fileLog);
            fileLog.Failed += (sink, why) => world.Log.Error($"The log file '{sink.Path}' could not be written ({why}); nothing more is written to it, the tour goes on.");
        }
        // The art and the fonts take longest and need nothing of the world but its log: under way before the rest.
        var art = ArtPreparation.Start(world);
        if (!options.Headless) Rendering.FontSet.Prepare(WindowHost.AssetsFolder());
        // Only a person's windowed run starts the browser; tests, headless and autoplay runs record the address.
        if (StartsPrograms(options)) world.App.Launcher = AppServices.SystemLauncher;
        world.Settings = new KeyValueStore(world.Log, options.SettingsFile ?? KeyValueStore.DefaultPath());
        if (options.Variant == TourVariant.Headset)
        {
            // No headset runtime on these machines: the simulated one serves the XR interfaces.
            world.XR.Device = new SimulatedHeadset();
            world.XR.Mirror = options.Stereo ? MirrorLayout.SideBySide : MirrorLayout.Mono;
        }
        world.Scenes.Catalogue = SceneCatalogueBuilder.Create(options.Variant);
        var start = options.ResolveScene(world.Scenes.Catalogue)!;
        if (options.Slideshow) Scenes.Cards.Slideshow.Start(world);
        world.Log.Info($"Dorvane Tour, {options.Variant.ToString().ToLowerInvariant()} variant, starting at '{start.Path}'.");
        // The load is carried out before the first frame, as a load between frames would be: headless at once,
        // in a window once it is open and showing the loading screen.
        world.Scenes.Load(start.BuildIndex);
        // Someone watches a window: the scenes likely next are built ahead off the main thread, so changing to
        // one does not stall on compiling its code or reading its clips. A headless run has no one to stall.
        var ahead = options.Headless ? null : new AheadOfChanges(world, options.Variant);

        using var wav = options.AudioOut is null ? null : WavFileOutput.TryCreate(options.AudioOut, world.Log);
        if (wav is not null) world.Audio.AddOutput(wav);

        var monkey = options.MonkeySeed is { } seed ? new MonkeyPlayer(world, seed, options.Seconds!.Value) : null;
        var autoplay = options.Autoplay && monkey is null ? new AutoplayPlayer(world) : null;
        IInputSource? player = monkey is not null ? monkey : autoplay;
        double gameSeconds;
        try
        {
            if (options.Headless)
            {
                world.Input.Source = player;
                art.Wait();
                stats?.Step("art ready");
                world.EndFrame();
                stats?.Step("first scene built");
                gameSeconds = RunHeadless(world, options, stats);
            }
            else if (WindowHost.Run(world, art, options, stats, player, ahead) is { } seconds)
                gameSeconds = seconds;
            else
            {
                stderr.WriteLine("dorvane-tour: could not open a window (is there a display?); --headless runs without one");
                return ExitNoWindow;
            }
        }
        finally
        {
            // However the run ended (quit, window closed, autoplay done, a crash on the way out), what was set
            // in its last moments is written before the process goes.
            world.Settings.FlushIfDirty();
        }

        if (stats is not null) stdout.WriteLine(stats.Report(gameSeconds, rendered: !options.Headless));
        wav?.Dispose(); // its last header fix-up may fail too, and the exit code should say so
        var code = ExitOk;
        if (monkey is not null) code = monkey.IsFinished ? monkey.ExitCode : Unfinished(world, monkey.Autoplay?.Step ?? "the monkey's random input");
        else if (autoplay is not null) code = autoplay.IsFinished ? autoplay.ExitCode : Unfinished(world, autoplay.Step);
        fileLog?.Dispose();
        return code != ExitOk ? code : OutputsCode(fileLog?.Failure is not null, wav?.Failure is not null);
    }

    private static int Unfinished(World world, string step)
    {
        world.Log.Warning($"{AutoplayPlayer.Prefix}the run ended before the autoplay did, at step '{step}'.");
        return ExitAutoplayUnfinished;
    }

    internal static bool StartsPrograms(AppOptions options) => !options.Headless && !options.Autoplay;

    internal static int OutputsCode(bool logFailed, bool wavFailed) =>
        logFailed && wavFailed ? ExitOutputsFailed : logFailed ? ExitLogFailed : wavFailed ? ExitAudioOutFailed : ExitOk;

    /// <summary>The program's version, from its assembly.</summary>
    public static string Version =>
        typeof(TourApp).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0]
        ?? typeof(TourApp).Assembly.GetName().Version?.ToString() ?? "unknown";

    private static string State(string scene) =>
        !SceneCatalogueBuilder.IsTourScene(scene) ? "preview" : "built";

    private static void ListScenes(TextWriter stdout, TourVariant variant)
    {
        stdout.WriteLine("index  state        scene");
        foreach (var e in SceneCatalogueBuilder.Create(variant).Entries)
            stdout.WriteLine($"{e.BuildIndex,5}  {State(e.Path),-11}  {e.Path}");
    }

    /// <summary>True once the run should stop after the frame just stepped.</summary>
    internal static bool Done(World world, AppOptions options, long frames) =>
        world.App.QuitRequested
        || (options.Frames is { } n && frames >= n)
        // With --monkey the seconds are the random input's; the run goes on until the autoplay is done.
        || (options.Seconds is { } s && options.MonkeySeed is null && world.Time.UnscaledTime >= s - 1e-9);

    private static double RunHeadless(World world, AppOptions options, FrameStats? stats)
    {
        var step = options.FixedStepOrDefault;
        long frames = 0;
        stats?.SceneLoaded(world.Scenes.Active?.Path);
        long changeFrom = 0, changeLoad = 0;
        var changeProbe = default(RuntimeProbe);
        while (!Done(world, options, frames))
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Update(step);
            var updated = Stopwatch.GetTimestamp();
            // Nothing is drawn: a change's gap is the load and the first update after it.
            if (stats is not null && changeFrom != 0)
            {
                stats.SceneChange(world.Scenes.Active?.Path, new SceneGap(updated - changeFrom, changeLoad, world.Scenes.LastLoadTimes,
                    updated - t0, 0, 0, changeProbe, RuntimeProbe.Take()));
                changeFrom = 0;
            }
            var loading = stats is not null && world.Scenes.IsLoadPending;
            if (loading) (changeFrom, changeProbe) = (Stopwatch.GetTimestamp(), RuntimeProbe.Take());
            world.EndFrame();
            var t1 = Stopwatch.GetTimestamp();
            if (loading) changeLoad = t1 - changeFrom;
            frames++;
            stats?.Add(t1 - t0, 0, GC.GetAllocatedBytesForCurrentThread() - allocated);
            if (loading) stats!.SceneLoaded(world.Scenes.Active?.Path);
        }
        stats?.Finish();
        return world.Time.UnscaledTime;
    }
}
