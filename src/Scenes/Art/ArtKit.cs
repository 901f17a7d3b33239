namespace DorvaneTour.Scenes.Art;

/// <summary>The art every scene shares, made ahead of the first build so that building a scene only places it.</summary>
public static class ArtKit
{
    // The valley's geometry takes about as long as all the pictures together.
    private const int ValleyWeight = 8;

    private static readonly ParallelOptions PictureReaders = new() { MaxDegreeOfParallelism = 2 };

    /// <summary>The kit's places in the order of the tour, so the next one is usually ready first.</summary>
    private static readonly Action[] Places =
    [
        WrenmoorHouse.Prepare, Trailhead.Prepare, TransportCorridor.Prepare, ZincTown.Prepare, DyingForest.Prepare,
        KettlebackMountain.Prepare,
    ];

    /// <summary>
    /// Makes the shared pictures and meshes side by side on the thread pool (they touch no world), reporting
    /// the share done (0 … 1) from whichever thread finished a piece, and returns once the pictures and the
    /// valley are made. The other places' meshes are then made on the pool, once <paramref name="holdPlaces"/>
    /// is done (at once without it): the returned task ends when they are done (a build that comes first
    /// makes or waits for its own place, it is not made twice). Cheap once done: everything is kept.
    /// </summary>
    public static Task Prepare(Action<float>? progress = null, Task? holdPlaces = null)
    {
        var total = Pictures.All.Count + ValleyWeight;
        var done = 0;
        void Done(int weight)
        {
            var now = Interlocked.Add(ref done, weight);
            progress?.Invoke(now / (float)total);
        }
        var valley = Task.Run(() => { BridgeValley.Prepare(); Done(ValleyWeight); });
        // Two at a time: read on every core they slow the window's opening on a busy machine (measured 30-60 ms
        // later), and two still finish with the valley.
        Parallel.ForEach(Pictures.All, PictureReaders, p => { _ = p.Sprite; Done(1); });
        valley.Wait();
        // Started only now, so that they do not hold up what the first scene waits for; a caller holds them
        // back while it builds and draws its first scene: on a busy machine they would slow its main thread.
        return InOrderAfter(holdPlaces, Places);
    }

    /// <summary>
    /// Makes whatever of the shared art is not made yet, and waits for what is being made on the pool: for a
    /// reading of the heap that must not take the art made after it for growth.
    /// </summary>
    public static void MakeAll()
    {
        try { Prepare().Wait(); }
        catch (AggregateException) { /* a place that cannot be made is reported by the build that needs it */ }
    }

    /// <summary><see cref="InOrder"/> once <paramref name="hold"/> is done, however it ended (at once without it).</summary>
    public static Task InOrderAfter(Task? hold, IReadOnlyList<Action> places) =>
        hold is null ? InOrder(places) : hold.ContinueWith(_ => InOrder(places), TaskScheduler.Default).Unwrap();

    /// <summary>
    /// Makes the first place on its own, then the others side by side: the first scene of the tour can be
    /// asked for a moment after the start menu shows, and on a busy machine the others would slow it down.
    /// A place that fails does not stop the rest; the task reports it at the end.
    /// </summary>
    public static async Task InOrder(IReadOnlyList<Action> places)
    {
        if (places.Count == 0) return;
        var first = Task.Run(places[0]);
        try { await first.ConfigureAwait(false); }
        catch (Exception) when (places.Count > 1) { /* reported below with the others */ }
        await Task.WhenAll([first, .. places.Skip(1).Select(Task.Run)]).ConfigureAwait(false);
    }
}
