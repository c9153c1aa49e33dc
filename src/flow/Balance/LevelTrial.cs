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
/// Plays one level with the automatic player on an engine of its own, with a settings store in
/// memory (so no stored progress is read or written) and a silent, windowless frame loop at the
/// desktop's fixed 1/60 s step. The numbers are taken in the frame the level ends, before the win's
/// evacuation or a loss' ragdoll change them; the outcome is the result panel the game then shows.
/// </summary>
public static class LevelTrial
{
    public const float FrameStep = 1f / 60f;
    public const string StartScene = "Boot";
    private const int ScreenWidth = 540;
    private const int ScreenHeight = 960;

    /// <summary>Frames after which a play that neither ended nor timed out is a fault of the game, not of the level.</summary>
    private const int FrameLimit = (int)((AutoPlayer.LevelTimeout + 60f) / FrameStep);

    /// <summary>How many levels the start-up scene's progress store lists.</summary>
    public static int LevelCount(SceneLibrary scenes)
    {
        using var engine = CreateEngine(scenes, seed: 1, new MemorySettingsStore());
        engine.Scenes.LoadImmediately(StartScene);
        return OwnInstance.In(GlobalGameManager.Instance, engine)?.SceneNames.Count
            ?? throw new InvalidOperationException($"The scene '{StartScene}' has no {nameof(GlobalGameManager)} to list the levels.");
    }

    public static LevelTrialResult Play(SceneLibrary scenes, int level, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        var settings = new MemorySettingsStore();
        GlobalGameManager.WriteFirstRunDefaults(settings);
        settings.SetInt(GlobalGameManager.LevelKey, level);
        using var engine = CreateEngine(scenes, seed, settings);
        engine.Input.SetScreenSize(ScreenWidth, ScreenHeight);
        var player = new AutoPlayer(1, engine.Log.Write);
        engine.Scenes.LoadImmediately(StartScene);
        LevelTrialResult? ended = null;
        for (int frame = 0; frame < FrameLimit; frame++)
        {
            player.FeedPointer(engine, default, false);
            engine.Step(FrameStep);
            if (OwnInstance.In(GlobalGameManager.Instance, engine) is { NoLevelReason: { } reason })
            {
                throw new InvalidOperationException($"Level {level}: {reason.Replace('\n', ' ')}");
            }
            var ui = OwnInstance.In(GameUI.Instance, engine);
            if (ui is null) continue;
            // The numbers of the frame the level ended; the outcome is the panel that follows a second or two later.
            if (ended is null && ui.LevelEndTime is float endTime) ended = Read(engine, level, seed, TrialOutcome.Stuck, endTime);
            if (ended is { } result)
            {
                if (ui.WinPanel is { ActiveInHierarchy: true }) return result with { Outcome = TrialOutcome.Win };
                if (ui.LosePanel is { ActiveInHierarchy: true }) return result with { Outcome = TrialOutcome.Lose };
            }
            else if (player.Stuck)
            {
                return Read(engine, level, seed, TrialOutcome.Stuck, engine.Time.Time);
            }
        }
        throw new InvalidOperationException($"Level {level} with seed {seed} showed no result panel within {FrameLimit * FrameStep:F0} s of play.");
    }

    private static Engine CreateEngine(SceneLibrary scenes, int seed, ISettingsStore settings) => GameEngine.Create(new EngineServices
    {
        Seed = seed,
        Settings = settings,
        SceneSource = scenes,
        Layers = PhysicsLayersFile.Read(scenes.Content),
    });

    private static LevelTrialResult Read(Engine engine, int level, int seed, TrialOutcome outcome, float endTime)
    {
        var controller = OwnInstance.In(GameController.Instance, engine);
        var leader = OwnInstance.In(Player.Instance, engine);
        var soldiers = new List<Soldier>();
        engine.FindAll(soldiers);
        int freed = 0;
        foreach (var soldier in soldiers)
        {
            if (soldier.IsJoined) freed++;
        }
        return new LevelTrialResult(
            level,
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
