namespace Engine.Testing;

/// <summary>Measures what a piece of steady-state work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs the work several times and returns the fewest bytes any one run allocated. A real
    /// per-frame allocation shows in every run; a one-off (the JIT's tier-up, a lazy buffer met
    /// late on a busy machine) does not make a zero-allocation check flaky.
    /// </summary>
    public static long Least(Action work, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
