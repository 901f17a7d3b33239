using BenchmarkDotNet.Attributes;

namespace DorvaneTour.Bench.Tour;

/// <summary>
/// One frame of the busiest scene's logic (<see cref="BusyTourScene"/>): scene 7 mid-narration with subtitles
/// on, the checklists, twenty buttons' feedback under a moving mouse, the desktop controls and mouse look.
/// Each iteration restarts the narration and runs into it, so every measured frame is inside the script
/// (an iteration runs 93 s of its 100 s). Target: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class TourBusiestFrame
{
    // 93 s of the script after a 1 s lead-in: the whole iteration stays inside its 100 s.
    private const int FramesPerIteration = 5600;

    private BusyTourScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new BusyTourScene(BusyTourScene.AssetsRoot());

    [IterationSetup]
    public void IntoTheNarration() => _scene.StartNarration(leadIn: 1);

    [Benchmark]
    public void Frame() => _scene.Frame();
}
