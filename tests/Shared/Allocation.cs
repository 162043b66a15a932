namespace Brisvane.Testing;

/// <summary>What a piece of play allocates, measured so that the runtime growing a cache of its own once does not count.</summary>
internal static class Allocation
{
    /// <summary>
    /// The least bytes one round allocated, over up to three rounds of <paramref name="round"/>: an
    /// allocation made every round shows in each, a one-time growth of the runtime's caches in one only.
    /// </summary>
    public static long LeastPerRound(Action round)
    {
        long least = long.MaxValue;
        for (int i = 0; i < 3 && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
