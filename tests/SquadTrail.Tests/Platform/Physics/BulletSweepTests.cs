/*
 * Checks that fast colliders are found along the way they travelled, not only where a frame leaves
 * them. Bullets are moved by a per-frame mover at 100 units per second, and contacts are read from
 * event logs or from a small behaviour that halts the bullet. The cases cover a thin wall, a near
 * miss beside a hit, and a jump so long that it must count as a placement.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class BulletSweepTests
{
    [Theory]
    [InlineData(1f / 30f, true, false)]
    [InlineData(1f / 60f, true, false)]
    [InlineData(0.05f, true, false)]
    [InlineData(1f / 30f, false, true)]
    [InlineData(0.05f, false, true)]
    public void A_bullet_at_100_units_per_second_never_passes_a_wall_two_tenths_thick(float frame, bool wallIsTrigger, bool bulletIsTrigger)
    {
        using var scene = new PhysicsTestScene();
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 0.2f), trigger: wallIsTrigger);
        var stopper = wall.GameObject.AddComponent<BulletStopper>();
        // Started so that no frame ends with the bullet inside the wall: only the travelled segment can find it.
        var bullet = scene.Sphere("Bullet", new Vector3(0f, 1f, 0.37f), 0.05f, trigger: bulletIsTrigger, tag: "Bullet");
        var bulletLog = PhysicsTestScene.Log(bullet);
        // One frame covers 3.33, 1.67 or 5 units, and in all three cases a frame ends at z =
        // 10.37, past the wall's back face at 10.1. At 0.05 the places are 0.37, 5.37, 10.37.
        bullet.GameObject.AddComponent<FrameMover>().Velocity = new Vector3(0f, 0f, 100f);

        scene.Frames((int)(0.5f / frame), frame);

        Assert.Equal(1, stopper.Stopped);
        // Only the first event is fixed, because the halted bullet may rest beyond the wall and
        // log a leave as well.
        Assert.Equal("enter Wall", bulletLog.Events[0]);
        // It is stopped at the first physics step after it crossed, so it is at most one step and one frame beyond.
        Assert.InRange(bullet.Transform.Position.Z, 9.9f, 10.15f + 100f * (0.02f + frame));
    }

    [Fact]
    public void A_bullet_flying_past_a_body_does_not_touch_it_and_one_flying_through_it_does()
    {
        using var scene = new PhysicsTestScene();
        var enemy = scene.Box("Enemy", new Vector3(0f, 1f, 10f), new Vector3(0.4f, 1.8f, 0.3f), trigger: true, tag: "Enemy");
        var enemyLog = PhysicsTestScene.Log(enemy);
        // The bullet's edge is at x = 0.45 and the body's side at 0.2, so it passes 0.25 clear;
        // the other bullet, at x = 0.1, goes through.
        var miss = scene.Sphere("Miss", new Vector3(0.5f, 1f, 0f), 0.05f, tag: "Bullet");
        miss.GameObject.AddComponent<FrameMover>().Velocity = new Vector3(0f, 0f, 100f);
        var hit = scene.Sphere("Hit", new Vector3(0.1f, 1f, 0f), 0.05f, tag: "Bullet");
        hit.GameObject.AddComponent<FrameMover>().Velocity = new Vector3(0f, 0f, 100f);

        scene.Frames(20, 1f / 30f);

        // The whole list is compared, so any event from the missing bullet would fail too.
        Assert.Equal(new[] { "enter Hit", "leave Hit" }, enemyLog.Events);
    }

    [Fact]
    public void A_collider_placed_far_away_is_a_teleport_not_a_sweep()
    {
        using var scene = new PhysicsTestScene();
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 50f), new Vector3(4f, 2f, 0.2f), trigger: true);
        var log = PhysicsTestScene.Log(wall);
        var bullet = scene.Sphere("Bullet", new Vector3(0f, 1f, 0f), 0.05f);
        // Gives physics a known earlier place for the bullet, without which there would be no move
        // to judge.
        scene.Frames(1);

        // The wall at z = 50 lies on the straight line of this move, so a sweep would report it.
        // Moves of 5 units in a frame are swept in the test above; 100 at once must not be.
        bullet.Transform.Position = new Vector3(0f, 1f, 100f);
        scene.Frames(2);

        Assert.Empty(log.Events);
    }

    /// <summary>
    /// Counts bullet contacts and switches off the bullet's mover at the first, which keeps its
    /// position close enough to the wall to be checked. A collider tagged as a bullet must carry a
    /// FrameMover.
    /// </summary>
    private sealed class BulletStopper : Behaviour
    {
        public int Stopped;

        protected internal override void OnContactEnter(Collider other)
        {
            if (!other.CompareTag("Bullet")) return;
            Stopped++;
            other.GameObject.GetComponent<FrameMover>()!.Enabled = false;
        }
    }
}
