namespace SquadTrail.Desktop;

/// <summary>
/// A few plays under way at once for all the levels being proven, each free place given to the
/// lowest level waiting for one: the level the player reaches next is proven first, with every
/// place if need be, instead of sharing the worker evenly with the levels after it.
/// </summary>
internal sealed class NearestLevelFirst(int places)
{
    /// <summary>How often a waiting proof looks at its stop between wake-ups.</summary>
    private static readonly TimeSpan Nap = TimeSpan.FromMilliseconds(50);

    // Monitor's wait and pulse need a plain object's lock.
    private readonly object _gate = new();
    private readonly List<int> _waiting = new();
    private int _free = places;

    /// <summary>Plays waiting for a place now: how a test knows a taker is queued, whatever the machine's speed.</summary>
    internal int Waiting
    {
        get
        {
            lock (_gate) return _waiting.Count;
        }
    }

    /// <summary>Waits for a place for a play of <paramref name="level"/>; false when stopped first.</summary>
    public bool Take(int level, CancellationToken stop)
    {
        lock (_gate)
        {
            _waiting.Add(level);
            try
            {
                while (_free == 0 || _waiting.Min() != level)
                {
                    if (stop.IsCancellationRequested) return false;
                    Monitor.Wait(_gate, Nap);
                }
                _free--;
                return true;
            }
            finally
            {
                _waiting.Remove(level);
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>A play taken with <see cref="Take"/> has ended.</summary>
    public void Give()
    {
        lock (_gate)
        {
            _free++;
            Monitor.PulseAll(_gate);
        }
    }
}
