namespace DorvaneTour.Scenes.Art;

/// <summary>The art every scene shares, made ahead of the first build so that building a scene only places it.</summary>
public static class ArtKit
{
    // The valley's geometry takes about as long as all the pictures together.
    private const int ValleyWeight = 8;

    /// <summary>The kit's places in the order of the tour, so the next one is usually ready first.</summary>
    private static readonly Action[] Places =
    [
        WrenmoorHouse.Prepare, Trailhead.Prepare, TransportCorridor.Prepare, ZincTown.Prepare, DyingForest.Prepare,
        KettlebackMountain.Prepare,
    ];

    /// <summary>
    /// Makes the shared pictures and meshes side by side on the thread pool (they touch no world), reporting
    /// the share done (0 … 1) from whichever thread finished a piece, and returns once the pictures and the
    /// valley are made. The other places' meshes go on being made on the pool meanwhile: the returned task
    /// ends when they are done (a build that comes first waits for its own place, it is not made twice).
    /// Cheap once done: everything is kept.
    /// </summary>
    public static Task Prepare(Action<float>? progress = null)
    {
        var total = Pictures.All.Count + ValleyWeight;
        var done = 0;
        void Done(int weight)
        {
            var now = Interlocked.Add(ref done, weight);
            progress?.Invoke(now / (float)total);
        }
        var valley = Task.Run(() => { BridgeValley.Prepare(); Done(ValleyWeight); });
        Parallel.ForEach(Pictures.All, p => { _ = p.Sprite; Done(1); });
        valley.Wait();
        // Started only now, so that they do not hold up what the first scene waits for.
        return Task.WhenAll(Places.Select(Task.Run));
    }
}
