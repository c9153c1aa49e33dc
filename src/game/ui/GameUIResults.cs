using System.Globalization;
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The result panels: the win panel with the level reward and the level advance, and the lose panel's retry.</summary>
public sealed partial class GameUI
{
    public const int RewardPerKill = 5;
    /// <summary>Every level whose number is a multiple of this ends with the chest screen.</summary>
    public const int ChestLevelEvery = 3;
    private static readonly Vector3 ProgressPanelAway = new(0f, 1000f, 0f);

    [Configured] private GameObject? _losePanel;
    [Configured] private GameObject? _winPanel;
    [Configured] private UIText? _rewardText;
    [Configured] private ChestWindow? _chestWindow;

    private int _money;
    private bool _levelAdvanced;

    /// <summary>The level reward fixed by the win sequence.</summary>
    public int Reward => _money;

    /// <summary>Engine time at which a result panel was asked for, or null while the level runs.</summary>
    public float? LevelEndTime { get; private set; }

    public GameObject? WinPanel => _winPanel;

    public GameObject? LosePanel => _losePanel;

    public ChestWindow? ChestWindow => _chestWindow;

    /// <summary>Whether winning <paramref name="level"/> leads through the chest screen before the next level.</summary>
    public static bool IsChestLevel(int level) => level > 0 && level % ChestLevelEvery == 0;

    public void ShowWinPanelDelay(float delay)
    {
        if (Engine.Instance<GlobalGameManager>() is not null && Engine.Instance<GameController>() is { } controller)
        {
            _money = controller.EnemyCount * RewardPerKill;
            ShowTextTwice(_rewardText, _money.ToString(CultureInfo.InvariantCulture));
        }
        LevelEndTime ??= Time.Time;
        SlideProgressPanelAway();
        CallLater(nameof(ShowWinPanel), delay);
    }

    public void ShowWinPanel() => _winPanel?.SetActive(true);

    public void WinButtonClick()
    {
        var progress = Engine.Instance<GlobalGameManager>();
        if (progress is null) return;
        // A second press before the next scene has loaded (a double click) must not pay twice.
        if (_levelAdvanced) return;
        _levelAdvanced = true;
        int won = progress.Level;
        // Both stop at the largest stored number rather than wrap round to a negative one.
        progress.Money = int.CreateSaturating((long)progress.Money + _money);
        progress.Level = int.CreateSaturating((long)progress.Level + 1);
        Engine.Settings.SetInt(GlobalGameManager.LevelKey, progress.Level);
        Engine.Settings.SetInt(GlobalGameManager.MoneyKey, progress.Money);
        // Paid and advanced already: the chest screen only adds its own rewards, and the next level follows its hiding.
        if (IsChestLevel(won) && _chestWindow is not null)
        {
            _winPanel?.SetActive(false);
            _chestWindow.GameObject.SetActive(true);
            _chestWindow.ShowChestWindow();
            return;
        }
        progress.LoadNextScene();
    }

    /// <summary>The chest screen has hidden itself (bound in the level data): after a win, the next level loads.</summary>
    public void ChestWindowHidden()
    {
        if (_levelAdvanced) Engine.Instance<GlobalGameManager>()?.LoadNextScene();
    }

    public void ShowLosePanelDelay(float delay)
    {
        LevelEndTime ??= Time.Time;
        SlideProgressPanelAway();
        CallLater(nameof(ShowLosePanel), delay);
    }

    public void ShowLosePanel() => _losePanel?.SetActive(true);

    public void LoseButtonClick()
    {
        // Through the progress store when it runs this level, so the retry is counted as another play.
        if (Engine.Instance<GlobalGameManager>() is { } progress && progress.SceneForLevel() == Engine.Scenes.ActiveSceneName) progress.LoadNextScene();
        else Engine.Scenes.Load(Engine.Scenes.ActiveSceneName);
    }

    private void SlideProgressPanelAway()
    {
        if (_progressPanel is null) return;
        StartRoutine(ZelvoLibrary.LocalLinearMovement(_progressPanel, _progressPanel.LocalPosition + ProgressPanelAway, 0.5f));
    }
}
