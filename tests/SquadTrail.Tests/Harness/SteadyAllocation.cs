namespace SquadTrail.Tests.Harness;

/// <summary>
/// Bytes this thread allocates in a steady window of work. A steady cost shows in every window; what
/// the process shares (type and member caches, the runtime's first calls, Jitter's own pools, left in
/// another state by earlier tests of the run) can still grow once, in the first window, so up to three
/// windows are run, stopping at the first that allocates nothing.
/// </summary>
public static class SteadyAllocation
{
    /// <summary>Fails unless a window allocates nothing; returns how many windows ran.</summary>
    public static int AssertNone(Action window, string what)
    {
        var bytes = new List<long>();
        for (int i = 0; i < 3 && (bytes.Count == 0 || bytes[^1] != 0); i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(bytes[^1] == 0, $"bytes allocated in each window of {what}: {string.Join(", ", bytes)}");
        return bytes.Count;
    }
}
