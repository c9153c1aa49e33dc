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
/// Plays levels with the automatic player on an engine of its own (so plays on several threads, one
/// engine each, do not meet), with a settings store in memory
/// (so no stored progress is read or written) and a silent, windowless frame loop at the desktop's
/// fixed 1/60 s step. A chain plays as a person does: from the start-up scene, a win's CLAIM (and
/// the chest screen after it) leads to the next level and a loss' RETRY plays the level again.
/// The numbers of each play are taken in the frame the level ends, before the win's evacuation or a
/// loss' ragdoll change them; the outcome is the result panel the game then shows.
/// </summary>
public static class LevelTrial
{
    public const float FrameStep = 1f / 60f;
    public const string StartScene = "Boot";
    /// <summary>Plays of one level a chain makes before it gives up on it: the first and two retries.</summary>
    public const int PlaysPerLevel = 3;
    private const int ScreenWidth = 540;
    private const int ScreenHeight = 960;

    /// <summary>Frames after which a play that neither ended nor timed out is a fault of the game, not of the level.</summary>
    private const int FrameLimit = (int)((AutoPlayer.LevelTimeout + 60f) / FrameStep);

    /// <summary>How many levels the start-up scene's progress store lists.</summary>
    public static int LevelCount(GameContent content)
    {
        using var engine = CreateEngine(content, seed: 1, new MemorySettingsStore());
        engine.Scenes.LoadImmediately(StartScene);
        return engine.Instance<GlobalGameManager>()?.SceneNames.Count
            ?? throw new InvalidOperationException($"The scene '{StartScene}' has no {nameof(GlobalGameManager)} to list the levels.");
    }

    /// <summary>One play of one level from a fresh start: a new engine whose stored level is that one.</summary>
    public static LevelTrialResult Play(GameContent content, int level, int seed) => PlayChain(content, level, level, seed, playsPerLevel: 1)[0];

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/> in one engine, each until it
    /// is won or played <paramref name="playsPerLevel"/> times. The chain ends with the last level's
    /// win, with a level lost that often, or with a play stuck past the time-out.
    /// </summary>
    /// <returns>Every play in the order played.</returns>
    public static IReadOnlyList<LevelTrialResult> PlayChain(GameContent content, int first, int last, int seed, int playsPerLevel = PlaysPerLevel, Action<LevelTrialResult>? played = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(first, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(last, first);
        ArgumentOutOfRangeException.ThrowIfLessThan(playsPerLevel, 1);
        var settings = new MemorySettingsStore();
        GlobalGameManager.WriteFirstRunDefaults(settings);
        settings.SetInt(GlobalGameManager.LevelKey, first);
        using var engine = CreateEngine(content, seed, settings);
        engine.Input.SetScreenSize(ScreenWidth, ScreenHeight);
        var player = new AutoPlayer(int.MaxValue, engine.Log.Write);
        engine.Scenes.LoadImmediately(StartScene);
        var plays = new List<LevelTrialResult>();
        LevelTrialResult? ended = null;
        bool outcomeSeen = false;
        int playLoad = -1;
        int playsOfLevel = 0;
        int framesOfPlay = 0;
        while (true)
        {
            player.FeedPointer(engine, default, false);
            engine.Step(FrameStep);
            if (engine.Instance<GlobalGameManager>() is { NoLevelReason: { } reason })
            {
                throw new InvalidOperationException($"Level {settings.GetInt(GlobalGameManager.LevelKey)}: {reason.Replace('\n', ' ')}");
            }
            var ui = engine.Instance<GameUI>();
            if (ui is null) continue;
            if (playLoad != engine.Scenes.LoadCount)
            {
                // A new play: the next level after a win, or the same one again after a loss.
                playLoad = engine.Scenes.LoadCount;
                ended = null;
                outcomeSeen = false;
                framesOfPlay = 0;
            }
            if (++framesOfPlay > FrameLimit)
            {
                throw new InvalidOperationException($"Level {LevelOf(engine)} with seed {seed} showed no result panel within {FrameLimit * FrameStep:F0} s of play.");
            }
            if (outcomeSeen) continue;
            // The numbers of the frame the level ended; the outcome is the panel that follows a second or two later.
            if (ended is null && ui.LevelEndTime is float endTime) ended = Read(engine, seed, TrialOutcome.Stuck, endTime);
            TrialOutcome? outcome = ended is null ? (player.Stuck ? TrialOutcome.Stuck : null)
                : ui.WinPanel is { ActiveInHierarchy: true } ? TrialOutcome.Win
                : ui.LosePanel is { ActiveInHierarchy: true } ? TrialOutcome.Lose
                : null;
            if (outcome is not { } seen) continue;
            outcomeSeen = true;
            var result = ended is { } numbers ? numbers with { Outcome = seen } : Read(engine, seed, TrialOutcome.Stuck, engine.Time.Time);
            plays.Add(result);
            played?.Invoke(result);
            playsOfLevel = plays.Count > 1 && plays[^2].Level == result.Level ? playsOfLevel + 1 : 1;
            bool chainEnds = seen switch
            {
                TrialOutcome.Win => result.Level >= last,
                TrialOutcome.Lose => playsOfLevel >= playsPerLevel,
                _ => true,
            };
            if (chainEnds) return plays;
        }
    }

    private static Engine CreateEngine(GameContent content, int seed, ISettingsStore settings) =>
        GameEngine.Create(content, new EngineServices { Seed = seed, Settings = settings });

    private static int LevelOf(Engine engine) => engine.Instance<GlobalGameManager>()?.Level ?? 0;

    private static LevelTrialResult Read(Engine engine, int seed, TrialOutcome outcome, float endTime)
    {
        var controller = engine.Instance<GameController>();
        var leader = engine.Instance<Player>();
        var soldiers = new List<Soldier>();
        engine.FindAll(soldiers);
        int freed = 0;
        foreach (var soldier in soldiers)
        {
            if (soldier.IsJoined) freed++;
        }
        return new LevelTrialResult(
            LevelOf(engine),
            engine.Scenes.ActiveSceneName,
            seed,
            outcome,
            controller?.EnemyCount ?? 0,
            controller is null ? 0f : endTime - controller.LevelTime,
            freed,
            leader?.SoldiersList.Count ?? 0,
            leader is null ? 0f : MathF.Max(0f, leader.CurrentHealth));
    }
}
