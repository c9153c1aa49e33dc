/*
 * Checks what pressing the win button leads to in the shipped levels: straight on to the next
 * level, or a stop at the chest screen first. WonLevel stages a win by storing a level and money,
 * booting, setting a kill count and finishing, with the win panel left unpressed for the test. The
 * last test lets an AutoPlayer play the level through the pointer instead. Outcomes are read from
 * the stored settings, the active scene and, for the automatic run, its result line and the log.
 */
using System.Text.RegularExpressions;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Flow;

/// <summary>The chest screen on the way from a won level to the next, in the shipped levels.</summary>
public class ChestLevelTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Settings are written before Boot
    /// loads, because they decide which level starts. Kills are set rather than fought for and pay
    /// 5 each, so 2 kills on top of 100 money lead to 110.
    /// </summary>
    private static TestGame WonLevel(int level, int money, int kills)
    {
        var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        game.Settings.SetInt("Level", level);
        game.Settings.SetInt("Money", money);
        game.LoadScene("Boot");
        game.Step(3);
        game.Instance<GameController>()!.EnemyCount = kills;
        game.Instance<GameController>()!.Finish();
        game.StepSeconds(2.1f);
        return game;
    }

    /// <summary>
    /// The first frame drawn with a level is drawn after the level set itself up: the chest screen,
    /// active in the level file until its first-enabled hook hides it, never shows in it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstFrameOfALevelIsDrawnWithoutTheChestScreen(bool afterAWin)
    {
        using var game = afterAWin ? WonLevel(1, 0, 1) : TestGame.WithRepositoryContent();
        string level = afterAWin ? "Level2" : "Level1";
        if (afterAWin) game.Instance<GameUI>()!.WinButtonClick();
        else game.LoadScene("Boot");

        // Stops on the very frame the level becomes active; stepping further would let a chest
        // screen that hides a frame late go unseen.
        for (int frame = 0; frame < 3 && game.Engine.Scenes.ActiveSceneName != level; frame++) game.Step();

        Assert.Equal(level, game.Engine.Scenes.ActiveSceneName);
        Assert.False(game.Instance<GameUI>()!.ChestWindow!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1, "Level2")]
    [InlineData(2, "Level3")]
    [InlineData(4, "Level5")]
    public void OtherLevelsGoStraightOnToTheNextLevel(int level, string next)
    {
        using var game = WonLevel(level, 0, 1);
        game.Instance<GameUI>()!.WinButtonClick();
        game.Step();

        Assert.Equal(next, game.Engine.Scenes.ActiveSceneName);
        Assert.False(game.Instance<GameUI>()!.ChestWindow!.IsShown);
        Assert.Equal((level + 1, 5), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));
    }

    [Fact]
    public void TheThirdLevelPaysOnceThenShowsTheChestsThenLoadsTheNextLevel()
    {
        using var game = WonLevel(3, 100, 2);
        var ui = game.Instance<GameUI>()!;
        ui.WinButtonClick();
        // The second press must change nothing: two kills pay 10 once, so 100 becomes 110 and not
        // 120.
        ui.WinButtonClick();
        game.Step();
        var chests = ui.ChestWindow!;

        Assert.True(chests.IsShown);
        Assert.False(ui.WinPanel!.ActiveSelf);
        Assert.Equal("Level3", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal((4, 110), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));

        game.StepSeconds(1f);
        for (int i = 0; i < 3; i++) chests.Chest(i).GetComponent<UIButton>()!.Click();
        // Read before the next level loads, while this level's chest window still exists.
        int opened = chests.RewardOf(0) + chests.RewardOf(1) + chests.RewardOf(2);
        game.StepSeconds(2.6f);
        chests.NoThanksButton.GetComponent<UIButton>()!.Click();
        game.StepSeconds(0.3f);
        Assert.Equal("Level3", game.Engine.Scenes.ActiveSceneName);
        // The load must fall between 0.3 and 0.5 seconds after the press: Level3 is still active
        // before this step, Level4 after it.
        game.StepSeconds(0.2f);

        Assert.Equal("Level4", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal((4, 110 + opened), (game.Settings.GetInt("Level"), game.Settings.GetInt("Money")));
        Assert.Equal((4, 110 + opened), (game.Instance<GlobalGameManager>()!.Level, game.Instance<GlobalGameManager>()!.Money));
    }

    [Fact]
    public void TheAutomaticPlayersMoneyAfterAChestLevelIsTheStoredMoneyWithEveryChestInIt()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        game.Settings.SetInt("Level", 3);
        game.Settings.SetInt("Money", 7);
        var lines = new List<string>();
        var player = new AutoPlayer(1, lines.Add);
        game.LoadScene("Boot");
        for (int frame = 0; frame < 60 * 300 && !player.Done; frame++)
        {
            player.FeedPointer(game.Engine, default, false);
            game.Engine.Step(game.FrameDelta);
        }

        var result = Regex.Match(Assert.Single(lines), @"^result: win level=3 reward=(\d+) money=(\d+) seconds=\d+$");
        Assert.True(result.Success, lines[0]);
        // The log gives each chest's amount apart from the money total, so the sum below checks
        // one against the other.
        var chestRewards = game.LogLines.Where(l => l.StartsWith("reward = ", StringComparison.Ordinal)).Select(l => int.Parse(l["reward = ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(6, chestRewards.Count);
        int money = int.Parse(result.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(game.Settings.GetInt("Money"), money);
        // With a win reward of 25 and chests worth 30 in all, the starting 7 would have to become
        // 62.
        Assert.Equal(7 + int.Parse(result.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + chestRewards.Sum(), money);
        Assert.Equal(0, game.Settings.GetInt("Keys"));
    }
}
