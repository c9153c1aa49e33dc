using System.Diagnostics;
using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// <c>--autoplay --report FILE</c>: plays the chosen levels headless with each seed, in chains as a
/// person plays (or each fresh with <c>--report-fresh</c>), and writes the balance table. Every play has a settings store in memory, so no data folder is read or written
/// and the player's progress stays as it was.
/// </summary>
public static class ReportLoop
{
    /// <returns>0 when every play ended with a result; 1 when one got stuck (the table still says so).</returns>
    public static int Run(DesktopOptions options, TextWriter output)
    {
        var path = options.ReportPath ?? throw new ArgumentException("A report run needs a report path.", nameof(options));
        var scenes = new SceneLibrary(GameSession.ContentRoot, GameAssembly.Assembly, typeof(ReportLoop).Assembly);
        SoundBank.Default.RegisterWith(scenes.Clips);
        var levels = Levels(options, LevelTrial.LevelCount(scenes));
        // A path that cannot take the table fails now, not after every level has been played.
        PathOption.Use("--report", path, "the report cannot be written there", () => { BalanceReport.CheckWritable(path); return path; });
        var seeds = Enumerable.Range(0, options.Seeds).Select(i => unchecked(options.Seed + i)).ToArray();
        var watch = Stopwatch.StartNew();
        var rows = BalanceReport.Gather(scenes, levels, seeds, options.ReportFresh, run => output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {run.Level} seed {run.Seed}: {run.Outcome.ToString().ToLowerInvariant()} in {run.Seconds:F1} s, {run.Kills} kills, {run.Left} of {run.Freed} freed left")));
        var table = BalanceReport.Markdown(rows, seeds, options.ReportFresh);
        PathOption.Use("--report", path, "the report cannot be written there", () => { BalanceReport.Write(path, table); return path; });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Report of {levels.Count} levels x {seeds.Length} seeds written to {Path.GetFullPath(path)} in {watch.Elapsed.TotalSeconds:F1} s."));
        return rows.Any(row => row.Stuck > 0) ? 1 : 0;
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
