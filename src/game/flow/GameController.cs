using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Runs one level: starts and times the run, reports it to the analytics services, counts kills,
/// and forwards the joystick to the leader while the level is in play.
/// </summary>
public sealed class GameController : Behaviour
{
    /// <summary>Engine time at which the run started; <see cref="FinishGame"/> turns it into the run's length.</summary>
    public float LevelTime;

    public int EnemyCount;

    public GameState State { get; set; }

    public bool IsGame { get; set; }

    /// <summary>Whole seconds since the run started, truncated toward zero.</summary>
    public int PlayTimeSeconds => (int)(Time.Time - LevelTime);

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFirstEnable()
    {
        LevelTime = Time.Time;
        var progress = Engine.Instance<GlobalGameManager>();
        if (progress is not null) Engine.Analytics.ProgressionEvent(ProgressionStatus.Start, progress.LevelText);
        State = GameState.Snowing;
        StartGame();
    }

    public void StartGame()
    {
        if (IsGame) return;
        IsGame = true;
        Engine.Instance<Player>()?.StartGame();
        if (Engine.Instance<GlobalGameManager>() is not null) CallLater(nameof(SendLevelStartEventDelay), 2f);
    }

    public void SendLevelStartEventDelay()
    {
        var progress = Engine.Instance<GlobalGameManager>();
        if (progress is null) return;
        Engine.Publisher.LevelStarted(progress.LevelText, true, "", "");
    }

    /// <summary>The win: reward fixed and the win panel due in 2 s, the helicopter starts, then the reports.</summary>
    public void Finish()
    {
        Engine.Instance<GameUI>()?.ShowWinPanelDelay(2f);
        Engine.Instance<FinishZone>()?.EnableFinish();
        var progress = Engine.Instance<GlobalGameManager>();
        if (progress is null) return;
        Engine.Analytics.ProgressionEvent(ProgressionStatus.Complete, progress.LevelText);
        Engine.Publisher.LevelFinished(progress.LevelText, LevelResult.Win, PlayTimeSeconds, "", "", "");
    }

    /// <summary>The loss: the reports, then the lose panel due in 1 s.</summary>
    public void GameOver()
    {
        var progress = Engine.Instance<GlobalGameManager>();
        if (progress is not null)
        {
            Engine.Analytics.ProgressionEvent(ProgressionStatus.Fail, progress.LevelText);
            Engine.Publisher.LevelFinished(progress.LevelText, LevelResult.Lose, PlayTimeSeconds, "", "", "");
        }
        Engine.Instance<GameUI>()?.ShowLosePanelDelay(1f);
    }

    public void StartControl()
    {
        if (IsGame) Engine.Instance<Player>()?.StartMovePlayer();
    }

    public void MoveControl(Vector3 delta)
    {
        if (IsGame) Engine.Instance<Player>()?.MovePlayer(delta);
    }

    public void FinishControl()
    {
        if (IsGame) Engine.Instance<Player>()?.FinishMovePlayer();
    }

    public void FinishGame()
    {
        IsGame = false;
        LevelTime = Time.Time - LevelTime;
    }
}
