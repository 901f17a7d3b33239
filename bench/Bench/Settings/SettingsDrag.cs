using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using DorvaneTour.Platform;

namespace DorvaneTour.Bench.Settings;

/// <summary>
/// A volume slider dragged for two seconds at 60 frames a second, then left alone for a second: how often the
/// settings file is written, and what the frames cost the main thread. Run with
/// `dotnet run -c Release --project bench/Bench -- settings-drag [folder]` (the folder should be on a real disk).
/// </summary>
public static class SettingsDrag
{
    public static void Run(string folder)
    {
        Directory.CreateDirectory(folder);
        Drag(Path.Combine(folder, "drag-warm-up.json"), report: false); // JIT and first-use costs out of the figures
        Drag(Path.Combine(folder, "drag-settings.json"), report: true);
    }

    private static void Drag(string path, bool report)
    {
        foreach (var leftover in new[] { path, path + ".tmp" }) if (File.Exists(leftover)) File.Delete(leftover);
        var world = new World();
        world.Settings = new KeyValueStore(world.Log, path);
        const int dragFrames = 120, stillFrames = 60;
        const double frameSeconds = 1.0 / 60.0;
        var writes = 0;
        var lastWrite = DateTime.MinValue;
        var all = new List<(double Us, long Bytes, bool Saved)>();
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < dragFrames + stillFrames; frame++)
        {
            world.Update((float)frameSeconds);
            var saves = world.Settings.Saves;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            if (frame < dragFrames) world.Settings.SetFloat("volume", frame / (float)dragFrames);
            world.EndFrame();
            var us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            all.Add((us, GC.GetAllocatedBytesForCurrentThread() - allocated, world.Settings.Saves != saves));
            var written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
            if (written != lastWrite) { writes++; lastWrite = written; }
            // Paced like a 60 Hz display, so a save on the pool has the time between frames, as in the app.
            var next = TimeSpan.FromSeconds((frame + 1) * frameSeconds);
            if (clock.Elapsed < next) Thread.Sleep(next - clock.Elapsed);
        }
        world.Settings.FlushIfDirty();
        var onDisk = new KeyValueStore(new Log(), path).GetFloat("volume");
        File.Delete(path);
        if (!report) return;
        var saving = all.Where(f => f.Saved).ToList();
        Console.WriteLine($"saves started: {world.Settings.Saves}; file changes seen between frames: {writes} ({dragFrames} drag frames + {stillFrames} still, paced at 60 Hz)");
        Console.WriteLine($"volume on disk after: {onDisk} (last set {(dragFrames - 1) / (float)dragFrames})");
        Console.WriteLine($"end of frame, main thread, all frames: {Summary(all)}");
        if (saving.Count > 0) Console.WriteLine($"end of frame, main thread, frames that start a save: {Summary(saving)}");
    }

    private static string Summary(List<(double Us, long Bytes, bool Saved)> frames)
    {
        var us = frames.Select(f => f.Us).OrderBy(t => t).ToArray();
        var bytes = frames.Select(f => f.Bytes).OrderBy(b => b).ToArray();
        return $"{frames.Count} frames, time median {us[us.Length / 2]:F1} us, max {us[^1]:F1} us, sum {us.Sum() / 1000:F2} ms; "
            + $"allocated median {bytes[bytes.Length / 2]} B, max {bytes[^1]} B, sum {bytes.Sum()} B";
    }
}

/// <summary>One save of a small settings file on the calling thread: set a value and write the file now.</summary>
[MemoryDiagnoser]
public class SettingsSave
{
    private string _folder = null!;
    private KeyValueStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-settings-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        _store = new KeyValueStore(new Log(), Path.Combine(_folder, "settings.json"));
        foreach (var key in new[] { "Subs", "subsSize", "subsBackground", "windowWidth", "windowHeight", "quality" }) _store.SetInt(key, 1);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SetAndSaveNow()
    {
        _store.SetFloat("volume", (_n++ & 1023) / 1024f);
        _store.FlushIfDirty();
    }
}
