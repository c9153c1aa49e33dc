using System.Globalization;
using SquadTrail.Desktop;

namespace SquadTrail.Bench;

/// <summary>
/// The window's frames where levels start: the automatic player plays level 12 and the new levels
/// after it under Xvfb, and the game writes every drawn frame's time by phase (--frame-phases),
/// marking the frames that did a coming level's load ahead and the one whose step loaded it. Each
/// start's longest frame, from its first frame of load ahead to a few after the load, is set
/// against the median of the frames away from any start (target: within 1.5x).
/// </summary>
public sealed class LevelStartBenchmark : IBenchmark
{
    private const double Target = 1.5;
    /// <summary>Frames after a load that count as the level's start: its first draws and first physics steps.</summary>
    private const int AfterLoad = 5;
    /// <summary>Frames around a start left out of the steady ones.</summary>
    private const int Margin = 30;

    public string Name => "levelstart";

    public string Description => "the window from level 12 into the generated levels: the frames at each level start vs. a steady frame (--frames N, default 9000; --game DLL, default the copy beside the benchmark)";

    public int Run(string[] args)
    {
        int frames = int.Parse(Option(args, "--frames") ?? "9000", CultureInfo.InvariantCulture);
        var game = Option(args, "--game") ?? Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll");
        var folder = Directory.CreateTempSubdirectory("squadtrail-level-start-").FullName;
        try
        {
            var phases = Path.Combine(folder, "phases.csv");
            DrawBenchmark.RunGame(Path.GetFullPath(game),
                "--autoplay", "--endless", "--level", "12", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-phases", phases);
            Print(FrameTimes.PhaseRows(phases));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>Columns of a phase row (the phases file's, after the frame's number).</summary>
    private const int Ms = 0, Gen0 = 6, Gen1 = 7, Gen2 = 8, Work = 10;

    private static void Print(double[][] rows)
    {
        // The first frames are the window's first draws; a level's start is its own.
        var nearStart = new bool[rows.Length];
        for (int i = 0; i < Math.Min(3, rows.Length); i++) nearStart[i] = true;
        var starts = new List<(int From, int To)>();
        for (int frame = 0; frame < rows.Length; frame++)
        {
            if (rows[frame][Work] != (double)FrameWork.Load) continue;
            int from = frame;
            while (from > 0 && rows[from - 1][Work] == (double)FrameWork.Ahead) from--;
            int to = Math.Min(frame + AfterLoad, rows.Length - 1);
            starts.Add((from, to));
            for (int i = Math.Max(0, from - Margin); i <= Math.Min(to + Margin, rows.Length - 1); i++) nearStart[i] = true;
        }
        var steady = rows.Where((_, i) => !nearStart[i]).Select(r => r[Ms]).Order().ToArray();
        if (steady.Length == 0 || starts.Count == 0)
        {
            Console.WriteLine($"no level started in {rows.Length} frames; give more --frames");
            return;
        }
        double median = steady[steady.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady frame            median {median:F1} ms over {steady.Length} frames (p90 {steady[(int)(steady.Length * 0.9)]:F1})"));
        int number = 0;
        foreach (var (from, to) in starts)
        {
            var start = rows.Skip(from).Take(to - from + 1).ToArray();
            int ahead = start.Count(r => r[Work] == (double)FrameWork.Ahead);
            var shown = start.Select(r => r[Ms].ToString("F1", CultureInfo.InvariantCulture) + (r[Work] == (double)FrameWork.Load ? "L" : "") + (r[Gen0] + r[Gen1] + r[Gen2] > 0 ? "*" : ""));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level start {++number} (frame {from + 1}, {ahead} frames of its load done ahead)  {string.Join(" ", shown)} ms   longest {start.Max(r => r[Ms]) / median:F2}x the median (target within {Target:F1}; L the load's step, * a garbage collection)"));
        }
    }
}
