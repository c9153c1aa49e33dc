using System.Diagnostics;

namespace SquadTrail.Desktop;

/// <summary>
/// How long each frame of the window lasted: from one frame's buffer swap to the next one's, and for
/// the first frame from the start of its drawing. Raylib's own frame time counts the first frame
/// from the window's opening, so it took in the wait for the game's start as well; the game then
/// stepped a quarter of a second of play at once, a jump in the window's first moving frames.
/// Made as the first frame's drawing begins.
/// </summary>
internal sealed class FrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private TimeSpan _lastSwap;

    /// <summary>Call after each buffer swap: the seconds the frame just shown took.</summary>
    public float Lap()
    {
        var now = _watch.Elapsed;
        var frame = now - _lastSwap;
        _lastSwap = now;
        return (float)frame.TotalSeconds;
    }
}
