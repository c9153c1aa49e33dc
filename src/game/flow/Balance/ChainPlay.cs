using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// One chain of level plays by the automatic player on an engine of its own, with a settings store
/// in memory (so no stored progress is read or written) and a silent, windowless frame loop at the
/// desktop's fixed 1/60 s step, stepped one frame at a time by its owner (so several chains can take
/// turns in one thread). It plays as a person does: from the start-up scene, a win's CLAIM (and the
/// chest screen after it) leads to the next level and a loss' RETRY plays the level again. The
/// numbers of each play are taken in the frame the level ends, before the win's evacuation or a
/// loss' ragdoll change them; the outcome is the result panel the game then shows.
/// </summary>
public sealed class ChainPlay : IDisposable
{
    private const int ScreenWidth = 540;
    private const int ScreenHeight = 960;

    /// <summary>Frames after which a play that neither ended nor timed out is a fault of the game, not of the level.</summary>
    private const int FrameLimit = (int)((AutoPlayer.LevelTimeout + 60f) / LevelTrial.FrameStep);

    private readonly Engine _engine;
    private readonly MemorySettingsStore _settings;
    private readonly AutoPlayer _player;
    private readonly int _last;
    private readonly int _seed;
    private readonly int _playsPerLevel;
    private readonly Action<LevelTrialResult>? _played;
    private readonly List<LevelTrialResult> _plays = new();
    private LevelTrialResult? _ended;
    private bool _outcomeSeen;
    private int _playLoad = -1;
    private int _playsOfLevel;
    private int _framesOfPlay;

    /// <param name="played">Told of each play as it ends.</param>
    /// <param name="madeLevels">Where levels past the list come from (new levels after the last on); null: the list goes round.</param>
    public ChainPlay(GameContent content, int first, int last, int seed, int playsPerLevel = LevelTrial.PlaysPerLevel, Action<LevelTrialResult>? played = null, IMadeLevels? madeLevels = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(first, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(last, first);
        ArgumentOutOfRangeException.ThrowIfLessThan(playsPerLevel, 1);
        var settings = new MemorySettingsStore();
        GlobalGameManager.WriteFirstRunDefaults(settings);
        settings.SetInt(GlobalGameManager.LevelKey, first);
        _settings = settings;
        _last = last;
        _seed = seed;
        _playsPerLevel = playsPerLevel;
        _played = played;
        _engine = GameEngine.Create(content, new EngineServices { Seed = seed, Settings = settings });
        try
        {
            _engine.Input.SetScreenSize(ScreenWidth, ScreenHeight);
            _player = new AutoPlayer(int.MaxValue, _engine.Log.Write);
            _engine.Scenes.LoadImmediately(LevelTrial.StartScene);
            if (madeLevels is not null && _engine.Instance<GlobalGameManager>() is { } progress)
            {
                progress.MadeLevels = madeLevels;
                _engine.Host.NewLevelsAfterLast = true;
            }
        }
        catch
        {
            _engine.Dispose();
            throw;
        }
    }

    /// <summary>Every play so far, in the order played.</summary>
    public IReadOnlyList<LevelTrialResult> Plays => _plays;

    public bool Ended { get; private set; }

    /// <summary>Steps one frame; false once the chain has ended (then it steps no more).</summary>
    public bool StepFrame()
    {
        if (Ended) return false;
        var engine = _engine;
        _player.FeedPointer(engine, default, false);
        engine.Step(LevelTrial.FrameStep);
        if (engine.Instance<GlobalGameManager>() is { NoLevelReason: { } reason })
        {
            throw new InvalidOperationException($"Level {_settings.GetInt(GlobalGameManager.LevelKey)}: {reason.Replace('\n', ' ')}");
        }
        var ui = engine.Instance<GameUI>();
        if (ui is null) return true;
        if (_playLoad != engine.Scenes.LoadCount)
        {
            // A new play: the next level after a win, or the same one again after a loss.
            _playLoad = engine.Scenes.LoadCount;
            _ended = null;
            _outcomeSeen = false;
            _framesOfPlay = 0;
        }
        if (++_framesOfPlay > FrameLimit)
        {
            throw new InvalidOperationException($"Level {LevelOf(engine)} with seed {_seed} showed no result panel within {FrameLimit * LevelTrial.FrameStep:F0} s of play.");
        }
        if (_outcomeSeen) return true;
        // The numbers of the frame the level ended; the outcome is the panel that follows a second or two later.
        if (_ended is null && ui.LevelEndTime is float endTime) _ended = Read(engine, TrialOutcome.Stuck, endTime);
        TrialOutcome? outcome = _ended is null ? (_player.Stuck ? TrialOutcome.Stuck : null)
            : ui.WinPanel is { ActiveInHierarchy: true } ? TrialOutcome.Win
            : ui.LosePanel is { ActiveInHierarchy: true } ? TrialOutcome.Lose
            : null;
        if (outcome is not { } seen) return true;
        _outcomeSeen = true;
        var result = _ended is { } numbers ? numbers with { Outcome = seen } : Read(engine, TrialOutcome.Stuck, engine.Time.Time);
        _plays.Add(result);
        _played?.Invoke(result);
        _playsOfLevel = _plays.Count > 1 && _plays[^2].Level == result.Level ? _playsOfLevel + 1 : 1;
        Ended = seen switch
        {
            TrialOutcome.Win => result.Level >= _last,
            TrialOutcome.Lose => _playsOfLevel >= _playsPerLevel,
            _ => true,
        };
        return !Ended;
    }

    public void Dispose() => _engine.Dispose();

    private static int LevelOf(Engine engine) => engine.Instance<GlobalGameManager>()?.Level ?? 0;

    private LevelTrialResult Read(Engine engine, TrialOutcome outcome, float endTime)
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
            _seed,
            outcome,
            controller?.EnemyCount ?? 0,
            controller is null ? 0f : endTime - controller.LevelTime,
            freed,
            leader?.SoldiersList.Count ?? 0,
            leader is null ? 0f : MathF.Max(0f, leader.CurrentHealth));
    }
}
