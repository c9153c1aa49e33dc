/*
 * Plays whole levels frame by frame to pin down how enemy leaders fight: melee leaders react to
 * the player's nearness, gun leaders to the squad's target, and damage goes to the tail of a
 * leader's squad before the leader itself. Each test builds an EnemyLevel, moves the player or
 * sets the target, steps the game and then reads state, health and animator flags. Time matters:
 * many checks come in pairs just before and just after a delay, so the order and length of the
 * steps are part of what is tested.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using Xunit;

namespace SquadTrail.Tests.Game.Enemies;

public sealed class EnemyCombatTests
{
    /// <summary>
    /// The route is a single point on the spot where the leader starts, so walking it takes the
    /// leader nowhere and the distance to the player stays as given. An empty extra is filtered out
    /// before the join, because it would leave a dangling comma in the object list.
    /// </summary>
    private static EnemyLevel Standing(string template, Vector3 at, string extra = "") => new(string.Join(", ",
        new[] { EnemyLevel.EnemyAt(template, "Enemy", at, "P0"), EnemyLevel.Point("P0", at), extra }.Where(s => s.Length > 0)));

    [Fact]
    public void A_melee_leader_walks_on_until_provoked_then_chases_and_strikes_at_close_range()
    {
        // Outside the leader's melee sphere (6) at first.
        using var level = Standing("ZombieLeader", new Vector3(0f, 0f, 9f));
        var zombie = level.Enemy("Enemy");
        var animator = zombie.GetComponentInChildren<Animator>()!;
        level.Game.StepSeconds(2f);
        Assert.Equal(States.Walk, zombie.State);
        Assert.True(animator.GetBool(AnimatorNames.Zombie));
        Assert.Equal(5f, level.Leader.CurrentHealth);

        // The leader steps up: the sphere touches the zombie, which comes for it.
        level.Leader.Transform.Position = new Vector3(0f, 0f, 4f);
        // The distance is now 4, inside the sphere of 6, so a few frames are enough for the
        // contact to change the state.
        level.Game.StepSeconds(0.2f);
        Assert.Equal(States.Follow, zombie.State);
        level.Game.StepSeconds(1.5f);
        Assert.True(Vector3.DistanceSquared(zombie.Transform.Position, level.Leader.Transform.Position) < Enemy.ArrivalDistanceSquared);

        // Close by, every 0.5 s route step starts a strike of 2 that lands 1 s later.
        level.Game.StepSeconds(1.6f);
        // One landed strike takes 5 health to 3. The check is an upper bound because a strike may
        // already have begun during the chase, so a second one can have landed by now.
        Assert.True(level.Leader.CurrentHealth <= 3f, $"health {level.Leader.CurrentHealth}");
        // Death needs three strikes: 5, 3, 1, then below zero. At one strike every 0.5 s, the
        // extra 2 s leave room for the remaining ones.
        level.Game.StepSeconds(2f);
        Assert.Equal(States.Death, level.Leader.State);

        // With the player dead, strikes do nothing and the zombie goes back to its route.
        level.Game.StepSeconds(1.5f);
        Assert.Equal(States.Walk, zombie.State);
    }

    [Fact]
    public void A_melee_leader_ignores_the_squads_target()
    {
        // At 7 the zombie stands just outside the melee sphere of 6, so the target set below is
        // the only thing that could provoke it.
        using var level = Standing("ZombieLeader", new Vector3(0f, 0f, 7f));
        var zombie = level.Enemy("Enemy");
        level.Target(zombie.GameObject);
        level.Game.StepSeconds(2f);
        Assert.Equal(States.Walk, zombie.State);
        Assert.False(zombie.IsReadyToShot);
    }

    [Theory]
    [InlineData(true, 5f, true)]    // the target, within range
    [InlineData(true, 9f, false)]   // the target, out of range
    [InlineData(false, 5f, false)]  // near, but the squad aims elsewhere
    public void A_gun_leader_engages_only_as_the_squads_target_within_range(bool targeted, float distance, bool engages)
    {
        // The leader's melee sphere only matters to melee leaders; the gun leader stands still on its single point.
        using var level = Standing("EnemyLeader", new Vector3(0f, 0f, distance));
        var enemy = level.Enemy("Enemy");
        level.Target(targeted ? enemy.GameObject : null);
        // The two steps bracket the aiming delay: not ready after 0.4 s, ready by 0.6 s. The first
        // check holds for all three cases, so even a valid target is not engaged at once.
        level.Game.StepSeconds(0.4f);
        Assert.False(enemy.IsReadyToShot);
        level.Game.StepSeconds(0.2f);
        Assert.Equal(engages, enemy.IsReadyToShot);
        Assert.Equal(engages ? States.Follow : States.Walk, enemy.State);
        Assert.Equal(engages, enemy.GetComponentInChildren<Animator>()!.GetBool(AnimatorNames.Fire));
    }

    [Fact]
    public void A_gun_leader_drops_its_engagement_when_the_squad_switches_target_and_waits_anew()
    {
        using var level = Standing("EnemyLeader", new Vector3(0f, 0f, 5f));
        var enemy = level.Enemy("Enemy");
        level.Target(enemy.GameObject);
        level.Game.StepSeconds(0.6f);
        Assert.True(enemy.IsReadyToShot);
        level.Target(null);
        // A single frame must be enough to drop the engagement; there is no delay on the way out
        // as there is on the way in.
        level.Game.Step();
        Assert.False(enemy.IsReadyToShot);
        Assert.Equal(States.Walk, enemy.State);
        level.Target(enemy.GameObject);
        // The wait has to start from zero again. If the time from the first engagement were kept,
        // the leader would be ready before these 0.4 s are over.
        level.Game.StepSeconds(0.4f);
        Assert.False(enemy.IsReadyToShot);
        level.Game.StepSeconds(0.2f);
        Assert.True(enemy.IsReadyToShot);
    }

    [Fact]
    public void Soldiers_it_walks_into_follow_its_trail_and_its_tail_takes_the_hits()
    {
        using var level = new EnemyLevel(string.Join(", ",
            EnemyLevel.EnemyAt("EnemyLeader", "Enemy", new Vector3(0f, 0f, 30f), "P0", "P1"),
            EnemyLevel.Point("P0", new Vector3(0f, 0f, 30f)),
            EnemyLevel.Point("P1", new Vector3(0f, 0f, 70f)),
            """{ "template": "EnemySoldier", "name": "S0", "position": [0, 0, 33] }""",
            """{ "template": "EnemySoldier", "name": "S1", "position": [0.3, 0, 37] }"""));
        var enemy = level.Enemy("Enemy");
        var first = level.Game.Find("S0").GetComponent<EnemySoldier>()!;
        var tail = level.Game.Find("S1").GetComponent<EnemySoldier>()!;
        // The leader sets off from z 30 towards z 70 and meets the soldiers at 33 and 37 on the
        // way, which is why S0 comes first in the list and S1 is the tail.
        level.Game.StepSeconds(9f);
        Assert.Equal([first, tail], enemy.EnemySoldiersList);
        // On the trail: each soldier stands on an entry it recorded, the first nearer the leader.
        Assert.True(enemy.Trail.TryGetFollowerPoint(1, out var tailPoint));
        // Index 1 is the second soldier in the list. The positions are compared exactly, since a
        // follower is put on a recorded trail point and not merely near it.
        Assert.Equal(tailPoint.Position, tail.Transform.Position);
        Assert.True(enemy.Transform.Position.Z > first.Transform.Position.Z && first.Transform.Position.Z > tail.Transform.Position.Z);

        // A player's bullet at the leader: the tail takes its damage, the leader none.
        var pool = level.Game.Engine.Pool;
        var bullet = pool.Spawn(level.Game.Library.GetTemplate(level.Game.Engine, "Bullet"), enemy.Transform.Position + new Vector3(0f, 1f, 0f), Quaternion.Identity);
        bullet.GetComponent<Bullet>()!.Damage = 1f;
        level.Game.Step(2);
        Assert.False(bullet.ActiveInHierarchy);
        // The bullet's damage of 1 shows on the tail alone, 5 to 4, while the soldier in front and
        // the leader keep their full 5.
        Assert.Equal(4f, tail.CurrentHealth);
        Assert.Equal(5f, first.CurrentHealth);
        Assert.Equal(5f, enemy.CurrentHealth);

        // The tail dies and leaves the list; the next hit goes to the new tail.
        enemy.GetDamage(4f);
        // The tail had 4 left, so this hit brings it to exactly 0, which already counts as dead.
        Assert.True(tail.IsDead);
        Assert.Equal([first], enemy.EnemySoldiersList);
        enemy.GetDamage(2f);
        Assert.Equal(3f, first.CurrentHealth);
        Assert.Equal(5f, enemy.CurrentHealth);
        Assert.Equal(1, level.Game.Instance<GameController>()!.EnemyCount);
    }

    [Fact]
    public void A_leader_dies_once_thrown_away_from_the_player_and_counts_one_kill()
    {
        using var level = Standing("EnemyLeader", new Vector3(3f, 0f, 30f));
        var enemy = level.Enemy("Enemy");
        var ragdoll = enemy.GetComponentInChildren<Ragdoll>()!;
        var controller = level.Game.Instance<GameController>()!;
        // The first hit leaves 3 of 5 health and must not change the state; the second takes
        // exactly those 3.
        enemy.GetDamage(2f);
        Assert.Equal(States.Walk, enemy.State);
        enemy.GetDamage(3f);

        Assert.Equal(States.Death, enemy.State);
        Assert.Equal(1, controller.EnemyCount);
        var away = Vector3.Normalize(enemy.Transform.Position - level.Leader.Transform.Position);
        // With the player at the origin and the enemy at (3, 0, 30), the direction is about (0.10,
        // 0, 0.995), giving a velocity near (1.8, 25, 17.9). No frame runs between the killing hit
        // and this check, so the body still has its starting velocity.
        Assert.True(Vector3.Distance(away * 18f + new Vector3(0f, 25f, 0f), ragdoll.Bodies[0].Velocity) < 1e-3f);
        Assert.True(ragdoll.IsLimp);
        Assert.False(enemy.Agent!.Enabled);
        Assert.All(enemy.GetComponentInChildren<SkinnedMeshRenderer>()!.Materials, m => Assert.Equal("Dead", m.Name));
        Assert.False(enemy.Transform.Find("SnakeRing")!.GameObject.ActiveSelf);
        Assert.False(enemy.MyShotSystem!.MyWeapon!.IsActive);

        // The body hit again, by hand and by bullets, counts nothing more.
        enemy.GetDamage(5f);
        enemy.Death();
        var bullet = level.Game.Engine.Pool.Spawn(level.Game.Library.GetTemplate(level.Game.Engine, "Bullet"), ragdoll.Bodies[0].Transform.Position, Quaternion.Identity);
        bullet.GetComponent<Bullet>()!.Damage = 5f;
        level.Game.StepSeconds(2f);
        Assert.Equal(1, controller.EnemyCount);
        // Two seconds on, the ragdoll has stopped being limp, and neither the extra hits nor the
        // bullet have started it again.
        Assert.False(ragdoll.IsLimp);
    }
}
