using BenchmarkDotNet.Attributes;

namespace DorvaneTour.Bench.Tour;

/// <summary>
/// One frame of the three narration followers (<see cref="FollowerScene"/>) as the world runs them, head
/// turning, against the same world and head without them. Target: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FollowerScene.LapFrames * 40)]
public class FollowersFrame
{
    private FollowerScene _scene = null!;
    private FollowerScene _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new FollowerScene();
        _bare = new FollowerScene(withFollowers: false);
    }

    [Benchmark(Baseline = true)]
    public void WithoutFollowers() => _bare.Frame();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
