using System.Globalization;

namespace SquadTrail.Bench;

/// <summary>
/// The window's frames where levels start: the automatic player plays level 12 and the new levels
/// after it under Xvfb, and the game writes every drawn frame's time (--frame-times), marking the
/// frames that built a coming level ahead ("stage") and the one whose step loaded it ("load"). Each
/// start's longest frame, from its first frame built ahead to a few after the load, is set against
/// the median of the frames away from any start (target: within 1.5x).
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
            var times = Path.Combine(folder, "frames.txt");
            DrawBenchmark.RunGame(Path.GetFullPath(game),
                "--autoplay", "--endless", "--level", "12", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-times", times);
            Print(File.ReadLines(times));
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

    private static void Print(IEnumerable<string> lines)
    {
        var times = new List<double>();
        var marks = new List<string>();
        var loads = new List<(string Scene, int Frame)>();
        foreach (var line in lines)
        {
            var fields = line.Split(' ');
            times.Add(double.Parse(fields[0], CultureInfo.InvariantCulture));
            marks.Add(fields.Length > 1 ? fields[1] : "");
            if (fields.Length > 2 && fields[1] == "load") loads.Add((fields[2], times.Count - 1));
        }
        // The first frames are the window's first draws; a level's start is its own.
        var nearStart = new bool[times.Count];
        for (int i = 0; i < Math.Min(3, times.Count); i++) nearStart[i] = true;
        var starts = new List<(string Scene, int From, int To)>();
        foreach (var (scene, frame) in loads)
        {
            int from = frame;
            while (from > 0 && marks[from - 1] == "stage") from--;
            int to = Math.Min(frame + AfterLoad, times.Count - 1);
            starts.Add((scene, from, to));
            for (int i = Math.Max(0, from - Margin); i <= Math.Min(to + Margin, times.Count - 1); i++) nearStart[i] = true;
        }
        var steady = times.Where((_, i) => !nearStart[i]).Order().ToArray();
        if (steady.Length == 0 || starts.Count == 0)
        {
            Console.WriteLine($"no level started in {times.Count} frames; give more --frames");
            return;
        }
        double median = steady[steady.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady frame            median {median:F1} ms over {steady.Length} frames (p90 {steady[(int)(steady.Length * 0.9)]:F1})"));
        foreach (var (scene, from, to) in starts)
        {
            var start = times.Skip(from).Take(to - from + 1).ToArray();
            int ahead = marks.Skip(from).Take(to - from + 1).Count(m => m == "stage");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene} start (frame {from}, {ahead} built ahead)  {string.Join(" ", start.Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture)))} ms   longest {start.Max() / median:F2}x the median (target within {Target:F1})"));
        }
    }
}
