using DorvaneTour.Platform;
using DorvaneTour.Scenes.Art;

namespace DorvaneTour.App;

/// <summary>
/// The art the scenes share, made on the cores from the moment the process starts (it touches no world),
/// so that the window can open meanwhile and the first build only places what is ready.
/// </summary>
internal sealed class ArtPreparation
{
    private readonly Task _task;
    private readonly TaskCompletionSource _firstSceneShown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private float _progress;

    private ArtPreparation(World world)
    {
        _task = Task.Run(() =>
        {
            try
            {
                // The other places are made behind the first scene once it shows; a build that needs one first
                // makes it, or waits for it.
                ArtKit.Prepare(p => Volatile.Write(ref _progress, MathF.Max(Volatile.Read(ref _progress), p)), _firstSceneShown.Task)
                    .ContinueWith(t => world.Log.Error($"Preparing the places' meshes failed: {t.Exception?.InnerException?.Message}"),
                        TaskContinuationOptions.OnlyOnFaulted);
            }
            catch (AggregateException e)
            {
                // The build then makes what it needs itself, or reports what it could not.
                world.Log.Error($"Preparing the scenes' art failed: {e.InnerException?.Message ?? e.Message}");
            }
        });
    }

    public static ArtPreparation Start(World world) => new(world);

    /// <summary>The share done, 0 … 1.</summary>
    public float Progress => Volatile.Read(ref _progress);

    public bool IsDone => _task.IsCompleted;

    /// <summary>The first scene is built and shown: the other places' meshes may now be made.</summary>
    public void FirstSceneShown() => _firstSceneShown.TrySetResult();

    /// <summary>Waits up to <paramref name="milliseconds"/>; true once done.</summary>
    public bool Wait(int milliseconds = Timeout.Infinite) => _task.Wait(milliseconds);
}
