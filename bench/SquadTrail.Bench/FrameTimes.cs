using System.Globalization;
using SquadTrail.Desktop;

namespace SquadTrail.Bench;

/// <summary>
/// Hitches in the window: the automatic player plays the heaviest shipped level (12) from its
/// start, recorded, and the frame times the recording holds are summed up: their median, 90th and
/// 99th percentiles and the longest, the 99th against the median (target: within 1.5x), and the
/// slowest frames by number, so a spike at the level's start shows as such. The game also writes
/// each frame's phases (--frame-phases): the median and 99th percentile of each phase, the frames
/// with a garbage collection and their pauses, and what each slowest frame spent its time on.
/// Twice: as a player first plays it, with the offer of new levels not yet answered, so the
/// proofs of the levels after it run beside it (<see cref="Game.ProvenLevels"/>); and with the offer
/// answered no, so the level runs alone.
/// </summary>
internal static class FrameTimes
{
    public const int Level = 12;
    private const double TargetP99ToMedian = 1.5;
    private const int Slowest = 5;

    private const string Pending = "the new-levels offer pending: the proofs of the next levels run beside it";
    private const string Answered = "the offer answered: no proofs beside it";
    private static readonly Dictionary<string, int> AnsweredStore = new() { [Game.NewLevelsOffer.AnsweredKey] = 1 };

    public static void Measure(string game, string frames)
    {
        Measure(game, frames, Pending, new Dictionary<string, int>());
        Measure(game, frames, Answered, AnsweredStore);
    }

    /// <summary>
    /// The offer pending, this build and <paramref name="against"/> (another build's game) in turns,
    /// the order swapped each turn so that a machine's changing load falls on both; then each
    /// build's p99/median over the turns, and this build's with the offer answered, once.
    /// </summary>
    public static void Compare(string game, string against, string frames, int turns)
    {
        var ratios = new Dictionary<string, List<double>> { ["this build"] = [], [against] = [] };
        for (int turn = 1; turn <= turns; turn++)
        {
            string[] order = turn % 2 == 1 ? [game, against] : [against, game];
            foreach (var build in order)
            {
                var name = build == game ? "this build" : against;
                ratios[name].Add(Measure(build, frames, $"{name}, turn {turn}: {Pending}", new Dictionary<string, int>()));
            }
        }
        double alone = Measure(game, frames, $"this build: {Answered}", AnsweredStore);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p99/median, offer answered {alone:F2}   (this build, no proofs beside it)"));
        foreach (var (name, values) in ratios)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p99/median, offer pending  {string.Join(", ", values.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)))}   ({name})"));
        }
    }

    /// <returns>The 99th percentile frame time against the median.</returns>
    private static double Measure(string game, string frames, string setting, IReadOnlyDictionary<string, int> stored)
    {
        var folder = Directory.CreateTempSubdirectory("squadtrail-frame-times-").FullName;
        try
        {
            var run = Path.Combine(folder, "level.rep");
            var phasesFile = Path.Combine(folder, "phases.csv");
            var played = DrawBenchmark.RunGameWithSettings(game, stored,
                "--autoplay", "--level", Level.ToString(CultureInfo.InvariantCulture), "--frames", frames, "--record", run, "--frame-phases", phasesFile);
            // The frames the start stepped before the window showed were not drawn: the times begin after them.
            var times = ReplayFile.Read(run).Frames.Skip(played.UnseenFrames).Select(f => (double)f.Delta * 1000.0).ToArray();
            return Print(times, PhaseRows(phasesFile), setting);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A drawn frame's phases (the columns of <see cref="FramePhases.Header"/> after the frame's number).
    /// Row i is the frame whose time is the recording's i-th: both are the frame clock's, swap to swap.
    /// </summary>
    internal static double[][] PhaseRows(string file) =>
        File.ReadLines(file).Skip(1).Select(line => line.Split(',').Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToArray();

    private static readonly string[] PhaseNames = ["input", "step", "draw list", "draw", "swap"];

    // Columns of a phase row: the frame's time, the phases in PhaseNames' order, collections of generations 0 to 2, their pauses.
    private const int FirstPhase = 1;
    private const int FirstCollection = FirstPhase + 5;
    private const int Pauses = FirstCollection + 3;

    private static double Print(double[] times, double[][] phases, string setting)
    {
        var sorted = times.Order().ToArray();
        double median = At(sorted, 0.5), p90 = At(sorted, 0.9), p99 = At(sorted, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {Level} frame times     median {median:F1} ms   p90 {p90:F1}   p99 {p99:F1}   longest {sorted[^1]:F1}   p99/median {p99 / median:F2}   (target within {TargetP99ToMedian:F1}; {times.Length} frames of a recorded run, automatic player; {setting})"));
        var rows = phases.Take(times.Length).ToArray();
        var byPhase = PhaseNames.Select((name, i) =>
        {
            var values = rows.Select(r => r[FirstPhase + i]).Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"{name} {At(values, 0.5):F1}/{At(values, 0.99):F1}");
        });
        int collected = rows.Count(r => r[FirstCollection] + r[FirstCollection + 1] + r[FirstCollection + 2] > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  phases, median/p99 ms    {string.Join("   ", byPhase)}   collections in {collected} frames, {rows.Sum(r => r[Pauses]):F0} ms paused in all"));
        var slowest = times.Select((ms, i) => (Ms: ms, Frame: i + 1)).OrderByDescending(f => f.Ms).Take(Slowest);
        Console.WriteLine("  slowest frames          " + string.Join("   ", slowest.Select(f => string.Create(CultureInfo.InvariantCulture, $"#{f.Frame} {f.Ms:F1} ms{Spent(rows, f.Frame)}"))));
        return p99 / median;
    }

    /// <summary>What a frame spent most of its time on: its two longest phases and its collections' pause.</summary>
    private static string Spent(double[][] rows, int frame)
    {
        if (frame > rows.Length) return "";
        var row = rows[frame - 1];
        var longest = PhaseNames.Select((name, i) => (Name: name, Ms: row[FirstPhase + i])).OrderByDescending(p => p.Ms).Take(2);
        string parts = string.Join(", ", longest.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Name} {p.Ms:F0}")));
        return row[Pauses] > 0 ? string.Create(CultureInfo.InvariantCulture, $" ({parts}, collections {row[Pauses]:F0})") : $" ({parts})";
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double At(double[] sorted, double share) => sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}
