using System.Diagnostics;
using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// <c>--autoplay --report FILE</c>: plays the chosen levels headless with each seed, in chains as a
/// person plays (or each fresh with <c>--report-fresh</c>), on <c>--jobs</c> threads with an engine each,
/// and writes the balance table, the same for any number of threads but for what the physics library's
/// process-wide numbering of bodies moves (an ending by a frame, now and then a close fight). Each line of progress names the
/// play that ended and how many are done of how many, and the time left. Every play has a settings
/// store in memory, so no data folder is read or written and the player's progress stays as it was.
/// </summary>
public static class ReportLoop
{
    /// <returns>0 when every play ended with a result; 1 when one got stuck (the table still says so).</returns>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var path = options.ReportPath ?? throw new ArgumentException("A report run needs a report path.", nameof(options));
        var content = GameContent.Open(GameSession.ContentRoot, typeof(ReportLoop).Assembly);
        // With new levels on, every level past the list has one of its own.
        var levels = Levels(options, options.Endless ? OptionsParser.MaxListedLevel : LevelTrial.LevelCount(content));
        // Proofs write their lines from the pool's threads, beside the report's own.
        var lines = TextWriter.Synchronized(output);
        using var proofs = options.Endless ? new ProvenLevels(content, new MemorySettingsStore(), lines.WriteLine) : null;
        var madeLevels = proofs is null ? null : new WaitedProvenLevels(content, proofs);
        // A path that cannot take the table fails now, not after every level has been played.
        PathOption.Use("--report", path, "the report cannot be written there", () => { BalanceReport.CheckWritable(path); return path; });
        var seeds = Enumerable.Range(0, options.Seeds).Select(i => unchecked(options.Seed + i)).ToArray();
        var watch = Stopwatch.StartNew();
        var rows = BalanceReport.Gather(content, levels, seeds, options.ReportFresh, options.Jobs, (run, progress) => output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {run.Level} seed {run.Seed}: {run.Outcome.ToString().ToLowerInvariant()} in {run.Seconds:F1} s, {run.Kills} kills, {run.Left} of {run.Freed} freed left ({Progress(progress)})")), madeLevels);
        var table = BalanceReport.Markdown(rows, seeds, options.ReportFresh);
        PathOption.Use("--report", path, "the report cannot be written there", () => { BalanceReport.Write(path, table); return path; });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Report of {levels.Count} levels x {seeds.Length} seeds written to {Path.GetFullPath(path)} in {watch.Elapsed.TotalSeconds:F1} s on {options.Jobs} {(options.Jobs == 1 ? "thread" : "threads")}."));
        return rows.Any(row => row.Stuck > 0) ? 1 : 0;
    }

    /// <summary>"play 12 of about 48, 1:05 left": a chain's retries and early end move its total as it plays.</summary>
    private static string Progress(ReportProgress progress)
    {
        var left = progress.Left;
        return string.Create(CultureInfo.InvariantCulture,
            $"play {progress.Done} of {(progress.Exact ? "" : "about ")}{progress.Expected}, {(int)left.TotalMinutes}:{left.Seconds:00} left");
    }

    private static IReadOnlyList<int> Levels(DesktopOptions options, int levelCount)
    {
        if (options.ReportLevels is { } listed)
        {
            if (listed[^1] > levelCount) throw new OptionsException($"--report-levels: there is no level {listed[^1]}; the game has {levelCount}");
            return listed;
        }
        if (options.Levels is int first && first > levelCount) throw new OptionsException($"--levels: there are only {levelCount} levels, not {first}");
        return Enumerable.Range(1, options.Levels ?? levelCount).ToArray();
    }
}
