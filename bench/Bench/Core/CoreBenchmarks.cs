using BenchmarkDotNet.Attributes;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Bench.Core;

/// <summary>A component with a little per-frame work, reachable both through the world and directly.</summary>
public class Spinner : Component
{
    public float Angle;

    protected internal override void OnFrame() => Angle += 0.5f;

    /// <summary>The same work as a plain virtual method, for the hand-written loop.</summary>
    public virtual void Spin() => Angle += 0.5f;
}

public sealed class FastSpinner : Spinner
{
    protected internal override void OnFrame() => Angle += 1f;
    public override void Spin() => Angle += 1f;
}

/// <summary>Per-frame dispatch of 10,000 components through the world against a plain loop over the same objects.</summary>
[MemoryDiagnoser]
public class CoreDispatch
{
    private const int N = 10_000;
    private World _world = null!;
    private List<Spinner> _components = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _components = new List<Spinner>(N);
        for (var i = 0; i < N; i++)
        {
            var o = _world.CreateObject("o" + i);
            // Two concrete types, so the virtual call is not trivially predicted to one target.
            _components.Add(i % 2 == 0 ? o.AddComponent<Spinner>() : o.AddComponent<FastSpinner>());
        }
        _world.Step(1f / 60f); // start calls out of the way
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++) list[i].Spin();
    }

    [Benchmark]
    public void WorldStep() => _world.Step(1f / 60f);
}

/// <summary>One frame with 2,000 routines that wait scaled seconds or the next frame.</summary>
[MemoryDiagnoser]
public class CoreRoutines
{
    private const int N = 2_000;
    private World _world = null!;

    [Params("Seconds", "NextFrame")]
    public string Wait { get; set; } = "Seconds";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var host = _world.CreateObject("host").AddComponent<Spinner>();
        for (var i = 0; i < N; i++)
            host.StartRoutine(Wait == "Seconds" ? Timer(0.05 + (i % 10) * 0.01) : EveryFrame());
        for (var i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    private static IEnumerator<DorvaneTour.Platform.Wait> Timer(double seconds)
    {
        while (true) yield return DorvaneTour.Platform.Wait.Seconds(seconds);
    }

    private static IEnumerator<DorvaneTour.Platform.Wait> EveryFrame()
    {
        while (true) yield return DorvaneTour.Platform.Wait.NextFrame;
    }

    private const int FramesPerInvoke = 100;

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerInvoke; i++) _world.Step(1f / 60f);
    }
}

/// <summary>
/// A steady-state frame of a small busy scene through the test harness (scripted input, captured log):
/// per-frame and after-frame calls, routines of both kinds, settings read every frame. Target: 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class CoreSteadyFrame
{
    private TestWorld _t = null!;

    public sealed class Busy : Component
    {
        public float Volume;
        protected internal override void OnStart() => StartRoutine(Loop());
        protected internal override void OnFrame()
        {
            Volume = World.Settings.GetFloat("volume", 0.5f);
            if (World.Input.GetKeyDown(Key.Escape)) Volume = 0f;
            Transform.LocalPosition += System.Numerics.Vector3.UnitX * Time.DeltaTime;
        }
        protected internal override void OnAfterFrame() => Transform.Rotation = MathX.LookRotation(Transform.Position + System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitY);

        private IEnumerator<DorvaneTour.Platform.Wait> Loop()
        {
            while (true)
            {
                yield return DorvaneTour.Platform.Wait.Seconds(0.1);
                yield return DorvaneTour.Platform.Wait.NextFrame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _t = new TestWorld();
        _t.World.Settings.SetFloat("volume", 0.7f);
        var root = _t.Create("root");
        for (var i = 0; i < 500; i++) _t.Create("busy" + i, root).AddComponent<Busy>();
        _t.Input.Hold(Key.W);
        _t.Frames(10);
    }

    private const int FramesPerInvoke = 100;

    // Many frames per invoke, so that bytes per frame are not rounded up from the harness's own noise.
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame()
    {
        for (var i = 0; i < FramesPerInvoke; i++) _t.World.Step(TestWorld.DefaultStep);
    }
}
