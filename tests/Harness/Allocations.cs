namespace DorvaneTour.Testing;

/// <summary>Bytes a piece of steady-state work allocates on this thread.</summary>
public static class Allocations
{
    /// <summary>
    /// The fewest bytes allocated over several rounds of the work. A real per-frame allocation shows in
    /// every round; a one-off of the runtime (a method recompiled at a higher tier) does not.
    /// </summary>
    public static long Steady(Action work, int rounds = 3)
    {
        var least = long.MaxValue;
        for (var r = 0; r < rounds && least > 0; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
