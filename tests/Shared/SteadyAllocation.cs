namespace TestSupport;

/// <summary>What a repeated piece of work allocates on this thread once it is warm.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// The bytes each of three runs of <paramref name="cycle"/> allocates on this thread. What a cycle allocates in
    /// steady state shows in every one, while a log line a background thread of another test sends now and then
    /// (delivered on this thread) spoils only one: the cleanest of them is the cycle's own.
    /// </summary>
    public static long[] OfThreeCycles(Action cycle)
    {
        var bytes = new long[3];
        for (int i = 0; i < bytes.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            cycle();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }
}
