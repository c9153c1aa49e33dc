using System.Diagnostics;

namespace SquadTrail.Game;

/// <summary>
/// Holds the proofs' threads for a short span after a level start, so the frame that builds the
/// level and its first drawn frames have the cores and the memory to themselves: a proof's engine
/// built or stepped then made the level start's frame several times longer (its threads' garbage
/// collections stop the window's thread too). A proof plays the same with or without a hold; it is
/// only done later.
/// </summary>
public sealed class LevelStartQuiet(TimeSpan span)
{
    /// <summary>Covers the load frame and the first draws of the level even on a slow, busy machine.</summary>
    public static readonly TimeSpan Span = TimeSpan.FromMilliseconds(600);

    private static readonly TimeSpan Nap = TimeSpan.FromMilliseconds(5);

    private long _quietUntil;

    public LevelStartQuiet() : this(Span) { }

    /// <summary>A level starts now: proofs pause at their next frame until the span has passed.</summary>
    public void LevelStarts() => Volatile.Write(ref _quietUntil, Stopwatch.GetTimestamp() + (long)(span.TotalSeconds * Stopwatch.Frequency));

    /// <summary>Called by a proof's thread between frames: returns at once, or when the span has passed or the proof is stopped.</summary>
    public void WaitWhileQuiet(CancellationToken stop)
    {
        while (Stopwatch.GetTimestamp() < Volatile.Read(ref _quietUntil) && !stop.IsCancellationRequested) stop.WaitHandle.WaitOne(Nap);
    }
}
