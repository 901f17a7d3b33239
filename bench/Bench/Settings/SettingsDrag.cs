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
        var path = Path.Combine(folder, "drag-settings.json");
        foreach (var leftover in new[] { path, path + ".tmp" }) if (File.Exists(leftover)) File.Delete(leftover);
        var world = new World();
        world.Settings = new KeyValueStore(world.Log, path);
        const int dragFrames = 120, stillFrames = 60;
        var writes = 0;
        var lastWrite = DateTime.MinValue;
        var ticks = new List<long>();
        var bytes = new List<long>();
        for (var frame = 0; frame < dragFrames + stillFrames; frame++)
        {
            world.Update(1f / 60f);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            if (frame < dragFrames) world.Settings.SetFloat("volume", frame / (float)dragFrames);
            world.EndFrame();
            ticks.Add(Stopwatch.GetTimestamp() - t0);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            var written = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
            if (written != lastWrite) { writes++; lastWrite = written; }
        }
        world.Settings.FlushIfDirty();
        var onDisk = new KeyValueStore(new Log(), path).GetFloat("volume");
        var sorted = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).OrderBy(t => t).ToArray();
        Console.WriteLine($"writes seen during {dragFrames} drag frames + {stillFrames} still frames: {writes}");
        Console.WriteLine($"volume on disk after: {onDisk} (last set {(dragFrames - 1) / (float)dragFrames})");
        Console.WriteLine($"end-of-frame time on the main thread, us: median {sorted[sorted.Length / 2]:F1}, p95 {sorted[sorted.Length * 95 / 100]:F1}, max {sorted[^1]:F1}, total {sorted.Sum() / 1000:F2} ms");
        Console.WriteLine($"main-thread allocation: total {bytes.Sum()} B, max in one frame {bytes.Max()} B");
        File.Delete(path);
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
