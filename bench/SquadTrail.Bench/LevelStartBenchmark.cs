using System.Globalization;

namespace SquadTrail.Bench;

/// <summary>
/// The window's frames where generated levels start: the automatic player plays level 12 and the new
/// levels after it under Xvfb, recorded; each "made" line of the recording follows the frame that
/// chose a generated level, whose scene loads in the next one. Each start's longest frame among the
/// few after its mark is set against the median of the frames away from any start (target: within 1.5x).
/// </summary>
public sealed class LevelStartBenchmark : IBenchmark
{
    private const double Target = 1.5;
    /// <summary>Frames after a mark that count as the level's start: the load, the first draw and the first physics steps.</summary>
    private const int StartFrames = 6;

    public string Name => "levelstart";

    public string Description => "the window from level 12 into the generated levels: the frames at each level start vs. a steady frame (--frames N, default 9000; --game DLL, default the copy beside the benchmark)";

    public int Run(string[] args)
    {
        int frames = int.Parse(Option(args, "--frames") ?? "9000", CultureInfo.InvariantCulture);
        var game = Option(args, "--game") ?? Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll");
        var folder = Directory.CreateTempSubdirectory("squadtrail-level-start-").FullName;
        try
        {
            var run = Path.Combine(folder, "levels.rep");
            DrawBenchmark.RunGame(Path.GetFullPath(game),
                "--autoplay", "--endless", "--level", "12", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--record", run);
            Print(File.ReadLines(run));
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
        var starts = new List<(int Level, int Frame)>();
        foreach (var line in lines)
        {
            var fields = line.Split(' ');
            if (fields[0] == "frame") times.Add(double.Parse(fields[1], CultureInfo.InvariantCulture) * 1000.0);
            else if (fields[0] == "made") starts.Add((int.Parse(fields[1], CultureInfo.InvariantCulture), times.Count));
        }
        // The first frames are the start's 0 and the window's first draws; a level's start is its own.
        var nearStart = new bool[times.Count];
        for (int i = 0; i < Math.Min(3, times.Count); i++) nearStart[i] = true;
        foreach (var (_, frame) in starts)
        {
            for (int i = frame; i < Math.Min(frame + StartFrames + 30, times.Count); i++) nearStart[i] = true;
        }
        var steady = times.Where((_, i) => !nearStart[i]).Order().ToArray();
        if (steady.Length == 0 || starts.Count == 0)
        {
            Console.WriteLine($"no generated level started in {times.Count} frames; give more --frames");
            return;
        }
        double median = steady[steady.Length / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"steady frame            median {median:F1} ms over {steady.Length} frames (p90 {steady[(int)(steady.Length * 0.9)]:F1})"));
        foreach (var (level, frame) in starts)
        {
            var start = times.Skip(frame).Take(StartFrames).ToArray();
            if (start.Length == 0) continue;
            double longest = start.Max();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level} start (frame {frame})  {string.Join(" ", start.Select(ms => ms.ToString("F1", CultureInfo.InvariantCulture)))} ms   longest {longest / median:F2}x the median (target within {Target:F1})"));
        }
    }
}
