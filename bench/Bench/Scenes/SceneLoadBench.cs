using BenchmarkDotNet.Attributes;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.Bench.Scenes;

/// <summary>
/// A scene change inside the tour, for every scene in the catalogue: the old scene goes, the new one is
/// built and its first frame runs (start calls included). The shared art is made once beforehand, as the
/// App makes it while its loading screen shows, so this is the stall a player sees between two frames.
/// Every load is checked: a scene that was not built (a refusal, a fallback, an error in the log) stops the
/// run instead of timing whatever was left.
///   dotnet run -c Release --project bench/Bench -- --filter '*SceneLoad*' --job short
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private World _world = null!;
    private string _settings = "";
    private readonly ErrorSink _errors = new();

    private sealed class ErrorSink : ILogSink
    {
        public string? First { get; set; }
        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) First ??= entry.Message;
        }
    }

    public static IEnumerable<string> Scenes() => SceneCatalogueBuilder.Create(TourVariant.Desktop).Entries.Select(e => e.Path);

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [Params(TourVariant.Desktop, TourVariant.Headset)]
    public TourVariant Variant { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        ArtKit.Prepare().Wait();
        _settings = Path.Combine(Path.GetTempPath(), $"dorvane-bench-{Guid.NewGuid():N}.json");
        _world = new World();
        _world.Log.AddSink(_errors);
        _world.Settings = new KeyValueStore(_world.Log, _settings);
        _world.Scenes.Catalogue = SceneCatalogueBuilder.Create(Variant);
        Load(); // the first build of a scene in a process also makes its own small pieces
        Check();
    }

    [Benchmark]
    public void Load()
    {
        _world.Scenes.Load(Scene);
        _world.EndFrame();
        _world.Update(1f / 60f);
    }

    [IterationCleanup]
    public void Check()
    {
        var active = _world.Scenes.Active?.Path;
        if (active != Scene || _world.Scenes.Refusal is not null || _errors.First is not null)
            throw new InvalidOperationException(
                $"'{Scene}' ({Variant}) was not built: the active scene is '{active ?? "none"}'; {_world.Scenes.Refusal ?? _errors.First ?? "no error"}.");
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_settings);
}
