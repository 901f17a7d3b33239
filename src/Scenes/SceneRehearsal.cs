using DorvaneTour.Platform;
using DorvaneTour.Tour;

namespace DorvaneTour.Scenes;

/// <summary>
/// Builds the scenes the player is likely to go to next before they are asked for, each in a world of its own
/// on the thread pool, runs its first frame's start calls and throws it away. The real build that follows
/// then finds its builders' and components' code compiled, its place made and its clips read and decoding,
/// instead of stalling the frame on them. The tour's own world is never touched; each scene is rehearsed at
/// most once (what it warms stays warm for the process).
/// </summary>
public sealed class SceneRehearsal
{
    private readonly TourVariant _variant;
    private readonly SceneCatalogue _catalogue;
    private readonly HashSet<SceneAhead> _asked = new();
    private readonly List<Rehearsed> _done = new();
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;

    public SceneRehearsal(TourVariant variant)
    {
        _variant = variant;
        _catalogue = SceneCatalogueBuilder.Create(variant);
    }

    /// <summary>What one rehearsal built: the scene's path, its objects, and the meshes and pictures it shows.</summary>
    public sealed record Rehearsed(string Path, int Objects, IReadOnlyList<Mesh> Meshes, IReadOnlyList<Sprite> Sprites, string? Failure);

    /// <summary>A scene to build ahead: its path, and for explore mode the place it is built at.</summary>
    public readonly record struct SceneAhead(string Path, int? Place = null)
    {
        public static implicit operator SceneAhead(string path) => new(path);
    }

    /// <summary>Raised on the pool's thread when a rehearsal has finished.</summary>
    public event Action<Rehearsed>? Finished;

    /// <summary>The rehearsals finished so far, in order.</summary>
    public IReadOnlyList<Rehearsed> Done
    {
        get { lock (_gate) return _done.ToArray(); }
    }

    /// <summary>The scenes asked for so far, each once, in the order asked.</summary>
    public IReadOnlyList<SceneAhead> Asked
    {
        get { lock (_gate) return _order.ToArray(); }
    }

    private readonly List<SceneAhead> _order = new();

    /// <summary>Ends when every rehearsal asked for so far has finished.</summary>
    public Task Idle
    {
        get { lock (_gate) return _last; }
    }

    /// <summary>Queues the scenes (paths or bare names), one after the other; a scene asked for before is skipped.</summary>
    public void Ahead(IEnumerable<SceneAhead> scenes)
    {
        foreach (var scene in scenes)
        {
            if (_catalogue.Find(scene.Path) is not { } entry) continue;
            var ahead = scene with { Path = entry.Path };
            lock (_gate)
            {
                if (!_asked.Add(ahead)) continue;
                _order.Add(ahead);
                // One at a time: a rehearsal is a build's worth of work, and the tour plays on the other cores.
                _last = _last.ContinueWith(_ => Rehearse(ahead), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
    }

    private void Rehearse(SceneAhead scene)
    {
        var result = Build(_variant, scene);
        lock (_gate) _done.Add(result);
        Finished?.Invoke(result);
    }

    /// <summary>
    /// Builds the scene in a new world as the tour would load it, with its first frame's start calls, and
    /// reports what it held. Nothing is logged anywhere but in that world, and nothing is saved.
    /// </summary>
    public static Rehearsed Build(TourVariant variant, SceneAhead scene)
    {
        var path = scene.Path;
        var world = new World();
        if (scene.Place is { } place) world.GetOrAddState(_ => new Explore.ExploreVisit()).Next = place;
        // The clips the scene loads start decoding now, as the tour's own world would have them decode.
        world.Audio.DecodeAhead = true;
        if (variant == TourVariant.Headset) world.XR.Device = new SimulatedHeadset();
        world.Scenes.Catalogue = SceneCatalogueBuilder.Create(variant);
        try
        {
            if (!world.Scenes.Load(path)) return new Rehearsed(path, 0, [], [], "not in the catalogue");
            world.EndFrame();
            if (world.Scenes.Refusal is { } refusal) return new Rehearsed(path, 0, [], [], refusal);
            world.Update(1f / 60f);
            var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
            var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
            // Hidden ones too (the dead forest, a sign's panel): they are shown later in the same scene.
            foreach (var root in world.Objects.Where(o => o.Parent is null).ToArray())
            {
                foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) if (r.mesh is { } m) meshes.Add(m);
                foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) if (r.sprite is { } s) sprites.Add(s);
                foreach (var i in root.GetComponentsInChildren<Image>(includeInactive: true)) if (i.sprite is { } s) sprites.Add(s);
            }
            return new Rehearsed(path, world.Objects.Count, [.. meshes], [.. sprites], null);
        }
        catch (Exception e)
        {
            // A scene that cannot be built says so when the tour loads it; here it only warms nothing.
            return new Rehearsed(path, 0, [], [], e.Message);
        }
    }

    /// <summary>
    /// Where the player usually goes from the world's scene: on from a narrated scene to the next, from a menu
    /// into the story, to the scene kept to continue at or to explore mode, and from a place of explore mode to
    /// the others. Previews lead nowhere in particular.
    /// </summary>
    public static IReadOnlyList<SceneAhead> Next(World world) =>
        // The slideshow's loop shows card screens, not the scenes: building those ahead would only decode their clips.
        Cards.Slideshow.IsOn(world) ? [] : Next(world.Scenes.Active?.Path, world.Settings, Explore.ExploreModeScene.Of(world)?.Place);

    public static IReadOnlyList<SceneAhead> Next(string? scene, KeyValueStore settings, int? explorePlace)
    {
        var resume = TourProgress.ResumeScene(settings) is { } n ? TourProgress.SceneString(n) : null;
        SceneAhead[] Menu(string scene1) => resume is null ? [scene1, SceneStrings.ExploreMode] : [resume, scene1, SceneStrings.ExploreMode];
        return scene switch
        {
            SceneStrings.StartMenu => Menu(SceneStrings.DesktopScene1),
            SceneStrings.ScenesMainMenu => Menu(SceneStrings.Scene1),
            SceneStrings.DesktopScene1 or SceneStrings.Scene1 => [SceneStrings.After(1)!],
            SceneStrings.ExploreMode => [.. Enumerable.Range(0, Explore.ExploreModeScene.Places.Length)
                .Where(p => p != explorePlace).Select(p => new SceneAhead(SceneStrings.ExploreMode, p))],
            null => [],
            _ => Enumerable.Range(2, SceneStrings.LastSceneNumber - 1).FirstOrDefault(i => TourProgress.SceneString(i) == scene) is var i and > 0
                ? [SceneStrings.After(i)!]
                : [],
        };
    }
}
