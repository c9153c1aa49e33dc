using System.Globalization;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Watches the game and reports each level's end as one line, "result: win level=N reward=R money=M
/// seconds=S" or "result: lose level=N seconds=S". It is done after <see cref="LevelsToPlay"/> results,
/// when a level runs longer than <see cref="LevelTimeout"/> seconds ("result: stuck ..."), or at once when
/// the progress store found no level to play (its reason is the last line). It only reads the game, so
/// the automatic player and a replay of its run report alike.
/// </summary>
public sealed class LevelResults
{
    public const float LevelTimeout = 240f;

    private readonly Action<string> _report;
    private string? _pendingWin;
    private int _pendingSeconds;
    private int _resultForLoad = -1;
    private int _levelForLoad = -1;
    private double _levelSeenAt;

    public LevelResults(int levelsToPlay, Action<string> report)
    {
        if (levelsToPlay < 1) throw new ArgumentOutOfRangeException(nameof(levelsToPlay), levelsToPlay, "At least one level is played.");
        LevelsToPlay = levelsToPlay;
        _report = report;
    }

    public int LevelsToPlay { get; }

    public int Results { get; private set; }

    public bool Done { get; private set; }

    /// <summary>The run failed: a level ran past the time-out, or there was no level to play.</summary>
    public bool Stuck { get; private set; }

    /// <summary>When the result panel showing now was first seen.</summary>
    public double PanelSeenAt { get; private set; }

    /// <summary>Looks at the game before its coming frame.</summary>
    public void Watch(Engine engine)
    {
        // The win line waits for the next scene, so that it can name the money after the reward.
        var progress = engine.Instance<GlobalGameManager>();
        if (_pendingWin is not null && engine.Scenes.LoadCount != _resultForLoad && progress is not null)
        {
            Report(string.Create(CultureInfo.InvariantCulture, $"{_pendingWin} money={progress.Money} seconds={_pendingSeconds}"));
            _pendingWin = null;
        }
        if (!Done && progress is { NoLevelReason: { } reason })
        {
            Stuck = true;
            Done = true;
            _report(reason.Replace('\n', ' '));
        }
        var ui = engine.Instance<GameUI>();
        var controller = engine.Instance<GameController>();
        if (Done || ui is null || controller is null) return;
        double now = engine.Time.TimeExact;
        // The time-out counts from when the level was first seen: on a level's first frame the
        // controller's own start time is not stamped yet.
        if (_levelForLoad != engine.Scenes.LoadCount)
        {
            _levelForLoad = engine.Scenes.LoadCount;
            _levelSeenAt = now;
        }
        bool firstLook = _resultForLoad != engine.Scenes.LoadCount;
        if (ui.WinPanel is { ActiveInHierarchy: true })
        {
            if (!firstLook) return;
            _resultForLoad = engine.Scenes.LoadCount;
            PanelSeenAt = now;
            _pendingWin = string.Create(CultureInfo.InvariantCulture, $"result: win level={progress?.Level ?? 0} reward={ui.Reward}");
            _pendingSeconds = RunSeconds(ui, controller, now);
            return;
        }
        if (ui.LosePanel is { ActiveInHierarchy: true })
        {
            if (!firstLook) return;
            _resultForLoad = engine.Scenes.LoadCount;
            PanelSeenAt = now;
            Report(string.Create(CultureInfo.InvariantCulture,
                $"result: lose level={progress?.Level ?? 0} seconds={RunSeconds(ui, controller, now)}"));
            return;
        }
        if (ui.LevelEndTime is null && now - _levelSeenAt > LevelTimeout)
        {
            Stuck = true;
            Done = true;
            _report(string.Create(CultureInfo.InvariantCulture,
                $"result: stuck level={progress?.Level ?? 0} seconds={(int)(now - _levelSeenAt)}"));
        }
    }

    private static int RunSeconds(GameUI ui, GameController controller, double now) => (int)((ui.LevelEndTime ?? now) - controller.LevelTime);

    private void Report(string line)
    {
        _report(line);
        Results++;
        if (Results >= LevelsToPlay) Done = true;
    }
}
