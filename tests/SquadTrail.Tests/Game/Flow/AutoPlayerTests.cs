using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Flow;

public class AutoPlayerTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void EveryShippedLevelLoads(string scene)
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene(scene);
        game.Step(3);

        Assert.NotNull(Player.Instance);
        Assert.NotNull(FinishZone.Instance);
        Assert.True(GameController.Instance!.IsGame);
    }

    [Fact]
    public void TheAutoPlayerWinsEveryLevelWithKillsThroughThePointerAndGoesRoundTheList()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        var lines = new List<string>();
        var player = new AutoPlayer(4, lines.Add);
        game.LoadScene("Boot");
        for (int frame = 0; frame < 60 * 600 && !player.Done; frame++)
        {
            player.FeedPointer(game.Engine, default, false);
            game.Engine.Step(game.FrameDelta);
        }

        Assert.False(player.Stuck, string.Join("\n", lines));
        Assert.Equal(4, lines.Count);
        // Each level is won with kills and pays them once; level 3 ends with the chest screen, whose six
        // chests (at least 1 + 2 + ... + 6, at most 8 + 7 + 6 + 5 + 4 + 50) are in its money and stay there.
        int money = 0;
        for (int level = 1; level <= 4; level++)
        {
            var win = System.Text.RegularExpressions.Regex.Match(lines[level - 1], $@"^result: win level={level} reward=(\d+) money=(\d+) seconds=\d+$");
            Assert.True(win.Success, lines[level - 1]);
            int reward = int.Parse(win.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            int after = int.Parse(win.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(reward > 0 && reward % 5 == 0, lines[level - 1]);
            if (level == 3) Assert.InRange(after - money - reward, 21, 8 + 7 + 6 + 5 + 4 + 50);
            else Assert.Equal(money + reward, after);
            money = after;
        }
        Assert.Equal(money, game.Settings.GetInt("Money"));
        Assert.Equal(5, game.Settings.GetInt("Level"));
        Assert.Equal("Level2", game.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Levels that start after the game clock passed the level time-out: the first frame of each new
    /// level must not count from a start time the level has not stamped yet.
    /// </summary>
    [Fact]
    public void LevelsStartedLateInALongRunAreNotTakenForStuck()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        game.LoadScene("Boot");
        game.StepSeconds(AutoPlayer.LevelTimeout + 5f);
        var lines = new List<string>();
        var player = new AutoPlayer(2, lines.Add);
        for (int frame = 0; frame < 60 * 300 && !player.Done; frame++)
        {
            player.FeedPointer(game.Engine, default, false);
            game.Engine.Step(game.FrameDelta);
        }

        Assert.False(player.Stuck, string.Join("\n", lines));
        Assert.Equal(2, lines.Count(line => line.StartsWith("result: win", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithNoLevelToPlayTheAutoPlayerEndsAtOnceWithTheReason()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Settings.SetInt("Level", 0);
        var lines = new List<string>();
        var player = new AutoPlayer(3, lines.Add);
        game.LoadScene("Boot");
        for (int frame = 0; frame < 10 && !player.Done; frame++)
        {
            player.FeedPointer(game.Engine, default, false);
            game.Engine.Step(game.FrameDelta);
        }

        Assert.True(player is { Done: true, Stuck: true });
        Assert.Contains("stored level 0 is not valid", Assert.Single(lines));
    }
}
