using System.Diagnostics;
using System.Globalization;

namespace SquadTrail.Desktop;

/// <summary>The parts of a window frame that <see cref="FramePhases"/> times, in the order a frame runs them.</summary>
internal enum FramePhase
{
    /// <summary>Keys, pad and pointer read and fed to the game.</summary>
    Input,

    /// <summary>The engine's step: the game's code and its physics.</summary>
    Step,

    /// <summary>The draw list gathered from the scene.</summary>
    DrawList,

    /// <summary>The renderer's calls to the graphics library.</summary>
    Draw,

    /// <summary>The frame's end: the software rasteriser finishes the picture and the buffers swap.</summary>
    Swap,
}

/// <summary>What a frame's step phase did: a frame of play, a share of a level's load done ahead (no step), or the step that loaded a level.</summary>
internal enum FrameWork
{
    Play,
    Ahead,
    Load,
}

/// <summary>
/// The --frame-phases option: each drawn frame's time split by <see cref="FramePhase"/>, with the
/// garbage collections that ran in it, written to a file when the window closes, to see what a slow
/// frame spent its time on. A row is one frame as the window's frame clock counts it, from one buffer
/// swap to the next: the input, step and draw list that came before the frame was drawn, then its
/// drawing and swap (the first row's step and draw list are the start's, which ran before the window
/// showed: zero); its last column says what its step did (<see cref="FrameWork"/>: 0 play, 1 a
/// share of a level's load done ahead instead of a step, 2 the step that loaded a level). Rows are
/// kept in a list made big enough for the frames asked for, so timing adds no allocation to a
/// frame of such a run.
/// </summary>
internal sealed class FramePhases(string path, int expectedFrames)
{
    public const string Header = "frame,ms,input_ms,step_ms,drawlist_ms,draw_ms,swap_ms,gc0,gc1,gc2,gc_pause_ms,work";

    private const int PhaseCount = (int)FramePhase.Swap + 1;

    private readonly List<double> _rows = new(expectedFrames * RowLength);
    private readonly double[] _current = new double[PhaseCount];
    private long _lastMark = Stopwatch.GetTimestamp();
    private long _frameStart = Stopwatch.GetTimestamp();
    private readonly int[] _collections = new int[3];
    private TimeSpan _pauses = GC.GetTotalPauseDuration();
    private FrameWork _work;

    /// <summary>A row: the frame's time, its phases, its collections of each generation and their pauses, and what its step did.</summary>
    private const int RowLength = 1 + PhaseCount + 4 + 1;

    /// <summary>The step phase ended, having done <paramref name="work"/>.</summary>
    public void Mark(FramePhase phase, FrameWork work)
    {
        _work = work;
        Mark(phase);
    }

    /// <summary>The time since the last mark went to <paramref name="phase"/>; a frame's marks end with <see cref="FramePhase.Swap"/>.</summary>
    public void Mark(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        _current[(int)phase] += Stopwatch.GetElapsedTime(_lastMark, now).TotalMilliseconds;
        _lastMark = now;
        if (phase == FramePhase.Swap) EndFrame(now);
    }

    private void EndFrame(long now)
    {
        _rows.Add(Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds);
        foreach (double ms in _current) _rows.Add(ms);
        for (int generation = 0; generation < _collections.Length; generation++)
        {
            int count = GC.CollectionCount(generation);
            _rows.Add(count - _collections[generation]);
            _collections[generation] = count;
        }
        var pauses = GC.GetTotalPauseDuration();
        _rows.Add((pauses - _pauses).TotalMilliseconds);
        _pauses = pauses;
        _rows.Add((int)_work);
        _work = FrameWork.Play;
        Array.Clear(_current);
        _frameStart = now;
    }

    /// <summary>Writes the rows to the option's file as comma-separated values under <see cref="Header"/>.</summary>
    public void Write() => PathOption.Use("--frame-phases", path, "the frame times cannot be written there", () =>
    {
        using var file = new StreamWriter(path);
        file.WriteLine(Header);
        for (int row = 0; row * RowLength < _rows.Count; row++)
        {
            file.Write((row + 1).ToString(CultureInfo.InvariantCulture));
            for (int column = 0; column < RowLength; column++)
            {
                file.Write(',');
                file.Write(_rows[row * RowLength + column].ToString("0.###", CultureInfo.InvariantCulture));
            }
            file.WriteLine();
        }
        return true;
    });
}
