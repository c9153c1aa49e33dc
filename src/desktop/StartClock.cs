using System.Diagnostics;

namespace SquadTrail.Desktop;

/// <summary>
/// Time since the process started, the runtime's own start-up included: a stopwatch from Main plus
/// how long the runtime took to get there. Working that out reads the process' start time and the
/// time zone (a few milliseconds the first time), so it is done once, off the window's thread.
/// </summary>
public sealed class StartClock
{
    private readonly Stopwatch _sinceMain = Stopwatch.StartNew();
    private double _beforeMain;

    /// <summary>Call once, early, on any thread.</summary>
    public void MeasureRuntimeStart()
    {
        double sinceProcess = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        // The process' start time is kept in ticks of 10 ms, so it can come out after Main.
        _beforeMain = Math.Max(0, sinceProcess - _sinceMain.Elapsed.TotalMilliseconds);
    }

    public double MillisecondsSinceProcessStart => _beforeMain + _sinceMain.Elapsed.TotalMilliseconds;
}
