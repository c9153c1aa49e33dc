/*
 * Checks what damage, pick-ups and the finish gate do to the leader and its squad, by stepping a
 * game frame by frame and reading the state afterwards. A test loads a scene, steps it so the
 * objects start, causes an event (a direct GetDamage call, or an object placed where the leader
 * touches it), then steps again so that contacts and timers can play out. ShippedLevel gives the
 * tests that need the leader's full set of parts their level, and other test classes may call it.
 * Each test creates and disposes its own game, so no state passes between them.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Leader;

public class LeaderContactTests
{
    /// <summary>The first shipped level, with the shipped leader (its ragdoll, search and effects), a few frames in.</summary>
    internal static TestGame ShippedLevel()
    {
        // The caller owns the returned game and must dispose it. At 0.02 s a frame the three steps
        // take 0.06 s, which the timed checks in the tests do not count.
        var game = TestGame.WithRepositoryContent();
        game.FrameDelta = 0.02f;
        game.LoadScene("Level1");
        game.Step(3);
        return game;
    }

    /// <summary>An enemy bullet, as an enemy weapon would fire it, put where it enters the leader at the next physics step.</summary>
    private static GameObject EnemyBullet(TestGame game, float damage, Vector3 at)
    {
        // The tag and layer are set before the collider and Bullet are added. Built by hand and
        // not taken from a pool, this bullet is destroyed after its hit, which callers can check
        // through IsDestroyed.
        var bullet = game.Create("EnemyBullet");
        bullet.Tag = "EnemyBullet";
        bullet.LayerName = "EnemyBullet";
        bullet.Transform.Position = at;
        bullet.AddComponent<SphereCollider>().IsTrigger = true;
        bullet.AddComponent<Bullet>().Damage = damage;
        return bullet;
    }

    [Fact]
    public void TheTailSoldierTakesTheDamageWhileTheSquadHasSoldiers()
    {
        // A bare scene is enough here, because damage is given by calling GetDamage and no contact
        // is involved.
        using var game = new TestGame { FrameDelta = 0.02f };
        game.LoadSceneJson("""
            { "objects": [
              { "name": "Leader", "components": [ { "type": "Player", "_startHealth": 5 } ] },
              { "name": "First", "position": [0, 0, -2], "components": [ { "type": "Soldier" } ] },
              { "name": "Second", "position": [0, 0, -4], "components": [ { "type": "Soldier" } ] },
              { "name": "Third", "position": [0, 0, -6], "components": [ { "type": "Soldier" } ] } ] }
            """);
        game.Step(2);
        var leader = game.Instance<Player>()!;
        var soldiers = new[] { "First", "Second", "Third" }.Select(name => game.Find(name).GetComponent<Soldier>()!).ToArray();
        // Joining in array order makes Third the tail, so it is the one expected to be hit first.
        foreach (var soldier in soldiers) soldier.JoinTeam();

        leader.GetDamage(1f);
        Assert.Equal([5f, 5f, 4f], soldiers.Select(s => s.CurrentHealth));
        Assert.Equal(5f, leader.CurrentHealth);

        // The tail dies and leaves the squad; the next hit goes to the new tail.
        leader.GetDamage(4f);
        // Third had 4 left and takes 4, so it reaches 0 and drops out of the list. The next hit of
        // 1 takes Second from 5 to 4, while First and the leader stay at 5.
        Assert.Equal([soldiers[0], soldiers[1]], leader.SoldiersList);
        leader.GetDamage(1f);
        Assert.Equal([5f, 4f, 0f], soldiers.Select(s => s.CurrentHealth));
        Assert.Equal(5f, leader.CurrentHealth);
        Assert.Equal(States.Walk, leader.State);
    }

    [Fact]
    public void APickUpChangesTheFireControlsWeaponAndEverySoldiersInTheSquad()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("Range");
        game.Step(3);
        var leader = game.Instance<Player>()!;
        var fireControl = game.Instance<ShotSystem>()!;
        var soldiers = Enumerable.Range(1, 3).Select(i => game.Find($"Soldier{i}").GetComponent<Soldier>()!).ToArray();
        void PickUp(string template)
        {
            var pickUp = game.Library.GetTemplate(game.Engine, template);
            // The pick-up appears right on the leader, so the contact comes from the physics
            // within the next three steps and nobody has to steer.
            game.Engine.Instantiate(pickUp, leader.Transform.Position, System.Numerics.Quaternion.Identity);
            game.Step(3);
        }

        // Before the freed soldiers have joined the squad is empty: only the leader's weapon changes.
        PickUp("ShotgunPowerUp");
        Assert.Empty(leader.SoldiersList);
        Assert.Equal("Shotgun", fireControl.MyWeapon!.Type?.Name);
        // The soldiers already hold a Pistol before they are in the list, so this shows that a
        // pick-up reaches only the soldiers in SoldiersList.
        Assert.All(soldiers, soldier => Assert.Equal("Pistol", soldier.MyWeapon!.Type?.Name));

        // Two seconds give the three freed soldiers time to join; the count is checked so that the
        // second pick-up really meets a full squad.
        game.StepSeconds(2f);
        Assert.Equal(3, leader.SoldiersList.Count);
        PickUp("SemiPowerUp");
        Assert.Equal("Semi", fireControl.MyWeapon!.Type?.Name);
        Assert.All(soldiers, soldier => Assert.Equal("Semi", soldier.MyWeapon!.Type?.Name));
    }

    [Fact]
    public void AnEnemyBulletHurtsALoneLeaderAndBleeds()
    {
        using var game = ShippedLevel();
        var leader = game.Instance<Player>()!;
        // The offset of 1 on Y lifts the bullet from the leader's origin into its body.
        var bullet = EnemyBullet(game, 2f, leader.Transform.Position + new Vector3(0f, 1f, 0f));
        game.Step(2);

        Assert.Equal(3f, leader.CurrentHealth);
        // Health went from 5 to 3, and 3 / 5 = 0.6 of the bar.
        Assert.Equal(0.6f, game.Find("Healthbar/Back/Fill").GetComponent<UIImage>()!.FillAmount, 3);
        Assert.True(bullet.IsDestroyed, "a bullet the pool did not make is destroyed on its return");
        // Single also checks the count: none or two effects named BloodFx at the top level would
        // throw.
        var blood = game.Engine.RootObjects.Single(o => o.Name == "BloodFx");
        Assert.True(blood.ActiveSelf);
        Assert.True(blood.GetComponent<ParticleEffect>()!.IsPlaying);

        game.StepSeconds(1.05f);
        Assert.False(blood.ActiveSelf, "the blood goes back to the pool after a second");
        Assert.Equal(States.Walk, leader.State);
    }

    [Fact]
    public void AFatalHitKillsTheLeaderOnceAndLosesTheLevel()
    {
        using var game = ShippedLevel();
        var leader = game.Instance<Player>()!;
        var hips = game.Find("Leader/Model/Hips");
        var losePanel = game.Instance<GameUI>()!.LosePanel!;
        // The standing height must be read before the hit, as the ragdoll moves the hips from then
        // on.
        float standingHipsY = hips.Transform.Position.Y;

        // The damage equals the full health of 5, so this also checks that exactly 0 is fatal.
        EnemyBullet(game, 5f, leader.Transform.Position + new Vector3(0f, 1f, 0f));
        game.Step(2);

        Assert.Equal(States.Death, leader.State);
        Assert.False(game.Find("Healthbar").ActiveSelf);
        Assert.False(game.Find("Leader/SnakeRing").ActiveSelf);
        Assert.False(game.Find("SearchZone").ActiveSelf);
        Assert.False(game.Find("Leader/Model").GetComponent<Animator>()!.Enabled);
        Assert.False(game.Instance<EnemiesSearcher>()!.SearchMode);
        Assert.False(leader.IsMoving);
        var ragdoll = game.Find("Leader/Model").GetComponent<Ragdoll>()!;
        Assert.True(ragdoll.IsLimp);
        Assert.All(ragdoll.Colliders, collider => Assert.True(collider.Enabled));

        // The waits add up from the death: after about 0.3 s the body is in the air with no panel
        // yet, after about 1.1 s the one-second panel delay is over, and after about 1.6 s the
        // body has passed its 1.5 s freeze.
        game.StepSeconds(0.3f);
        Assert.True(hips.Transform.Position.Y > standingHipsY + 1f, "the body is thrown straight up");
        Assert.False(losePanel.ActiveSelf);
        game.StepSeconds(0.8f);
        Assert.True(losePanel.ActiveSelf, "the lose panel shows a second after the death");

        // Frozen where it fell, on the ground, 1.5 s after the throw.
        game.StepSeconds(0.5f);
        Assert.False(ragdoll.IsLimp);
        Assert.All(ragdoll.Bodies, body => Assert.True(body.IsKinematic));
        Assert.InRange(hips.Transform.Position.Y, 0f, 0.5f);

        // Later damage lowers the health further but the death does not run again.
        losePanel.SetActive(false);
        leader.GetDamage(1f);
        game.StepSeconds(1.5f);
        Assert.Equal(-1f, leader.CurrentHealth);
        Assert.False(losePanel.ActiveSelf);
        Assert.False(ragdoll.IsLimp);
    }

    private static GameObject FinishGate(TestGame game)
    {
        var found = new List<Collider>();
        game.Engine.FindAll(found);
        // The gate is found by its tag and not by name. First throws when no collider has the tag,
        // so a level without a gate fails here.
        return found.First(c => c.CompareTag("Finish")).GameObject;
    }

    /// <summary>The leader is put on the finish gate, as if it had run there, and the contact is stepped.</summary>
    private static void ReachFinish(TestGame game)
    {
        game.Instance<Player>()!.Transform.Position = FinishGate(game).Transform.Position;
        game.Step(3);
    }

    [Fact]
    public void ALeaderThroughTheFinishTakesNoMoreDamageSoTheWinStands()
    {
        using var game = ShippedLevel();
        var leader = game.Instance<Player>()!;
        // The finish must come before the damage; the test with the dead leader uses the reverse
        // order. The 2.5 s wait outlasts the one-second delay of the lose panel.
        ReachFinish(game);

        leader.GetDamage(100f);
        game.StepSeconds(2.5f);

        Assert.NotEqual(States.Death, leader.State);
        Assert.False(game.Instance<GameUI>()!.LosePanel!.ActiveSelf);
        Assert.True(game.Instance<GameUI>()!.WinPanel!.ActiveSelf);
    }

    [Fact]
    public void ADeadLeadersBodyInTheFinishWinsNothing()
    {
        using var game = ShippedLevel();
        var leader = game.Instance<Player>()!;
        // The leader is killed first, and only then is its object moved onto the gate, so the
        // contact happens with the leader already in the Death state.
        leader.GetDamage(100f);
        ReachFinish(game);
        game.StepSeconds(2.5f);

        Assert.Equal(States.Death, leader.State);
        Assert.True(game.Instance<GameUI>()!.LosePanel!.ActiveSelf);
        Assert.False(game.Instance<GameUI>()!.WinPanel!.ActiveSelf);
    }
}
