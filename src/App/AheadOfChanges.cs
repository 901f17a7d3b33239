using DorvaneTour.App.Rendering;
using DorvaneTour.Platform;
using DorvaneTour.Scenes;

namespace DorvaneTour.App;

/// <summary>
/// Readies the scenes a player is likely to change to while the current one plays: a few frames after each
/// change they are built ahead off the main thread (<see cref="SceneRehearsal"/>), then their resident meshes go
/// to the graphics card a few pieces a frame. Never in the frames of a change itself: there the main thread
/// should have the machine, and a collection set off by the work ahead would land in its gap.
/// </summary>
internal sealed class AheadOfChanges
{
    /// <summary>Frames after a change before the scenes after it are built ahead.</summary>
    public const int FramesAfterChange = 10;

    private readonly World _world;
    private readonly UploadAhead _uploads = new();
    private IReadOnlyList<SceneRehearsal.SceneAhead>? _next;
    private int _wait;

    public AheadOfChanges(World world, TourVariant variant)
    {
        _world = world;
        Rehearsal = new SceneRehearsal(variant);
        Rehearsal.Finished += r => _uploads.Add(r.Meshes);
        world.Scenes.Loaded += _ =>
        {
            _next = SceneRehearsal.Next(world);
            _wait = FramesAfterChange;
        };
    }

    public SceneRehearsal Rehearsal { get; }

    /// <summary>At the end of every frame on the main thread, after any load it carried out.</summary>
    public void AfterFrame(Action<Mesh> upload)
    {
        if (_world.Scenes.IsLoadPending) return;
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_next is { } next)
        {
            _next = null;
            Rehearsal.Ahead(next);
        }
        _uploads.Step(upload);
    }
}
