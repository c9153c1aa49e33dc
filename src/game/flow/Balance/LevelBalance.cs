namespace SquadTrail.Game;

/// <summary>One level's plays over several seeds, summed up: how often it is won and how hard the win is.</summary>
public sealed record LevelBalance(
    int Level,
    string Scene,
    int Runs,
    int Wins,
    int Losses,
    int Stuck,
    double MeanKills,
    int MinKills,
    double MeanSeconds,
    double MaxSeconds,
    double MeanFreed,
    double MeanLeft,
    int MinLeft,
    double MeanLeaderHealth,
    double MinLeaderHealth)
{
    public double WinRate => (double)Wins / Runs;

    /// <summary>The summary of one level's plays; every play must be of that level.</summary>
    public static LevelBalance Of(IReadOnlyList<LevelTrialResult> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        if (runs.Count == 0) throw new ArgumentException("A level's balance needs at least one play.", nameof(runs));
        var first = runs[0];
        foreach (var run in runs)
        {
            if (run.Level != first.Level) throw new ArgumentException($"Plays of levels {first.Level} and {run.Level} cannot be summed as one level.", nameof(runs));
        }
        return new LevelBalance(
            first.Level,
            first.Scene,
            runs.Count,
            runs.Count(r => r.Outcome == TrialOutcome.Win),
            runs.Count(r => r.Outcome == TrialOutcome.Lose),
            runs.Count(r => r.Outcome == TrialOutcome.Stuck),
            runs.Average(r => r.Kills),
            runs.Min(r => r.Kills),
            runs.Average(r => r.Seconds),
            runs.Max(r => r.Seconds),
            runs.Average(r => r.Freed),
            runs.Average(r => r.Left),
            runs.Min(r => r.Left),
            runs.Average(r => r.LeaderHealth),
            runs.Min(r => r.LeaderHealth));
    }
}
