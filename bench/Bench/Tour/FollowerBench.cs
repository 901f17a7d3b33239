using BenchmarkDotNet.Attributes;

namespace DorvaneTour.Bench.Tour;

/// <summary>
/// One frame of the three narration followers (<see cref="FollowerScene"/>) as the world runs them, head
/// turning. Target: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FollowerScene.LapFrames * 40)]
public class FollowersFrame
{
    private FollowerScene _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = new FollowerScene();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
