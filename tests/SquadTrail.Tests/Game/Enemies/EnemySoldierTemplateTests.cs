/*
 * Takes the shipped soldier template through its whole life: standing with a pistol, joining a
 * leader, and dying as a ragdoll in the dead material. The leader is built by hand from just a
 * tag, a layer, a collider and an Enemy component, so the test depends on the shipped content for
 * the soldier only. The steps build on one another, since the death checks need a soldier that has
 * already joined.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Enemies;

public class EnemySoldierTemplateTests
{
    [Fact]
    public void TheShippedSoldierStandsWithAPistolJoinsALeaderAndFallsAsADarkRagdoll()
    {
        using var game = TestGame.WithRepositoryContent();
        game.FrameDelta = 1f / 120f;
        game.Add<GameController>("Controller");
        Enemy? leader = null;
        game.Build(engine =>
        {
            var leaderObject = engine.CreateObject("Leader");
            leaderObject.Tag = "Enemy";
            leaderObject.LayerName = "Enemy";
            // About 20 units from where the soldier will stand, so nothing touches it until the
            // test moves the leader there.
            leaderObject.Transform.Position = new Vector3(0f, 0f, -20f);
            leaderObject.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0.9f, 0f);
            leader = leaderObject.AddComponent<Enemy>();
        });
        var copy = game.Engine.Instantiate(game.Library.GetTemplate(game.Engine, "EnemySoldier"), new Vector3(4f, 0f, 0f), Quaternion.Identity);
        game.Step(2);
        var soldier = copy.GetComponent<EnemySoldier>()!;

        Assert.Equal(("EnemySoldier", "EnemySoldier"), (copy.Tag, copy.LayerName));
        var hand = copy.Transform.Find("Model/Hips/Chest/UpperArmR/LowerArmR")!;
        // The hand is searched for active children only; exactly one gun may be showing, and it
        // must be the one the soldier reports as its weapon.
        Assert.Equal(["Pistol"], hand.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
        Assert.Same(hand.Find("Pistol")!.GameObject.GetComponent<Weapon>(), soldier.MyWeapon);

        leader!.Transform.Position = copy.Transform.Position;
        // The small margin beyond the wait lets the frame in which the soldier enters the list run
        // as well.
        game.StepSeconds(EnemySoldier.JoinWait + 0.05f);
        Assert.Equal(EnemySoldier.JoinedLayer, copy.LayerName);
        Assert.Equal([soldier], leader.EnemySoldiersList);

        // The gun is kept from before the death so that the same object can be checked afterwards.
        var gun = soldier.MyWeapon!;
        soldier.GetDamage(100f);
        game.StepSeconds(0.5f);
        Assert.Empty(leader.EnemySoldiersList);
        Assert.Equal(1, game.Instance<GameController>()!.EnemyCount);
        Assert.False(gun.IsActive);
        var ragdoll = copy.Transform.Find("Model")!.GameObject.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsLimp);
        Assert.All(copy.Transform.Find("Model")!.GameObject.GetComponent<SkinnedMeshRenderer>()!.Materials, m => Assert.Equal("Dead", m.Name));
    }
}
