namespace DorvaneTour.Platform;

/// <summary>A scene as the catalogue knows it: its string, build index and the code that builds it.</summary>
public sealed record SceneEntry(string Path, int BuildIndex, Action<World> Build)
{
    /// <summary>The bare name: the last segment of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}

/// <summary>Every scene the tour can load, by string and by build index.</summary>
public sealed class SceneCatalogue
{
    private readonly List<SceneEntry> _entries = new();

    public IReadOnlyList<SceneEntry> Entries => _entries;

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Add(string path, Action<World> build)
    {
        if (_entries.Any(e => e.Path == path)) throw new ArgumentException($"Scene '{path}' is already in the catalogue.", nameof(path));
        var entry = new SceneEntry(path, _entries.Count, build);
        _entries.Add(entry);
        return entry.BuildIndex;
    }

    /// <summary>
    /// A scene by its full path, else by a trailing part of its path made of whole segments (the bare name
    /// is the shortest such part), the first in build order; null when there is none.
    /// </summary>
    public SceneEntry? Find(string scene)
    {
        if (string.IsNullOrWhiteSpace(scene)) return null;
        foreach (var e in _entries) if (e.Path == scene) return e;
        foreach (var e in _entries)
            if (e.Path.Length > scene.Length && e.Path.EndsWith(scene, StringComparison.Ordinal) && e.Path[e.Path.Length - scene.Length - 1] == '/')
                return e;
        return null;
    }

    public SceneEntry? Find(int buildIndex) => buildIndex >= 0 && buildIndex < _entries.Count ? _entries[buildIndex] : null;
}

/// <summary>Loads scenes at the end of the frame, in single mode: the old scene goes, survivors stay.</summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private SceneEntry? _pending;
    private bool _fallingBack;

    internal SceneLoader(World world) => _world = world;

    public SceneCatalogue Catalogue { get; set; } = new();

    /// <summary>The loaded scene, or null before the first load.</summary>
    public SceneEntry? Active { get; private set; }
    public int ActiveBuildIndex => Active?.BuildIndex ?? -1;

    /// <summary>Raised after a scene has been built and its objects created and enabled.</summary>
    public event Action<SceneEntry>? Loaded;

    /// <summary>Where the player lands when a scene cannot be built: the start menu's build index.</summary>
    public int FallbackBuildIndex { get; set; }

    /// <summary>
    /// Why the last refused scene could not be built (one line naming the scene and the cause), until the next
    /// scene that builds whole; the fallback scene shows it.
    /// </summary>
    public string? Refusal { get; private set; }

    /// <summary>The scene behind <see cref="Refusal"/>, and the cause alone.</summary>
    public SceneEntry? RefusedScene { get; private set; }
    public string? RefusalCause { get; private set; }

    /// <summary>How long the last load's parts took, for the App's figures.</summary>
    public SceneLoadTimes LastLoadTimes { get; private set; }

    public bool IsLoadPending => _pending is not null;
    public SceneEntry? Pending => _pending;

    /// <summary>Asks for a scene by its path or bare name; false (with an error) when the catalogue lacks it.</summary>
    public bool Load(string scene)
    {
        var entry = Catalogue.Find(scene);
        if (entry is null)
        {
            _world.Log.Error($"Scene '{scene}' couldn't be loaded because it is not in the scene catalogue.");
            return false;
        }
        _pending = entry;
        return true;
    }

    public bool Load(int buildIndex)
    {
        var entry = Catalogue.Find(buildIndex);
        if (entry is null)
        {
            _world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because the catalogue has no scene at that index.");
            return false;
        }
        _pending = entry;
        return true;
    }

    /// <summary>Carries out a requested load now; the world calls it at the end of the frame.</summary>
    internal void PerformPending()
    {
        var entry = _pending;
        if (entry is null) return;
        _pending = null;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.UnloadScene();
        var tornDown = System.Diagnostics.Stopwatch.GetTimestamp();
        long built = 0;
        Active = entry;
        if (!_fallingBack) (Refusal, RefusedScene, RefusalCause) = (null, null, null);
        _world.Log.Info($"Loading scene '{entry.Path}'.");
        Exception? failure = null;
        using (_world.Batch())
        {
            try { entry.Build(_world); }
            catch (Exception e)
            {
                // Still inside the batch: nothing it made has been created or enabled, so all of it can go.
                failure = e;
                _world.UnloadScene();
            }
            built = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        LastLoadTimes = new SceneLoadTimes(tornDown - started, built - tornDown, System.Diagnostics.Stopwatch.GetTimestamp() - built);
        _fallingBack = false;
        if (failure is null)
        {
            Loaded?.Invoke(entry);
            return;
        }
        Active = null;
        RefusedScene = entry;
        RefusalCause = failure.Message.ReplaceLineEndings(" ");
        Refusal = $"Scene '{entry.Path}' could not be opened: {RefusalCause}";
        var fallback = Catalogue.Find(FallbackBuildIndex);
        if (fallback is null || fallback == entry)
        {
            _world.Log.Error($"{Refusal} ({failure.GetType().Name}); there is no other scene to go to.");
            return;
        }
        _world.Log.Error($"{Refusal} ({failure.GetType().Name}); going to '{fallback.Path}' instead.");
        _pending = fallback;
        _fallingBack = true;
        PerformPending();
    }
}

/// <summary>The parts of one load in <see cref="System.Diagnostics.Stopwatch"/> ticks: the old scene torn down, the
/// new one built, its objects' creation and enable calls.</summary>
public readonly record struct SceneLoadTimes(long Teardown, long Build, long Activate);
