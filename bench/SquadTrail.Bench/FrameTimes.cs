using System.Globalization;
using SquadTrail.Desktop;

namespace SquadTrail.Bench;

/// <summary>
/// Hitches in the window: the automatic player plays the heaviest shipped level (12) from its
/// start, recorded, and the frame times the recording holds are summed up: their median, 90th and
/// 99th percentiles and the longest, the 99th against the median (target: within 1.5x), and the
/// slowest frames by number, so a spike at the level's start shows as such.
/// </summary>
internal static class FrameTimes
{
    public const int Level = 12;
    private const double TargetP99ToMedian = 1.5;
    private const int Slowest = 5;

    public static void Measure(string game, string frames)
    {
        var folder = Directory.CreateTempSubdirectory("squadtrail-frame-times-").FullName;
        try
        {
            var run = Path.Combine(folder, "level.rep");
            var played = DrawBenchmark.RunGame(game, "--autoplay", "--level", Level.ToString(CultureInfo.InvariantCulture), "--frames", frames, "--record", run);
            // The frames the start stepped before the window showed were not drawn: the times begin after them.
            Print(ReplayFile.Read(run).Frames.Skip(played.UnseenFrames).Select(f => (double)f.Delta * 1000.0).ToArray());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Print(double[] times)
    {
        var sorted = times.Order().ToArray();
        double median = At(sorted, 0.5), p90 = At(sorted, 0.9), p99 = At(sorted, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {Level} frame times     median {median:F1} ms   p90 {p90:F1}   p99 {p99:F1}   longest {sorted[^1]:F1}   p99/median {p99 / median:F2}   (target within {TargetP99ToMedian:F1}; {times.Length} frames of a recorded run, automatic player)"));
        var slowest = times.Select((ms, i) => (Ms: ms, Frame: i + 1)).OrderByDescending(f => f.Ms).Take(Slowest);
        Console.WriteLine("  slowest frames          " + string.Join("   ", slowest.Select(f => string.Create(CultureInfo.InvariantCulture, $"#{f.Frame} {f.Ms:F1} ms"))));
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double At(double[] sorted, double share) => sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
