using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>How one automatic play of a level ended.</summary>
public enum TrialOutcome
{
    Win,
    Lose,
    /// <summary>The automatic player ran past its time-out without a result.</summary>
    Stuck,
}

/// <summary>One automatic play of one level with one seed, read from the level's own state when the play ended.</summary>
/// <param name="Seconds">Game seconds from the level's start to its end.</param>
/// <param name="Freed">Soldiers the leader untied, whatever became of them.</param>
/// <param name="Left">Soldiers still in the squad at the end.</param>
/// <param name="LeaderHealth">The leader's health at the end; 0 for a leader that died.</param>
public readonly record struct LevelTrialResult(int Level, string Scene, int Seed, TrialOutcome Outcome, int Kills, float Seconds, int Freed, int Left, float LeaderHealth);

/// <summary>
/// Plays levels with the automatic player, each chain on an engine of its own (<see cref="ChainPlay"/>),
/// so chains on several threads do not meet.
/// </summary>
public static class LevelTrial
{
    public const float FrameStep = 1f / 60f;
    public const string StartScene = "Boot";
    /// <summary>Plays of one level a chain makes before it gives up on it: the first and two retries.</summary>
    public const int PlaysPerLevel = 3;

    /// <summary>How many levels the start-up scene's progress store lists.</summary>
    public static int LevelCount(GameContent content)
    {
        using var engine = GameEngine.Create(content, new EngineServices());
        engine.Scenes.LoadImmediately(StartScene);
        return engine.Instance<GlobalGameManager>()?.SceneNames.Count
            ?? throw new InvalidOperationException($"The scene '{StartScene}' has no {nameof(GlobalGameManager)} to list the levels.");
    }

    /// <summary>One play of one level from a fresh start: a new engine whose stored level is that one.</summary>
    public static LevelTrialResult Play(GameContent content, int level, int seed, IMadeLevels? madeLevels = null) => PlayChain(content, level, level, seed, playsPerLevel: 1, madeLevels: madeLevels)[0];

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/> in one engine, each until it
    /// is won or played <paramref name="playsPerLevel"/> times. The chain ends with the last level's
    /// win, with a level lost that often, or with a play stuck past the time-out.
    /// </summary>
    /// <returns>Every play in the order played.</returns>
    public static IReadOnlyList<LevelTrialResult> PlayChain(GameContent content, int first, int last, int seed, int playsPerLevel = PlaysPerLevel, Action<LevelTrialResult>? played = null,
        IMadeLevels? madeLevels = null)
    {
        using var chain = new ChainPlay(content, first, last, seed, playsPerLevel, played, madeLevels);
        while (chain.StepFrame()) { }
        return chain.Plays;
    }
}
