using System.Globalization;

namespace DorvaneTour.App.Rendering;

/// <summary>The passes of a frame, in the order they are drawn.</summary>
internal enum DrawPass { Clear, Opaque, Sky, Particles, Transparent, WorldCanvases, Overlays, Resolve, Present }

/// <summary>
/// For --pass-costs: the processor time (all threads) and fragment shader runs of each pass of a frame. The
/// renderer is waited for at every pass's end, so that its threads' work falls to the pass that gave it;
/// frames run slower for it, and each pass carries the cost of one wait.
/// </summary>
internal sealed unsafe class PassCosts : IDisposable
{
    private readonly FragmentCounter _fragments;
    private readonly delegate* unmanaged<void> _finish;
    private readonly double[] _cpu = new double[PassCount];
    private readonly double[] _runs = new double[PassCount];
    private readonly int[] _frames = new int[PassCount];
    private DrawPass? _current;
    private TimeSpan _started;
    private ulong _frameRuns;
    private int _frame, _pixels = 1;

    private static int PassCount => Enum.GetValues<DrawPass>().Length;

    private readonly int _warmUp;

    private PassCosts(FragmentCounter fragments, IntPtr finish, int warmUpFrames)
    {
        _warmUp = warmUpFrames;
        _fragments = fragments;
        _finish = (delegate* unmanaged<void>)finish;
    }

    /// <summary>Costs for the current GL context after <paramref name="warmUpFrames"/> frames, or null where fragment runs cannot be counted.</summary>
    public static PassCosts? Create(int warmUpFrames)
    {
        var finish = GlFunctions.Proc("glFinish");
        if (finish == 0 || FragmentCounter.Create() is not { } fragments) return null;
        return new PassCosts(fragments, finish, warmUpFrames);
    }

    /// <summary>Ends the pass under way, if any, and starts <paramref name="pass"/> (none: a gap that counts for nothing).</summary>
    public void Begin(DrawPass? pass)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (_current is { } done)
        {
            var runs = _fragments.End();
            _finish();
            var cpu = Environment.CpuUsage.TotalTime - _started;
            _frameRuns += runs;
            if (_frame >= _warmUp)
            {
                _cpu[(int)done] += cpu.TotalMilliseconds;
                _runs[(int)done] += runs / (double)_pixels;
                _frames[(int)done]++;
            }
        }
        else _finish();
        _current = pass;
        _started = Environment.CpuUsage.TotalTime;
        if (pass is not null) _fragments.Begin();
    }

    /// <summary>Opens a frame of <paramref name="pixels"/> pixels with its first pass.</summary>
    public void BeginFrame(int pixels, DrawPass pass)
    {
        _pixels = Math.Max(1, pixels);
        Begin(pass);
    }

    /// <summary>Closes the frame: its fragment shader runs over all passes.</summary>
    public ulong EndFrame()
    {
        Begin(null);
        _frame++;
        var runs = _frameRuns;
        _frameRuns = 0;
        return runs;
    }

    /// <summary>One line per pass drawn in steady state: processor time and fragment shader runs per pixel, per frame.</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var w = new StringWriter(inv);
        w.Write("  passes     ms of processor time and fragment shader runs per pixel, per frame in steady state (waiting for the renderer after each):");
        for (var p = 0; p < PassCount; p++)
        {
            if (_frames[p] == 0) continue;
            w.Write(string.Format(inv, "\n             {0,-14} {1,7:0.00} ms {2,6:0.000}", (DrawPass)p, _cpu[p] / _frames[p], _runs[p] / _frames[p]));
        }
        return w.ToString();
    }

    public void Dispose() => _fragments.Dispose();
}
