using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>How the plays of one variant's proof are run: where, and how many at once.</summary>
public interface IProofPlays
{
    /// <summary>
    /// Plays <paramref name="made"/> as level <paramref name="level"/> with the automatic player once
    /// per seed, each from a fresh start; the results in the seeds' order, or null when
    /// <paramref name="stop"/> was cancelled first. A play starts only when <paramref name="quiet"/> lets it.
    /// </summary>
    IReadOnlyList<LevelTrialResult>? Play(int level, MadeScene made, IReadOnlyList<int> seeds, LevelStartQuiet quiet, CancellationToken stop);

    /// <summary>
    /// A level starts in the window, and the plays under way hold between frames for a moment, as
    /// the quiet given with each play says. Plays that read that quiet themselves need nothing more.
    /// </summary>
    void LevelStarts()
    {
    }
}

/// <summary>A proof's plays on the pool's threads of this process, <paramref name="playsAtOnce"/> at a time, each on an engine of its own.</summary>
public sealed class InProcessProofPlays(GameContent content, int playsAtOnce) : IProofPlays
{
    private readonly ParallelOptions _threads = new() { MaxDegreeOfParallelism = Math.Max(1, playsAtOnce) };

    public IReadOnlyList<LevelTrialResult>? Play(int level, MadeScene made, IReadOnlyList<int> seeds, LevelStartQuiet quiet, CancellationToken stop)
    {
        var plays = new LevelTrialResult?[seeds.Count];
        Parallel.For(0, seeds.Count, _threads, play => plays[play] = ProvenLevels.Play(content, level, made.Name, seeds[play], quiet, stop));
        return plays.Any(play => play is null) ? null : plays.Select(play => play!.Value).ToArray();
    }
}
