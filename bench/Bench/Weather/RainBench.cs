using System.Numerics;
using BenchmarkDotNet.Attributes;
using DorvaneTour.Platform;

namespace DorvaneTour.Bench.Weather;

/// <summary>
/// The weather's logic per frame in full rain at the density the scenes use: the rain effect's streaks moved,
/// aged and replaced, and the weather applied to sky, light, wet surfaces and sounds. Steady state: the
/// rain has been falling longer than a streak lives.
/// </summary>
[MemoryDiagnoser]
public class RainFrame
{
    private World _world = null!;
    private WeatherSystem _weather = null!;

    [Params(false, true)]
    public bool Raining;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World { Random = new Rng(1) };
        _world.CreateObject("Environment").AddComponent<SceneEnvironment>();
        var cam = _world.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, 0f);
        var o = _world.CreateObject("Weather");
        o.AddComponent<WeatherManager>();
        _weather = o.AddComponent<WeatherSystem>();
        for (var i = 0; i < 7; i++)
        {
            var surface = _world.CreateObject("Surface " + i).AddComponent<MeshRenderer>(r => r.mesh = Mesh.Plane);
            _weather.AddWetSurface(surface, 0.3f);
        }
        _world.Step(1f / 60f);
        if (Raining) _weather.Manager.ChangeWeather(WeatherType.Rain, 0f);
        for (var i = 0; i < 300; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public int Frame()
    {
        _world.Step(1f / 60f);
        return _weather.Rain.ParticleCount;
    }
}
