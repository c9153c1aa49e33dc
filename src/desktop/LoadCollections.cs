namespace SquadTrail.Desktop;

/// <summary>
/// Collects the youngest garbage of a level's load done ahead a little at a time, in each frame
/// that does some of it: the new scene's objects all survive their first collection, and one
/// collection that met the whole build held a frame up for tens of milliseconds (in the load's own
/// frame, too, when the build had filled the youngest generation). Each frame's collection meets
/// only what that frame built, and the load's frame starts with the youngest generation empty.
/// </summary>
internal sealed class LoadCollections
{
    private const long Share = 64 << 10;
    private long _collectedAt;

    /// <summary>After a turn's share of a load done ahead: collects when the load has made enough since the last time.</summary>
    public void AfterShare()
    {
        if (GC.GetAllocatedBytesForCurrentThread() - _collectedAt < Share) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        _collectedAt = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>A turn that steps instead: a load done ahead from the next turn counts what it makes from here, its first share included.</summary>
    public void Stepping() => _collectedAt = GC.GetAllocatedBytesForCurrentThread();
}
