using SquadTrail.Game;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Enemies;

/// <summary>The shipped fight end to end: kills paid on the win panel, and a leader without a squad that can lose.</summary>
public sealed class FightTests
{
    [Fact]
    public void EveryKillOfAShippedLevelPaysFiveOnceAtTheWin()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("Boot");
        game.StepSeconds(1.5f);
        Assert.Equal("Level1", game.Engine.Scenes.ActiveSceneName);

        var leaders = new List<Enemy>();
        var soldiers = new List<EnemySoldier>();
        game.Engine.FindAll(leaders);
        game.Engine.FindAll(soldiers);
        Assert.NotEmpty(leaders);
        // Let the gun leaders gather their soldiers, then kill everything through the damage rules:
        // a leader's hits go to its tail soldier first.
        game.StepSeconds(4f);
        foreach (var leader in leaders)
        {
            while (leader.State != States.Death) leader.GetDamage(100f);
        }
        int gathered = soldiers.Count(s => s.IsDead);
        game.Step();

        int kills = game.Instance<GameController>()!.EnemyCount;
        Assert.Equal(leaders.Count + gathered, kills);
        game.Instance<GameController>()!.Finish();
        game.StepSeconds(2.1f);
        var ui = game.Instance<GameUI>()!;
        Assert.Equal(5 * kills, ui.Reward);
        ui.WinButtonClick();
        ui.WinButtonClick();
        game.Step();

        Assert.Equal(5 * kills, game.Settings.GetInt("Money"));
        Assert.Equal(5 * kills, game.Instance<GlobalGameManager>()!.Money);
        Assert.Equal(2, game.Settings.GetInt("Level"));
    }

    /// <summary>
    /// Six zombies round a leader that has freed nobody: it is struck down, and the automatic player
    /// reports the loss and presses the lose panel's button, which plays the level again.
    /// </summary>
    [Fact]
    public void ALeaderWithoutASquadInACrowdDiesAndTheAutoPlayerRetries()
    {
        using var game = TestGame.WithCopyOfRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        // In a ring within the melee sphere, so every one is provoked at once.
        var zombies = string.Join(",\n", Enumerable.Range(0, 6).Select(i =>
        {
            var at = FormattableString.Invariant($"[{3.5f * MathF.Sin(i * MathF.PI / 3f):0.00}, 0, {3.5f * MathF.Cos(i * MathF.PI / 3f):0.00}]");
            return $$"""
                { "name": "Z{{i}}Point", "position": {{at}} },
                { "name": "Z{{i}}", "template": "ZombieLeader", "position": {{at}}, "components": [ { "type": "Enemy", "_pathPoints": ["Z{{i}}Point"] } ] }
                """;
        }));
        game.WriteScene("Crowd", $$"""{ "base": "LevelBase", "objects": [ {{zombies}} ] }""");
        game.LoadScene("Crowd");
        var lines = new List<string>();
        var player = new AutoPlayer(2, lines.Add);
        int loads = game.Engine.Scenes.LoadCount;
        for (int frame = 0; frame < 60 * 120 && !player.Done; frame++)
        {
            player.FeedPointer(game.Engine, default, false);
            game.Engine.Step(game.FrameDelta);
        }

        Assert.False(player.Stuck, string.Join("\n", lines));
        Assert.Equal(2, lines.Count);
        Assert.All(lines, line => Assert.Matches(@"^result: lose level=0 seconds=\d+$", line));
        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
        Assert.Equal("Crowd", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TheStressLevelGathersItsSquadsOnBothSides()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("Stress");
        game.StepSeconds(6f);

        Assert.Equal(7, game.Instance<Player>()!.SoldiersList.Count);
        var leaders = new List<Enemy>();
        game.Engine.FindAll(leaders);
        Assert.Equal(30, leaders.Count);
        Assert.All(leaders, leader => Assert.Equal(2, leader.EnemySoldiersList.Count));
    }
}
