/*
 * Plays the shipped range scenes from start to result, with no input from the test, and checks
 * what the squad, the target search and the ragdolls have come to. Each test loads its scene from
 * the repository's content, steps game time and then reads the live components through Instance
 * and Find. A change to the scene content can therefore fail these tests as well as a change to
 * the code.
 */
using SquadTrail.Game;
using SquadTrail.Game.Demo;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Demo;

public class RangeSceneTests
{
    private static readonly string[] InSight = ["Target1", "Target2", "Target3", "Target4"];

    [Fact]
    public void TheSquadShootsDownTheTargetsInSightAndNeverSeesTheOneBehindTheWall()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("Range");
        // Taken before any step, while the target stands, as the height its fall is measured
        // against.
        var standingHips = game.Find("Target1/Model/Hips").Transform.Position.Y;
        game.StepSeconds(5f);

        // The three soldiers around the leader were freed, joined and stand in a column behind it.
        var squad = game.Instance<Player>()!.SoldiersList;
        Assert.Equal(3, squad.Count);
        var leaderZ = game.Instance<Player>()!.Transform.Position.Z;
        Assert.All(squad, soldier => Assert.InRange(soldier.Transform.Position.Z, leaderZ - 8f, leaderZ - 1f));
        // Holds the column's order: the first soldier in the list is nearer the leader than the
        // last.
        Assert.True(squad[0].Transform.Position.Z > squad[2].Transform.Position.Z);

        game.StepSeconds(15f);

        foreach (var name in InSight)
        {
            var target = game.Find(name);
            Assert.True(target.GetComponent<RangeTarget>()!.IsDown, $"{name} is down");
            Assert.True(game.Find(name + "/Model/Hips").Transform.Position.Y < standingHips - 0.4f, $"{name} fell");
            Assert.False(game.Find(name + "/Model").GetComponent<Ragdoll>()!.IsLimp, $"{name} lies frozen");
        }
        var hidden = game.Find("Hidden");
        Assert.Equal(6f, hidden.GetComponent<RangeTarget>()!.Health);
        // The hidden target is near enough for the search sphere to list it, but the searcher
        // leaves it out, so its health stays at 6. With the other four down, no closest enemy
        // remains.
        Assert.Contains(hidden, game.Instance<PlayerSearchSphere>()!.ActiveEnemyList);
        Assert.DoesNotContain(hidden, game.Instance<EnemiesSearcher>()!.FoundEnemies);
        Assert.Null(game.Instance<EnemiesSearcher>()!.ClosestEnemy);
    }

    [Fact]
    public void TheBenchmarksRangeLinesUpSevenSoldiersAndListsThirtyTargets()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("RangeBench");
        game.StepSeconds(5f);

        Assert.Equal(7, game.Instance<Player>()!.SoldiersList.Count);
        Assert.Equal(30, game.Instance<PlayerSearchSphere>()!.ActiveEnemyList.Count);
        Assert.NotNull(game.Instance<EnemiesSearcher>()!.ClosestEnemy);
    }
}
