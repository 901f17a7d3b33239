namespace DorvaneTour.Scenes.Art;

/// <summary>The art every scene shares, made ahead of the first build so that building a scene only places it.</summary>
public static class ArtKit
{
    // The valley's geometry takes about as long as all the pictures together.
    private const int ValleyWeight = 8;

    /// <summary>
    /// Makes the shared pictures and meshes side by side on the thread pool (they touch no world), reporting
    /// the share done (0 … 1) from whichever thread finished a piece. Cheap once done: everything is kept.
    /// </summary>
    public static void Prepare(Action<float>? progress = null)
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
    }
}
