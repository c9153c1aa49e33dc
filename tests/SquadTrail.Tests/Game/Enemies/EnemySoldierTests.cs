/*
 * Follows a soldier from standing idle, through being claimed by the first leader that touches it,
 * to its place at the tail of that leader's list and its death. Claiming and entering the list are
 * separate moments, a walk of JoinWait apart, and several tests stop the clock between them.
 * EnemySquadScene supplies two leaders, Red and Blue, along with the player's bullets and the kill
 * count. List order carries meaning throughout: newcomers join at the end, and hits on the leader
 * are taken from the end.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Enemies;

public class EnemySoldierTests
{
    /// <summary>
    /// The order of the names fixes the indices the tests use; index 3 is the Auto gun.
    /// </summary>
    private static GameObject[] Guns(EnemySoldier soldier) =>
        new[] { "Pistol", "Shotgun", "Semi", "Auto" }.Select(k => soldier.Transform.Find("Guns/" + k)!.GameObject).ToArray();

    [Fact]
    public void ASoldierALeaderWalksIntoMovesToTheRaycastLayerWalksToTheTailAndJoinsWithTheLeadersWeapon()
    {
        using var scene = new EnemySquadScene();
        var first = scene.AddSoldier(new Vector3(10f, 0f, 0f));
        var second = scene.AddSoldier(new Vector3(10f, 0f, 8f));
        Assert.Equal("EnemySoldier", first.GameObject.LayerName);

        scene.Red.Transform.Position = first.Transform.Position + new Vector3(0.5f, 0f, 0f);
        scene.Game.Step(2);
        Assert.True(first.IsJoined);
        Assert.Equal(EnemySoldier.JoinedLayer, first.GameObject.LayerName);
        Assert.Same(scene.Red, first.HolderEnemy);
        // The soldier already has its holder and its new layer, but the list stays empty until the
        // walk is over.
        Assert.Empty(scene.Red.EnemySoldiersList);

        scene.Game.StepSeconds(EnemySoldier.JoinWait);
        // With an empty squad it walks onto the leader itself and becomes entry 0.
        Assert.Equal([first], scene.Red.EnemySoldiersList);
        Assert.True(Vector3.Distance(first.Transform.Position, scene.Red.Transform.Position) < 0.01f);
        Assert.Equal("Auto", first.StartWeapon?.Name);
        // Exactly the leader's kind of gun must be showing, so the model, StartWeapon and the
        // weapon in use all have to agree.
        Assert.Same(Guns(first)[3], EnemySquadScene.Shown(Guns(first)));
        Assert.Equal("Auto", first.MyWeapon!.Type?.Name);

        // The next one walks onto the tail as it is when it sets off, and becomes the new tail.
        scene.Red.Transform.Position = second.Transform.Position;
        scene.Game.StepSeconds(EnemySoldier.JoinWait + 0.05f);
        Assert.Equal([first, second], scene.Red.EnemySoldiersList);
        // The newcomer ends up on the first soldier, the tail at that time, and not on the leader
        // that touched it.
        Assert.True(Vector3.Distance(second.Transform.Position, first.Transform.Position) < 0.01f);
        Assert.Equal(EnemySoldier.JoinedLayer, second.GameObject.LayerName);
    }

    [Fact]
    public void AStandingSoldierLetsBulletsPassAndAJoinedOneIgnoresEveryLaterLeader()
    {
        using var scene = new EnemySquadScene();
        var soldier = scene.AddSoldier(new Vector3(10f, 0f, 0f));
        var bullet = scene.PlayerBullet(2f, soldier.Transform.Position);
        scene.Game.Step(3);
        Assert.True(bullet.ActiveSelf, "a standing soldier does not take the bullet");
        Assert.Equal(5f, soldier.CurrentHealth);
        scene.Game.Engine.Destroy(bullet);

        scene.Gather(scene.Red, soldier);
        // Blue comes after Red has claimed the soldier. The list, the holder and the weapon must
        // all still be Red's after another second.
        scene.Gather(scene.Blue, soldier);
        scene.Game.StepSeconds(1f);
        Assert.Equal([soldier], scene.Red.EnemySoldiersList);
        Assert.Empty(scene.Blue.EnemySoldiersList);
        Assert.Same(scene.Red, soldier.HolderEnemy);
        Assert.Equal("Auto", soldier.StartWeapon?.Name);

        // Joined, it takes the player's bullets: the bullet goes back to the pool and the damage counts.
        // The leaders step aside, so the bullet meets the soldier alone.
        scene.Red.Transform.Position = new Vector3(-40f, 0f, -20f);
        scene.Blue.Transform.Position = new Vector3(40f, 0f, -20f);
        scene.Game.Step(2);
        bullet = scene.PlayerBullet(2f, soldier.Transform.Position);
        scene.Game.Step(3);
        Assert.False(GameObject.Exists(bullet));
        // The bullet of 2 takes 5 health to 3. The earlier bullet, fired while the soldier was
        // standing, left no mark.
        Assert.Equal(3f, soldier.CurrentHealth);
        Assert.Contains(scene.Game.Engine.RootObjects, o => o.Name == "TestHitFx" && o.ActiveSelf);
        Assert.Contains(scene.Game.Engine.RootObjects, o => o.Name == "TestBlood" && o.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASoldierDiesOnceLeavingTheSquadDroppingItsGunAndCountingOneKill(bool onItsWay)
    {
        using var scene = new EnemySquadScene();
        var front = scene.AddSquad(scene.Red, 1)[0];
        var soldier = scene.AddSoldier(new Vector3(10f, 0f, 0f));
        scene.Red.Transform.Position = soldier.Transform.Position;
        // The short step stops while the soldier is still walking to the tail, the long one after
        // it has entered the list; the check below confirms which case is running. Death must end
        // the same way in both.
        scene.Game.StepSeconds(onItsWay ? 0.2f : EnemySoldier.JoinWait + 0.05f);
        Assert.Equal(!onItsWay, scene.Red.EnemySoldiersList.Contains(soldier));
        var gun = soldier.MyWeapon!;
        var at = soldier.Transform.Position;

        soldier.GetDamage(5f);
        // The first hit already takes all 5 health. The second lands on a dead soldier and must
        // not add another kill.
        soldier.GetDamage(5f);
        scene.Game.StepSeconds(1f);

        Assert.True(soldier.IsDead);
        Assert.Equal([front], scene.Red.EnemySoldiersList);
        Assert.Equal(1, scene.Kills);
        Assert.False(gun.IsActive);
        Assert.False(soldier.Transform.Find("Ring")!.GameObject.ActiveSelf);
        // Single also requires that just one inactive Bar lies at the root: the dead soldier's,
        // which no longer has a parent.
        Assert.False(scene.Game.Engine.RootObjects.Single(o => o.Name == "Bar" && o.Transform.Parent is null && o.ActiveSelf == false).ActiveSelf);
        Assert.Equal("Dead", soldier.Transform.Find("Model/Limb")!.GameObject.GetComponent<MeshRenderer>()!.Material!.Name);
        var ragdoll = soldier.Transform.Find("Model")!.GameObject.GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsLimp);
        // Thrown away from the player (at the origin) and upwards.
        var flight = ragdoll.Bodies[0].Transform.Position - at;
        var away = Vector3.Normalize(at with { Y = 0f });
        // A dot product above 0.99 keeps the flight within about 8 degrees of straight away from
        // the player. Height is removed from both vectors first, because the throw goes upwards as
        // well.
        Assert.True(Vector3.Dot(Vector3.Normalize(flight with { Y = 0f }), away) > 0.99f && flight.Y > 10f, $"the limb flew {flight} from {at}");
        scene.Game.StepSeconds(EnemyDeath.RagdollSeconds);
        // The limb was still limp after the first second; once RagdollSeconds more have passed it
        // must have come to rest, with the kill count unchanged.
        Assert.False(ragdoll.IsLimp);
        Assert.Equal(1, scene.Kills);
    }

    [Fact]
    public void HitsOnTheLeaderGoToItsTailAndAKilledTailLeavesTheOneBeforeItAsTheNewTail()
    {
        using var scene = new EnemySquadScene();
        var squad = scene.AddSquad(scene.Red, 3);
        // The hit of 10 is twice the tail's health, and the surplus is lost: the next soldier
        // still has 5, as the following hit of 1 shows by leaving it at 4.
        scene.Red.GetDamage(10f);
        Assert.True(squad[2].IsDead);
        Assert.Equal([squad[0], squad[1]], scene.Red.EnemySoldiersList);
        scene.Red.GetDamage(1f);
        Assert.Equal((5f, 4f, 5f), (scene.Red.CurrentHealth, squad[1].CurrentHealth, squad[0].CurrentHealth));
        Assert.Equal(1, scene.Kills);

        // A newcomer joins behind the new tail.
        var late = scene.AddSoldier(new Vector3(10f, 0f, 0f));
        // The dead soldier's place is not kept free; the newcomer is third again, right behind
        // squad[1].
        scene.Gather(scene.Red, late);
        Assert.Equal([squad[0], squad[1], late], scene.Red.EnemySoldiersList);
    }
}
