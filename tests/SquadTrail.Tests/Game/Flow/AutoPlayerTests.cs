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
    public void TheAutoPlayerWinsEveryLevelThroughThePointerAndGoesRoundTheList()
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
        for (int level = 1; level <= 4; level++) Assert.Matches($@"^result: win level={level} reward=0 money=0 seconds=\d+$", lines[level - 1]);
        Assert.Equal(5, game.Settings.GetInt("Level"));
        Assert.Equal("Level2", game.Engine.Scenes.ActiveSceneName);
    }
}
