using System.Diagnostics;
using System.Globalization;
using DorvaneTour.Platform;

namespace DorvaneTour.App;

/// <summary>
/// Per-frame timings and memory, gathered without allocating in the loop and printed at exit.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames before this count as warm-up and are left out of the steady-state allocation figure.</summary>
    public const int WarmUpFrames = 60;

    private double[] _update;
    private double[] _render;
    private double[] _allocated;
    private int _count;
    private long _allocatedTotal;
    private long _peakHeap;
    private readonly int[] _gcAtStart = new int[3];
    private readonly long _wallStart = Stopwatch.GetTimestamp();
    private double? _firstLoadingFrame, _firstSceneFrame;
    private int _sceneChanges;
    private double[] _triangles = [];
    private double[] _fragmentsPerPixel = [];
    private double[] _leftOut = [];
    private int _work;
    private bool _fragmentsCounted;
    private TimeSpan _cpuAtWarmUp;
    private long _wallAtWarmUp;
    private (TimeSpan Cpu, long Wall)? _finished;
    private double _longestChange;

    public FrameStats(long expectedFrames)
    {
        var capacity = (int)Math.Clamp(expectedFrames, 256, 1 << 22);
        _update = new double[capacity];
        _render = new double[capacity];
        _allocated = new double[capacity];
        _triangles = new double[capacity];
        _fragmentsPerPixel = new double[capacity];
        _leftOut = new double[capacity];
        for (var g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
    }

    public int Count => _count;

    /// <summary>The --pass-costs lines, printed after the frame's work.</summary>
    public string? PassCosts { get; set; }

    // A scene's load and the frame after it (its components' start) belong to the change, not to the steady state.
    private readonly List<int> _changeFrames = new();
    private readonly List<(string Scene, int First)> _scenes = new();

    /// <summary>
    /// The frame just added loaded a scene (or the first one is about to start): it and the next are left out of
    /// the steady state, and the frames from there on are counted to that scene.
    /// </summary>
    public void SceneLoaded(string? scene)
    {
        if (_count > 0) _changeFrames.Add(_count - 1);
        _changeFrames.Add(_count);
        _scenes.Add((scene is null ? "?" : scene[(scene.LastIndexOf('/') + 1)..], _count));
    }

    private bool IsSteady(int frame) => frame >= WarmUpFrames && !_changeFrames.Contains(frame);

    /// <summary>Records one frame: update and render in ticks of <see cref="Stopwatch"/>, bytes allocated on this thread.</summary>
    public void Add(long updateTicks, long renderTicks, long allocatedBytes)
    {
        _allocated[_count] = allocatedBytes;
        _update[_count] = updateTicks * 1000.0 / Stopwatch.Frequency;
        _render[_count] = renderTicks * 1000.0 / Stopwatch.Frequency;
        _count++;
        _allocatedTotal += allocatedBytes;
        if (_count == WarmUpFrames) (_cpuAtWarmUp, _wallAtWarmUp) = (ProcessorTime(), Stopwatch.GetTimestamp());
        var heap = GC.GetTotalMemory(false);
        if (heap > _peakHeap) _peakHeap = heap;
        MakeRoomForNextFrame();
    }

    // Grown here, after the frame's allocation was read and before the next frame's reading starts: grown
    // inside a frame (as AddWork once did), the figures' own arrays showed up as that frame's allocation.
    private void MakeRoomForNextFrame()
    {
        if (_count == _update.Length)
        {
            Array.Resize(ref _update, _count * 2);
            Array.Resize(ref _render, _count * 2);
            Array.Resize(ref _allocated, _count * 2);
        }
        if (_work == _triangles.Length)
        {
            Array.Resize(ref _triangles, Math.Max(256, _work * 2));
            Array.Resize(ref _fragmentsPerPixel, _triangles.Length);
            Array.Resize(ref _leftOut, _triangles.Length);
        }
    }

    /// <summary>Marks the end of the frames, so what follows (closing the window) is not counted in the per-frame figures.</summary>
    public void Finish() => _finished ??= (ProcessorTime(), Stopwatch.GetTimestamp());

    /// <summary>The processor time of the whole process: every thread, the GL driver's own included.</summary>
    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Seconds since the process started (the runtime's own start-up included).</summary>
    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    private readonly List<(string Name, double Seconds)> _steps = new();

    /// <summary>A step of the start-up was reached (the first time counts), timed from the process start.</summary>
    public void Step(string name)
    {
        foreach (var s in _steps) if (s.Name == name) return;
        _steps.Add((name, SinceProcessStart()));
    }

    /// <summary>The start-up's steps in the order reached, "name 0.123 s" each.</summary>
    internal string Steps() => string.Join(", ", _steps.Select(s => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.000} s", s.Name, s.Seconds)));

    /// <summary>A frame was presented: a loading frame, or a frame of a scene.</summary>
    public void Presented(bool loading)
    {
        if (loading) _firstLoadingFrame ??= SinceProcessStart();
        else _firstSceneFrame ??= SinceProcessStart();
    }

    private long _meshBytes, _peakMeshBytes;

    /// <summary>What a frame drew: triangles, and fragment shader runs when the driver can count them; and what its meshes hold on the card.</summary>
    /// <param name="leftOut">Pieces of scenery in view left out as hidden behind others.</param>
    public void AddWork(long triangles, ulong? fragments, int pixels, long meshBytes = 0, int leftOut = 0)
    {
        _meshBytes = meshBytes;
        _peakMeshBytes = Math.Max(_peakMeshBytes, meshBytes);
        // Room for it was made at the end of the frame before.
        if (_work == _triangles.Length) MakeRoomForNextFrame();
        _triangles[_work] = triangles;
        _leftOut[_work] = leftOut;
        _fragmentsPerPixel[_work] = fragments is { } f ? (double)f / Math.Max(1, pixels) : 0;
        _fragmentsCounted |= fragments is not null;
        _work++;
    }

    /// <summary>
    /// The time between the last frame presented before a scene change and the first one after it, split into
    /// its parts: the end of the last frame (the old scene torn down, the new one built and its objects
    /// enabled), the first frame's update (its start calls) and its drawing (meshes and pictures sent to the
    /// graphics card on first sight); with what the main thread compiled and the collections meanwhile.
    /// </summary>
    public void SceneChange(string? scene, SceneGap gap)
    {
        _sceneChanges++;
        var ms = Ms(gap.Total);
        _longestChange = Math.Max(_longestChange, ms);
        var inv = CultureInfo.InvariantCulture;
        _changes.Add(string.Format(inv,
            "{0} {1:0.0} ms (loading {2:0.0}: teardown {3:0.0}, build {4:0.0}, enable {5:0.0}; first update {6:0.0}; drawing {7:0.0} with {8} meshes and {12} pictures uploaded; " +
            "JIT {9:0.0} ms for {10} methods and {13} allocated on the main thread; GC {11})",
            scene is null ? "?" : scene[(scene.LastIndexOf('/') + 1)..], ms, Ms(gap.Load), Ms(gap.Parts.Teardown), Ms(gap.Parts.Build),
            Ms(gap.Parts.Activate), Ms(gap.FirstUpdate), Ms(gap.Draw), gap.MeshUploads,
            (gap.End.Jit - gap.Start.Jit).TotalMilliseconds, gap.End.JitMethods - gap.Start.JitMethods,
            gap.End.Collections(gap.Start) is { Length: > 0 } c ? c : "none", gap.PictureUploads, Bytes(gap.End.Allocated - gap.Start.Allocated)));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private readonly List<string> _changes = new();

    public string Report(double gameSeconds, bool rendered)
    {
        var wall = Stopwatch.GetElapsedTime(_wallStart).TotalSeconds;
        var process = SinceProcessStart();
        var inv = CultureInfo.InvariantCulture;
        var w = new StringWriter(inv);
        double loop = 0;
        for (var i = 0; i < _count; i++) loop += (_update[i] + _render[i]) / 1000.0;
        w.WriteLine(string.Format(inv, "stats: {0} frames, {1:0.00} s game time, {2:0.00} s wall ({3:0.0}x); {4:0.00} s since the process started ({5:0.0}x); the frames alone {6:0.00} s ({7:0.0}x)",
            _count, gameSeconds, wall, gameSeconds / Math.Max(wall, 1e-9), process, gameSeconds / Math.Max(process, 1e-9), loop, gameSeconds / Math.Max(loop, 1e-9)));
        if (_firstSceneFrame is { } first)
            w.WriteLine(string.Format(inv, "  start      first frame presented {0:0.000} s after the process started, the first loading frame {1}",
                first, _firstLoadingFrame is { } l ? string.Format(inv, "{0:0.000} s", l) : "none"));
        if (_steps.Count > 0) w.WriteLine("  steps      " + Steps());
        if (_sceneChanges > 0)
        {
            w.WriteLine(string.Format(inv, "  scenes     {0} changes; longest time between the frames either side of one {1:0.0} ms", _sceneChanges, _longestChange));
            w.WriteLine("             " + string.Join("; ", _changes));
        }
        w.WriteLine("  update ms  " + Percentiles(_update));
        w.WriteLine(rendered ? "  render ms  " + Percentiles(_render) : "  render ms  (headless: nothing drawn)");
        if (SteadyFrames(_count) is > 0 and var n)
        {
            var (cpuEnd, wallEnd) = _finished ?? (ProcessorTime(), Stopwatch.GetTimestamp());
            var cpu = (cpuEnd - _cpuAtWarmUp).TotalMilliseconds / n;
            var frameWall = Stopwatch.GetElapsedTime(_wallAtWarmUp, wallEnd).TotalMilliseconds / n;
            w.WriteLine(string.Format(inv, "  cpu        {0:0.00} ms of processor time per frame in steady state (all threads), {1:0.00} ms wall", cpu, frameWall));
        }
        if (_work > 0)
        {
            var tris = _triangles.AsSpan(0, _work).ToArray();
            Array.Sort(tris);
            var frags = _fragmentsPerPixel.AsSpan(0, _work).ToArray();
            Array.Sort(frags);
            var left = _leftOut.AsSpan(0, _work).ToArray();
            Array.Sort(left);
            w.WriteLine(string.Format(inv, "  work       triangles p50 {0:0} max {1:0}; pieces left out as hidden p50 {2:0} max {3:0}; fragment shader runs per pixel {4}",
                Percentile(tris, 0.5), tris[^1], Percentile(left, 0.5), left[^1],
                _fragmentsCounted ? string.Format(inv, "p50 {0:0.00} max {1:0.00}", Percentile(frags, 0.5), frags[^1]) : "(not countable on this driver)"));
            if (PassCosts is not null) w.WriteLine(PassCosts);
            if (_peakMeshBytes > 0)
                w.WriteLine(string.Format(inv, "  gpu        mesh buffers {0:0.0} MB at the end, {1:0.0} MB at most", _meshBytes / 1048576.0, _peakMeshBytes / 1048576.0));
        }
        var steady = Steady(0, _count);
        var changes = _changeFrames.Count(f => f >= WarmUpFrames && f < _count);
        w.WriteLine(steady.Length > 0
            ? string.Format(inv, "  allocated  {0:0.#} B/frame in steady state (frames {1}-{2}{3}); {4} in all; {5}",
                steady.Average(f => f.Bytes), WarmUpFrames + 1, _count,
                changes > 0 ? string.Format(inv, " less the {0} that load or start a scene", changes) : "", Bytes(_allocatedTotal), Spread(steady))
            : string.Format(inv, "  allocated  {0} in all (too few frames for a steady state)", Bytes(_allocatedTotal)));
        for (var i = 0; i < _scenes.Count && _scenes.Count > 1; i++)
        {
            var (scene, from) = _scenes[i];
            var frames = Steady(from, i + 1 < _scenes.Count ? _scenes[i + 1].First : _count);
            w.WriteLine(frames.Length > 0
                ? string.Format(inv, "  {0} {1}: {2:0.#} B/frame over {3} steady frames, {4}", i == 0 ? "by scene " : "         ",
                    scene, frames.Average(f => f.Bytes), frames.Length, Spread(frames))
                : string.Format(inv, "  {0} {1}: no steady frames", i == 0 ? "by scene " : "         ", scene));
        }
        w.WriteLine(string.Format(inv, "  GC         gen0 {0}, gen1 {1}, gen2 {2} collections",
            GC.CollectionCount(0) - _gcAtStart[0], GC.CollectionCount(1) - _gcAtStart[1], GC.CollectionCount(2) - _gcAtStart[2]));
        using var self = Process.GetCurrentProcess();
        w.Write(string.Format(inv, "  memory     peak working set {0}, peak GC heap {1}", Bytes(self.PeakWorkingSet64), Bytes(_peakHeap)));
        return w.ToString();
    }

    /// <summary>
    /// How the steady frames' allocation is spread: a few large frames (a clip decoded, a scene built) and an
    /// every-frame cost read very differently from one mean.
    /// </summary>
    internal string AllocationSpread() => Spread(Steady(0, _count));

    /// <summary>The steady frames among [from, to): their bytes and their numbers counted from 1.</summary>
    private (double Bytes, int Frame)[] Steady(int from, int to)
    {
        var frames = new List<(double Bytes, int Frame)>();
        for (var i = from; i < to && i < _count; i++)
            if (IsSteady(i)) frames.Add((_allocated[i], i + 1));
        return frames.ToArray();
    }

    private static string Spread((double Bytes, int Frame)[] frames)
    {
        if (frames.Length == 0) return "";
        var sorted = frames.Select(f => f.Bytes).ToArray();
        Array.Sort(sorted);
        var top = frames.OrderByDescending(f => f.Bytes).Take(3).Where(f => f.Bytes > 0)
            .Select(f => string.Format(CultureInfo.InvariantCulture, "{0} at frame {1}", Bytes((long)f.Bytes), f.Frame));
        return string.Format(CultureInfo.InvariantCulture, "per frame p50 {0:0} B p99 {1:0} B, most {2}",
            Percentile(sorted, 0.5), Percentile(sorted, 0.99), string.Join(", ", top) is { Length: > 0 } t ? t : "none");
    }

    private string Percentiles(double[] samples)
    {
        if (_count == 0) return "(no frames)";
        var sorted = samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return string.Format(CultureInfo.InvariantCulture, "p50 {0:0.000}  p95 {1:0.000}  p99 {2:0.000}  max {3:0.000}",
            Percentile(sorted, 0.50), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1]);
    }

    private static int SteadyFrames(int count) => Math.Max(0, count - WarmUpFrames);

    /// <summary>Nearest-rank percentile of sorted samples.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private static string Bytes(long b) => b switch
    {
        >= 1L << 20 => string.Format(CultureInfo.InvariantCulture, "{0:0.0} MB", b / 1048576.0),
        >= 1L << 10 => string.Format(CultureInfo.InvariantCulture, "{0:0.0} KB", b / 1024.0),
        _ => string.Format(CultureInfo.InvariantCulture, "{0} B", b),
    };
}

/// <summary>
/// What the process has done so far that can stall the main thread: its compiling, the collections, and what
/// the main thread allocated (which sets the collections off).
/// </summary>
public readonly record struct RuntimeProbe(TimeSpan Jit, long JitMethods, int Gen0, int Gen1, int Gen2, TimeSpan GcPause = default, long Allocated = 0)
{
    public static RuntimeProbe Take() => new(System.Runtime.JitInfo.GetCompilationTime(currentThread: true),
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
        GC.GetTotalPauseDuration(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>The collections since <paramref name="before"/>, e.g. "gen0 1, gen2 1"; empty when none.</summary>
    public string Collections(RuntimeProbe before)
    {
        var parts = new List<string>(3);
        // A gen2 collection counts in gen0 and gen1 too; name each at its own level.
        var g2 = Gen2 - before.Gen2;
        var g1 = Gen1 - before.Gen1 - g2;
        var g0 = Gen0 - before.Gen0 - g2 - g1;
        if (g0 > 0) parts.Add($"gen0 {g0}");
        if (g1 > 0) parts.Add($"gen1 {g1}");
        if (g2 > 0) parts.Add($"gen2 {g2}");
        if (parts.Count == 0) return "";
        return string.Join(", ", parts) + string.Format(CultureInfo.InvariantCulture, " pausing {0:0.0} ms", (GcPause - before.GcPause).TotalMilliseconds);
    }
}

/// <summary>One scene change's gap between presented frames, in <see cref="Stopwatch"/> ticks.</summary>
public readonly record struct SceneGap(long Total, long Load, SceneLoadTimes Parts, long FirstUpdate, long Draw, long MeshUploads,
    RuntimeProbe Start, RuntimeProbe End, long PictureUploads = 0);
