using System.Globalization;
using System.Text;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The balance report: every chosen level played by the automatic player once per seed, each play
/// on a fresh engine with a store in memory (<see cref="LevelTrial"/>), summed up per level and
/// written as a Markdown table.
/// </summary>
public static class BalanceReport
{
    /// <param name="played">Told of each play as it ends, for progress lines.</param>
    public static IReadOnlyList<LevelBalance> Gather(SceneLibrary scenes, IReadOnlyList<int> levels, IReadOnlyList<int> seeds, Action<LevelTrialResult>? played = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(seeds);
        if (seeds.Count == 0) throw new ArgumentException("A report needs at least one seed.", nameof(seeds));
        var rows = new List<LevelBalance>(levels.Count);
        var runs = new List<LevelTrialResult>(seeds.Count);
        foreach (int level in levels)
        {
            runs.Clear();
            foreach (int seed in seeds)
            {
                var run = LevelTrial.Play(scenes, level, seed);
                played?.Invoke(run);
                runs.Add(run);
            }
            rows.Add(LevelBalance.Of(runs));
        }
        return rows;
    }

    public static string Markdown(IReadOnlyList<LevelBalance> rows, IReadOnlyList<int> seeds)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(seeds);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Automatic player, {seeds.Count} {(seeds.Count == 1 ? "seed" : "seeds")} per level ({string.Join(", ", seeds)}). ");
        text.Append("Kills, seconds, soldiers and the leader's health are read when the level ends; freed counts every soldier untied, left those still in the squad.\n\n");
        text.Append("| Level | Scene | Runs | Win rate | Lost | Stuck | Kills | Kills min | Seconds | Seconds max | Freed | Left | Left min | Health | Health min |\n");
        text.Append("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var row in rows)
        {
            text.Append(CultureInfo.InvariantCulture,
                $"| {row.Level} | {row.Scene} | {row.Runs} | {row.WinRate * 100:F0} % | {row.Losses} | {row.Stuck} | {row.MeanKills:F1} | {row.MinKills} | {row.MeanSeconds:F1} | {row.MaxSeconds:F1} | {row.MeanFreed:F1} | {row.MeanLeft:F1} | {row.MinLeft} | {row.MeanLeaderHealth:F1} | {row.MinLeaderHealth:F1} |\n");
        }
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
