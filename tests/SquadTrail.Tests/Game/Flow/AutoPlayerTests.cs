using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Flow;

public class AutoPlayerTests
{
    /// <summary>The level scenes of the start-up scene's list, in play order.</summary>
    public static TheoryData<string> ShippedLevels()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("Boot");
        return new TheoryData<string>(game.Instance<GlobalGameManager>()!.SceneNames);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void EveryShippedLevelLoads(string scene)
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene(scene);
        game.Step(3);

        Assert.NotNull(game.Instance<Player>());
        Assert.NotNull(game.Instance<FinishZone>());
        Assert.True(game.Instance<GameController>()!.IsGame);
    }

    [Fact]
    public void TheAutoPlayerWinsEveryLevelWithKillsThroughThePointerAndGoesRoundTheList()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        game.LoadScene("Boot");
        var scenes = game.Instance<GlobalGameManager>()!.SceneNames;
        // The whole list and one more level, so the last win leads back round to the list's second scene.
        int levels = scenes.Count + 1;
        var lines = new List<string>();
        var player = new AutoPlayer(levels, lines.Add);
        for (int frame = 0; frame < 60 * AutoPlayer.LevelTimeout * levels && !player.Done; frame++)
        {
            player.FeedPointer(game.Engine, default, false);
            game.Engine.Step(game.FrameDelta);
        }

        Assert.False(player.Stuck, string.Join("\n", lines));
        Assert.Equal(levels, lines.Count);
        // Each level is won at the first try with kills and pays them once; every chest level ends with
        // the chest screen, whose six chests (at least 1 + 2 + ... + 6, at most 8 + 7 + 6 + 5 + 4 + 50)
        // are in its money and stay there.
        int money = 0;
        for (int level = 1; level <= levels; level++)
        {
            var win = System.Text.RegularExpressions.Regex.Match(lines[level - 1], $@"^result: win level={level} reward=(\d+) money=(\d+) seconds=\d+$");
            Assert.True(win.Success, string.Join("\n", lines));
            int reward = int.Parse(win.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            int after = int.Parse(win.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(reward > 0 && reward % 5 == 0, lines[level - 1]);
            if (GameUI.IsChestLevel(level)) Assert.InRange(after - money - reward, 21, 8 + 7 + 6 + 5 + 4 + 50);
            else Assert.Equal(money + reward, after);
            money = after;
        }
        Assert.Equal(money, game.Settings.GetInt("Money"));
        Assert.Equal(levels + 1, game.Settings.GetInt("Level"));
        Assert.Equal(scenes[1], game.Engine.Scenes.ActiveSceneName);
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
