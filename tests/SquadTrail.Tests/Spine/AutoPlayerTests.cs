/*
 * Plays the repository's own content in an engine stepped by the tests: each listed level has to
 * load into a running game, and the automatic player has to win the first level through pointer
 * input.
 */
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Spine;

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
    public void TheAutoPlayerWinsTheFirstLevelThroughThePointer()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        var lines = new List<string>();
        var player = new AutoPlayer(1, lines.Add);
        game.LoadScene("Boot");
        // The limit of 7200 frames keeps a stuck player from looping forever; the missing result
        // line then fails the test.
        for (int frame = 0; frame < 60 * 120 && !player.Done; frame++)
        {
            player.FeedPointer(game.Engine, default, false);
            game.Engine.Step(game.FrameDelta);
        }

        var line = Assert.Single(lines);
        Assert.Matches(@"^result: win level=1 reward=0 money=0 seconds=\d+$", line);
        // Winning must both store the next level and bring up its scene.
        Assert.Equal(2, game.Settings.GetInt("Level"));
        Assert.Equal("Level2", game.Engine.Scenes.ActiveSceneName);
    }
}
