using System.Diagnostics;
using System.Globalization;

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
    private long _allocatedSteady;
    private long _allocatedTotal;
    private long _peakHeap;
    private readonly int[] _gcAtStart = new int[3];
    private readonly long _wallStart = Stopwatch.GetTimestamp();
    private double? _firstLoadingFrame, _firstSceneFrame;
    private int _sceneChanges;
    private double[] _triangles = [];
    private double[] _fragmentsPerPixel = [];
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
        for (var g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
    }

    public int Count => _count;

    /// <summary>The --pass-costs lines, printed after the frame's work.</summary>
    public string? PassCosts { get; set; }

    /// <summary>Records one frame: update and render in ticks of <see cref="Stopwatch"/>, bytes allocated on this thread.</summary>
    public void Add(long updateTicks, long renderTicks, long allocatedBytes)
    {
        if (_count == _update.Length)
        {
            Array.Resize(ref _update, _count * 2);
            Array.Resize(ref _render, _count * 2);
            Array.Resize(ref _allocated, _count * 2);
        }
        _allocated[_count] = allocatedBytes;
        _update[_count] = updateTicks * 1000.0 / Stopwatch.Frequency;
        _render[_count] = renderTicks * 1000.0 / Stopwatch.Frequency;
        _count++;
        _allocatedTotal += allocatedBytes;
        if (_count > WarmUpFrames) _allocatedSteady += allocatedBytes;
        else if (_count == WarmUpFrames) (_cpuAtWarmUp, _wallAtWarmUp) = (ProcessorTime(), Stopwatch.GetTimestamp());
        var heap = GC.GetTotalMemory(false);
        if (heap > _peakHeap) _peakHeap = heap;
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

    /// <summary>A frame was presented: a loading frame, or a frame of a scene.</summary>
    public void Presented(bool loading)
    {
        if (loading) _firstLoadingFrame ??= SinceProcessStart();
        else _firstSceneFrame ??= SinceProcessStart();
    }

    private long _meshBytes, _peakMeshBytes;

    /// <summary>What a frame drew: triangles, and fragment shader runs when the driver can count them; and what its meshes hold on the card.</summary>
    public void AddWork(long triangles, ulong? fragments, int pixels, long meshBytes = 0)
    {
        _meshBytes = meshBytes;
        _peakMeshBytes = Math.Max(_peakMeshBytes, meshBytes);
        if (_work == _triangles.Length)
        {
            Array.Resize(ref _triangles, Math.Max(256, _work * 2));
            Array.Resize(ref _fragmentsPerPixel, _triangles.Length);
        }
        _triangles[_work] = triangles;
        _fragmentsPerPixel[_work] = fragments is { } f ? (double)f / Math.Max(1, pixels) : 0;
        _fragmentsCounted |= fragments is not null;
        _work++;
    }

    /// <summary>
    /// The time between the last frame presented before a scene change and the first one after it, and how
    /// much of it went to loading (the end of the last frame before it: the old scene torn down, the new one
    /// built) and to drawing the first frame (meshes and pictures sent to the graphics card on first sight).
    /// </summary>
    public void SceneChange(long ticks, long drawTicks, string? scene, long loadTicks = 0, long meshUploads = 0)
    {
        _sceneChanges++;
        var ms = ticks * 1000.0 / Stopwatch.Frequency;
        _longestChange = Math.Max(_longestChange, ms);
        _changes.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1:0.0} ms (loading {3:0.0}, drawing {2:0.0} with {4} meshes uploaded)",
            scene is null ? "?" : scene[(scene.LastIndexOf('/') + 1)..], ms, drawTicks * 1000.0 / Stopwatch.Frequency,
            loadTicks * 1000.0 / Stopwatch.Frequency, meshUploads));
    }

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
            w.WriteLine(string.Format(inv, "  work       triangles p50 {0:0} max {1:0}; fragment shader runs per pixel {2}", Percentile(tris, 0.5), tris[^1],
                _fragmentsCounted ? string.Format(inv, "p50 {0:0.00} max {1:0.00}", Percentile(frags, 0.5), frags[^1]) : "(not countable on this driver)"));
            if (PassCosts is not null) w.WriteLine(PassCosts);
            if (_peakMeshBytes > 0)
                w.WriteLine(string.Format(inv, "  gpu        mesh buffers {0:0.0} MB at the end, {1:0.0} MB at most", _meshBytes / 1048576.0, _peakMeshBytes / 1048576.0));
        }
        var steadyFrames = Math.Max(0, _count - WarmUpFrames);
        w.WriteLine(steadyFrames > 0
            ? string.Format(inv, "  allocated  {0:0.#} B/frame in steady state (frames {1}-{2}); {3} in all; {4}",
                (double)_allocatedSteady / steadyFrames, WarmUpFrames + 1, _count, Bytes(_allocatedTotal), AllocationSpread())
            : string.Format(inv, "  allocated  {0} in all (too few frames for a steady state)", Bytes(_allocatedTotal)));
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
    internal string AllocationSpread()
    {
        var n = SteadyFrames(_count);
        if (n == 0) return "";
        var steady = _allocated.AsSpan(WarmUpFrames, n);
        var sorted = steady.ToArray();
        Array.Sort(sorted);
        var largest = new List<(double Bytes, int Frame)>();
        for (var i = 0; i < steady.Length; i++) largest.Add((steady[i], WarmUpFrames + 1 + i));
        var top = largest.OrderByDescending(f => f.Bytes).Take(3).Where(f => f.Bytes > 0)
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
