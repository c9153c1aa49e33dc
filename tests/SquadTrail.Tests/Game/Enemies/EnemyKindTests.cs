/*
 * Checks when an enemy leader must carry a fire control, by loading the same scene over a template
 * without one and changing only the attack type. The gun kind has to fail during the load, while
 * the melee kind has to load and run.
 */
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Enemies;

public class EnemyKindTests
{
    /// <summary>A leader of the named kind over the melee template, which carries no fire control.</summary>
    private static TestGame LevelWith(string kind)
    {
        var game = new TestGame();
        EnemyLevel.CopyShippedContent(game.ContentFolder);
        game.WriteScene("Kinds", $$"""
            { "base": "LevelBase", "objects": [
              { "template": "ZombieLeader", "name": "Leader0", "position": [0, 0, 40],
                "components": [ { "type": "Enemy", "_attackType": "{{kind}}", "_pathPoints": ["P0"] } ] },
              { "name": "P0", "position": [0, 0, 40] } ] }
            """);
        return game;
    }

    [Fact]
    public void AGunLeaderWithoutAFireControlStopsTheLoad()
    {
        using var game = LevelWith("Gun");
        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Kinds"));
        // The message must name the object, the missing field and the reason, so that whoever
        // edits the scene can find the entry.
        Assert.Contains("'Leader0'", error.Message);
        Assert.Contains("Enemy.MyShotSystem", error.Message);
        Assert.Contains("a Gun leader needs a fire control", error.Message);
    }

    [Fact]
    public void AMeleeLeaderNeedsNoFireControl()
    {
        using var game = LevelWith("Melee");
        game.LoadScene("Kinds");
        // The animator flag is read after a frame has run.
        game.Step();
        Assert.True(game.Find("Leader0/Model").GetComponent<Animator>()!.GetBool(AnimatorNames.Zombie));
    }
}
