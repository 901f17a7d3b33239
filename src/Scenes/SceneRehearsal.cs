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
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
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

    /// <summary>Raised on the pool's thread when a rehearsal has finished.</summary>
    public event Action<Rehearsed>? Finished;

    /// <summary>The rehearsals finished so far, in order.</summary>
    public IReadOnlyList<Rehearsed> Done
    {
        get { lock (_gate) return _done.ToArray(); }
    }

    /// <summary>Ends when every rehearsal asked for so far has finished.</summary>
    public Task Idle
    {
        get { lock (_gate) return _last; }
    }

    /// <summary>Queues the scenes (paths or bare names), one after the other; a scene asked for before is skipped.</summary>
    public void Ahead(IEnumerable<string> scenes)
    {
        foreach (var scene in scenes)
        {
            if (_catalogue.Find(scene) is not { } entry) continue;
            lock (_gate)
            {
                if (!_asked.Add(entry.Path)) continue;
                // One at a time: a rehearsal is a build's worth of work, and the tour plays on the other cores.
                _last = _last.ContinueWith(_ => Rehearse(entry.Path), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
    }

    private void Rehearse(string path)
    {
        var result = Build(_variant, path);
        lock (_gate) _done.Add(result);
        Finished?.Invoke(result);
    }

    /// <summary>
    /// Builds the scene in a new world as the tour would load it, with its first frame's start calls, and
    /// reports what it held. Nothing is logged anywhere but in that world, and nothing is saved.
    /// </summary>
    public static Rehearsed Build(TourVariant variant, string path)
    {
        var world = new World();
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
            foreach (var r in world.Query<MeshRenderer>()) if (r.mesh is { } m) meshes.Add(m);
            foreach (var r in world.Query<SpriteRenderer>()) if (r.sprite is { } s) sprites.Add(s);
            foreach (var i in world.Query<Image>()) if (i.sprite is { } s) sprites.Add(s);
            return new Rehearsed(path, world.Objects.Count, [.. meshes], [.. sprites], null);
        }
        catch (Exception e)
        {
            // A scene that cannot be built says so when the tour loads it; here it only warms nothing.
            return new Rehearsed(path, 0, [], [], e.Message);
        }
    }

    /// <summary>
    /// Where the player usually goes from a scene: on from a narrated scene to the next, from a menu into the
    /// story or to the scene kept to continue at. Explore mode and previews lead nowhere in particular.
    /// </summary>
    public static IReadOnlyList<string> Next(string scene, KeyValueStore settings)
    {
        var resume = TourProgress.ResumeScene(settings) is { } n ? TourProgress.SceneString(n) : null;
        return scene switch
        {
            SceneStrings.StartMenu => resume is null ? [SceneStrings.DesktopScene1] : [resume, SceneStrings.DesktopScene1],
            SceneStrings.ScenesMainMenu => resume is null ? [SceneStrings.Scene1] : [resume, SceneStrings.Scene1],
            SceneStrings.DesktopScene1 or SceneStrings.Scene1 => [SceneStrings.After(1)!],
            _ => Enumerable.Range(2, SceneStrings.LastSceneNumber - 1).FirstOrDefault(i => TourProgress.SceneString(i) == scene) is var i and > 0
                ? [SceneStrings.After(i)!]
                : [],
        };
    }
}
