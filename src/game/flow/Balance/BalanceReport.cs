using System.Globalization;
using System.Text;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The balance report: the chosen levels played by the automatic player with each seed, summed up
/// per level and written as a Markdown table. By default each seed plays one chain, as a person
/// plays (<see cref="LevelTrial.PlayChain"/>: levels 1 to the highest chosen one in one engine, a
/// loss retried); fresh plays give every chosen level an engine of its own per seed instead. Chains
/// (or fresh plays) may run on several threads, one engine each, for the same rows but for what the
/// physics library's process-wide numbering of bodies moves (an ending by a frame, now and then a close fight).
/// </summary>
public static class BalanceReport
{
    /// <param name="fresh">Each level from a fresh start rather than after the levels before it.</param>
    /// <param name="jobs">Threads to play on, one engine each; the rows depend on it only through the physics' numbering of bodies.</param>
    /// <param name="played">Told of each play as it ends, with the report's progress, one play at a time (from the threads that play).</param>
    /// <param name="madeLevels">Where levels past the list come from, from any thread (new levels after the last); null: the list goes round.</param>
    public static IReadOnlyList<LevelBalance> Gather(GameContent content, IReadOnlyList<int> levels, IReadOnlyList<int> seeds, bool fresh = false, int jobs = 1,
        Action<LevelTrialResult, ReportProgress>? played = null, IMadeLevels? madeLevels = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(seeds);
        if (seeds.Count == 0) throw new ArgumentException("A report needs at least one seed.", nameof(seeds));
        if (levels.Count == 0) throw new ArgumentException("A report needs at least one level.", nameof(levels));
        IReadOnlyList<LevelTrialResult>[] units;
        if (fresh)
        {
            // Level by level, each with every seed: the order a single thread plays them in.
            var work = new ReportJobs(Enumerable.Repeat(1, levels.Count * seeds.Count).ToArray(), exact: true, played);
            units = work.Run(jobs, (unit, tell) =>
            {
                var play = LevelTrial.Play(content, levels[unit / seeds.Count], seeds[unit % seeds.Count], madeLevels);
                tell(play);
                return [play];
            }, _ => 0);
        }
        else
        {
            int last = levels.Max();
            var work = new ReportJobs(Enumerable.Repeat(last, seeds.Count).ToArray(), exact: false, played);
            // After a win the levels above it are to come; after a loss the level again (a retry) and those above.
            units = work.Run(jobs, (unit, tell) => LevelTrial.PlayChain(content, 1, last, seeds[unit], played: tell, madeLevels: madeLevels),
                play => play.Outcome switch
                {
                    TrialOutcome.Win => last - play.Level,
                    TrialOutcome.Lose => last - play.Level + 1,
                    _ => 0,
                });
        }
        var plays = new Dictionary<int, List<LevelTrialResult>>();
        foreach (int level in levels) plays[level] = new List<LevelTrialResult>(seeds.Count);
        foreach (var unit in units)
        {
            foreach (var play in unit)
            {
                if (plays.TryGetValue(play.Level, out var ofLevel)) ofLevel.Add(play);
            }
        }
        // A level that no chain reached (each ended before it) has no row.
        return levels.Where(level => plays[level].Count > 0).Select(level => LevelBalance.Of(plays[level])).ToArray();
    }

    public static string Markdown(IReadOnlyList<LevelBalance> rows, IReadOnlyList<int> seeds, bool fresh = false)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(seeds);
        var text = new StringBuilder();
        string seedList = string.Join(", ", seeds);
        if (fresh)
        {
            text.Append(CultureInfo.InvariantCulture, $"Automatic player, each level from a fresh start, {seeds.Count} {(seeds.Count == 1 ? "seed" : "seeds")} per level ({seedList}). ");
        }
        else
        {
            int last = rows.Count == 0 ? 0 : rows.Max(row => row.Level);
            text.Append(CultureInfo.InvariantCulture,
                $"Automatic player, one chain of levels 1 to {last} per seed in one engine, as a person plays them (a loss retried up to {LevelTrial.PlaysPerLevel - 1} times), {seeds.Count} {(seeds.Count == 1 ? "seed" : "seeds")} ({seedList}); runs count every play. ");
        }
        text.Append("Kills, seconds, soldiers and the leader's health are read when the level ends; freed counts every soldier untied, left those still in the squad.\n\n");
        text.Append("| Level | Scene | Runs | Win rate | Lost | Stuck | Kills | Kills min | Seconds | Seconds max | Freed | Left | Left min | Health | Health min |\n");
        text.Append("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var row in rows)
        {
            text.Append(CultureInfo.InvariantCulture,
                $"| {row.Level} | {row.Scene} | {row.Runs} | {row.WinRate * 100:F0} % | {row.Losses} | {row.Stuck} | {row.MeanKills:F1} | {row.MinKills} | {row.MeanSeconds:F1} | {row.MaxSeconds:F1} | {row.MeanFreed:F1} | {row.MeanLeft:F1} | {row.MinLeft} | {row.MeanLeaderHealth:F1} | {row.MinLeaderHealth:F1} |\n");
        }
        // Over many levels, whether they get harder with the number, gently or in steps.
        if (rows.Count > WinTrend.BandLevels) text.Append('\n').Append(WinTrend.Describe(rows)).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Makes sure the report can be written before any level is played: the folder is made and a
    /// file beside the report is written and removed. An existing report is left as it is.
    /// </summary>
    public static void CheckWritable(string path) => Attempt(path, full =>
    {
        var temporary = TemporaryPath(full);
        File.WriteAllText(temporary, "");
        File.Delete(temporary);
    });

    /// <summary>Writes the report whole or not at all: a file beside it, then moved over it.</summary>
    public static void Write(string path, string text) => Attempt(path, full =>
    {
        var temporary = TemporaryPath(full);
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    });

    private static string TemporaryPath(string full) => full + ".tmp";

    private static void Attempt(string path, Action<string> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception error) when (error is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new IOException($"The report cannot be written to '{path}': {error.Message}", error);
        }
        if (PathObstacle.Describe(full) is { } problem) throw new IOException($"The report cannot be written to '{full}': it {problem}.");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            write(full);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The report cannot be written to '{full}': {error.Message}", error);
        }
    }
}
