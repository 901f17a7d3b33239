using BenchmarkDotNet.Attributes;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Bench.Scenes;

/// <summary>
/// A scene change inside the tour, for every scene in the catalogue: the old scene goes, the new one is
/// built and its first frame runs (start calls included). The shared art is made once beforehand, as the
/// App makes it while its loading screen shows, so this is the stall a player sees between two frames.
///   dotnet run -c Release --project bench/Bench -- --filter '*SceneLoad*' --job short
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private World _world = null!;
    private string _settings = "";

    public static IEnumerable<string> Scenes() => SceneCatalogueBuilder.Create(TourVariant.Desktop).Entries.Select(e => e.Path);

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [Params(TourVariant.Desktop, TourVariant.Headset)]
    public TourVariant Variant { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ArtKit.Prepare();
        _settings = Path.Combine(Path.GetTempPath(), $"dorvane-bench-{Guid.NewGuid():N}.json");
        _world = new World();
        _world.Settings = new KeyValueStore(_world.Log, _settings);
        _world.Scenes.Catalogue = SceneCatalogueBuilder.Create(Variant);
        Load(); // the first build of a scene in a process also makes its own small pieces
    }

    [Benchmark]
    public void Load()
    {
        _world.Scenes.Load(Scene);
        _world.EndFrame();
        _world.Update(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_settings);
}
