/*
 * Follows a level from its end to the next scene on a small test scene set: reward, result panel,
 * stored values and reload. Finish or GameOver ends the level and its panel appears after a delay;
 * the panel's button then updates the settings on a win, or leaves them on a loss, and requests a
 * scene load that the next step carries out. Tests that call the button methods directly do not
 * depend on the panel being visible.
 */
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

public class ResultPanelTests
{
    [Fact]
    public void TheWinButtonPaysTheKillRewardStoresBothValuesAndLoadsTheNextLevel()
    {
        using var game = new TestGame();
        game.Settings.SetInt("Level", 3);
        game.Settings.SetInt("Money", 120);
        SpineScenes.Boot(game);
        game.Instance<GameController>()!.EnemyCount = 7;

        game.Instance<GameController>()!.Finish();
        // The reward is fixed at Finish: 7 kills at 5 each give 35, and 120 + 35 = 155 is stored
        // below. Counting this change would give 45.
        game.Instance<GameController>()!.EnemyCount = 9; // a kill after the finish does not count
        Assert.Equal("35", game.Find("UI/Win/Reward").GetComponent<UIText>()!.Text);
        Assert.Equal("35", game.Find("UI/Win/Reward/Shadow").GetComponent<UIText>()!.Text);
        // 1.9 s and then 0.2 s more bracket the delay of about 2 s from both sides.
        game.StepSeconds(1.9f);
        Assert.False(game.Find("UI/Win").ActiveSelf);
        game.StepSeconds(0.2f);
        Assert.True(game.Find("UI/Win").ActiveSelf);

        game.Press(500, 500);
        game.Release();

        Assert.Equal((4, 155), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));
        // The frame of the click still shows the won level; the next one is the next level.
        Assert.True(game.Engine.Scenes.LoadPending);
        game.Step();
        Assert.Equal("L1", game.Engine.Scenes.ActiveSceneName); // entry 3 rem 3
        Assert.Equal("Level 4", game.Find("UI/LevelText").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void ASecondWinPressBeforeTheNextSceneLoadsPaysNothingMore()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);
        game.Instance<GameController>()!.EnemyCount = 2;
        game.Instance<GameController>()!.Finish();
        var ui = game.Instance<GameUI>()!;

        ui.WinButtonClick();
        // Comes before any step, while the load is still pending. Paying twice would leave level 3
        // and money 20 instead of 2 and 10.
        ui.WinButtonClick();
        game.Step();

        Assert.Equal((2, 10), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));
        Assert.Equal((2, 10), (game.Instance<GlobalGameManager>()!.Level, game.Instance<GlobalGameManager>()!.Money));
        Assert.Equal("L2", game.Engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(int.MaxValue, 0, int.MaxValue, 10)]
    [InlineData(8, int.MaxValue - 3, 9, int.MaxValue)]
    public void AWinAtTheLargestNumbersStopsThereInsteadOfWrapping(int level, int money, int expectedLevel, int expectedMoney)
    {
        using var game = new TestGame();
        game.Settings.SetInt("Level", level);
        game.Settings.SetInt("Money", money);
        SpineScenes.Boot(game);
        // Two kills pay 10. In the second case int.MaxValue - 3 + 10 would pass the limit by 7 and
        // wrap to a negative number, so the money must stop at int.MaxValue.
        game.Instance<GameController>()!.EnemyCount = 2;
        game.Instance<GameController>()!.Finish();

        game.Instance<GameUI>()!.WinButtonClick();
        game.Step();

        Assert.Equal((expectedLevel, expectedMoney), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));
        // Even the largest level number must lead to a playable scene, not leave the game on the
        // start-up one.
        Assert.NotEqual("Boot", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void NoKillsGiveNoRewardAndTheButtonOnlyAdvances()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);
        game.Instance<GameController>()!.Finish();
        game.StepSeconds(2.1f);
        game.Instance<GameUI>()!.WinButtonClick();
        game.Step();

        // The level goes from 1 to 2 while the money stays at 0.
        Assert.Equal((2, 0), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));
    }

    [Fact]
    public void TheLosePanelShowsAfterASecondAndItsButtonReplaysTheLevelUntouched()
    {
        using var game = new TestGame();
        game.Settings.SetInt("Level", 5);
        game.Settings.SetInt("Money", 40);
        SpineScenes.Boot(game);
        int loads = game.Engine.Scenes.LoadCount;
        var progressPanel = game.Find("UI/Progress").Transform;
        // Waiting for the slide-in to finish keeps it from being mixed up with the slide-out
        // checked below.
        game.StepSeconds(1.1f); // the panels have slid in

        game.Instance<GameController>()!.GameOver();
        game.StepSeconds(0.9f);
        Assert.False(game.Find("UI/Lose").ActiveSelf);
        game.StepSeconds(0.2f);
        Assert.True(game.Find("UI/Lose").ActiveSelf);
        Assert.True(progressPanel.LocalPosition.Y >= 999f, "the progress bar slid away");

        game.Press(500, 500);
        game.Release();
        game.Step();

        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
        // Level 5 is entry 4, and 4 rem 3 = 1 picks the second scene, the one that was being
        // played.
        Assert.Equal("L2", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal((5, 40), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));
        Assert.False(game.Find("UI/Lose").ActiveSelf);
        Assert.Equal(0, game.Instance<GameController>()!.EnemyCount);
    }

    [Fact]
    public void TheHudShowsTheStoredValuesAndSlidesItsPanelsIn()
    {
        using var game = new TestGame();
        game.Settings.SetInt("Level", 7);
        game.Settings.SetInt("Money", 1234);
        SpineScenes.Boot(game);

        Assert.Equal("Level 7", game.Find("UI/LevelText").GetComponent<UIText>()!.Text);
        Assert.Equal("Level 7", game.Find("UI/LevelText/Shadow").GetComponent<UIText>()!.Text);
        Assert.Equal("1234", game.Find("UI/Money/Text").GetComponent<UIText>()!.Text);
        // Read before any more time passes, as the panel slides to 0 within the 1.1 s that follow.
        Assert.True(game.Find("UI/Money").Transform.LocalPosition.X > 400f, "the money panel starts off to the right");
        game.StepSeconds(1.1f);
        Assert.Equal(0f, game.Find("UI/Money").Transform.LocalPosition.X, 3);
        Assert.Equal(0f, game.Find("UI/Progress").Transform.LocalPosition.Y, 3);
    }
}
