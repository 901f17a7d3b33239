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

        var world = new World();
        world.Audio.DecodeAhead = true; // the run will play its clips: decode them on the other cores meanwhile
        world.Log.AddSink(new TextWriterLogSink(stdout, stderr));
        using var fileLog = options.LogFile is null ? null : new FileLogSink(options.LogFile);
        if (fileLog is not null) world.Log.AddSink(fileLog);
        world.Settings = new KeyValueStore(world.Log, options.SettingsFile ?? KeyValueStore.DefaultPath());
        world.Scenes.Catalogue = SceneCatalogueBuilder.Create(options.Variant);
        var start = options.ResolveScene(world.Scenes.Catalogue)!;
        world.Log.Info($"Dorvane Tour, {options.Variant.ToString().ToLowerInvariant()} variant, starting at '{start.Path}'.");
        // The load is carried out before the first frame, as a load between frames would be: headless at once,
        // in a window once it is open and showing the loading screen.
        world.Scenes.Load(start.BuildIndex);
        var art = ArtPreparation.Start(world);

        using var wav = options.AudioOut is null ? null : WavFileOutput.TryCreate(options.AudioOut, world.Log);
        if (wav is not null) world.Audio.AddOutput(wav);

        var stats = options.Stats ? new FrameStats(options.Frames ?? 4096) : null;
        var autoplay = options.Autoplay ? new AutoplayPlayer(world) : null;
        double gameSeconds;
        if (options.Headless)
        {
            world.Input.Source = autoplay;
            art.Wait();
            world.EndFrame();
            gameSeconds = RunHeadless(world, options, stats);
        }
        else if (WindowHost.Run(world, art, options, stats, autoplay) is { } seconds)
            gameSeconds = seconds;
        else
        {
            stderr.WriteLine("dorvane-tour: could not open a window (is there a display?); --headless runs without one");
            return ExitNoWindow;
        }

        if (stats is not null) stdout.WriteLine(stats.Report(gameSeconds, rendered: !options.Headless));
        if (autoplay is null) return ExitOk;
        if (autoplay.IsFinished) return autoplay.ExitCode;
        world.Log.Warning($"{AutoplayPlayer.Prefix}the run ended before the autoplay did, at step '{autoplay.Step}'.");
        return ExitAutoplayUnfinished;
    }

    /// <summary>True once the run should stop after the frame just stepped.</summary>
    internal static bool Done(World world, AppOptions options, long frames) =>
        world.App.QuitRequested
        || (options.Frames is { } n && frames >= n)
        || (options.Seconds is { } s && world.Time.UnscaledTime >= s - 1e-9);

    private static double RunHeadless(World world, AppOptions options, FrameStats? stats)
    {
        var step = options.FixedStepOrDefault;
        long frames = 0;
        while (!Done(world, options, frames))
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            world.Update(step);
            world.EndFrame();
            var t1 = Stopwatch.GetTimestamp();
            frames++;
            stats?.Add(t1 - t0, 0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }
        return world.Time.UnscaledTime;
    }
}
