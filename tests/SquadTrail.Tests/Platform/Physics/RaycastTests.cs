/*
 * Pins down which collider a ray reports, depending on distance, layer mask, trigger flag, enabled
 * state and movement. The tests place unit boxes along the Z axis and cast from the origin, so a
 * box centred at z = 6 is hit at 5.5. Several cast without stepping a frame, which means new
 * colliders, layer changes and disabling must count at once. A moved transform is the exception
 * tested here with a step before the ray.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Looked up by name, so the test follows the shipped layer list if its order changes.
    /// </summary>
    private static readonly int EnemyLayer = SquadTrail.Tests.Harness.TestGame.ShippedLayers.IndexOf("EnemyRaycast");

    [Fact]
    public void A_ray_reports_the_nearest_solid_collider_with_point_normal_and_distance_and_looks_through_triggers()
    {
        using var scene = new PhysicsTestScene();
        // This trigger surrounds the ray's start and both boxes, so it would interfere if rays did
        // not look through triggers.
        scene.Sphere("SearchSphere", Vector3.Zero, 20f, trigger: true);
        // Added before the nearer box, so returning the first collider created would give the
        // wrong answer.
        scene.Box("Far", new Vector3(0f, 0f, 12f), Vector3.One);
        scene.Box("Near", new Vector3(0f, 0f, 6f), Vector3.One, tag: "Enemy");

        // The direction has length 3 on purpose. The expected distance of 5.5 is in world units;
        // counted in multiples of the direction it would be about 1.83.
        Assert.True(scene.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 3f), 50f, LayerMask.All, out var hit));

        Assert.Equal("Near", hit.GameObject.Name);
        Assert.Equal("Enemy", hit.GameObject.Tag);
        Assert.Equal(5.5f, hit.Distance, 3);
        Assert.Equal(5.5f, hit.Point.Z, 3);
        // The normal points back towards the ray's origin, out of the face that was hit.
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    /// <summary>
    /// Near's front face is at 5.5, so a limit of 5 stops short of it and 0 reaches nothing. With
    /// Near off the mask, the ray passes through it to Far.
    /// </summary>
    [Theory]
    [InlineData(50f, true, "Near")]
    [InlineData(5f, true, null)]
    [InlineData(0f, true, null)]
    [InlineData(50f, false, "Far")]
    public void The_mask_and_the_maximum_distance_decide_what_a_ray_can_hit(float maxDistance, bool nearOnMask, string? expected)
    {
        using var scene = new PhysicsTestScene();
        var near = scene.Box("Near", new Vector3(0f, 0f, 6f), Vector3.One);
        scene.Box("Far", new Vector3(0f, 0f, 12f), Vector3.One).GameObject.Layer = EnemyLayer;
        if (!nearOnMask) near.GameObject.LayerName = "Ignore Raycast";

        bool found = scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, maxDistance, LayerMask.Of(scene.Engine.Layers, "Default", "EnemyRaycast"), out var hit);

        // The hit is read only when the ray found something; a miss is turned into null to match
        // the expected value.
        Assert.Equal(expected, found ? hit.GameObject.Name : null);
    }

    [Fact]
    public void A_layer_change_at_run_time_takes_effect_on_the_next_ray()
    {
        using var scene = new PhysicsTestScene();
        var soldier = scene.Box("Soldier", new Vector3(0f, 0f, 6f), Vector3.One);
        var mask = LayerMask.Of(scene.Engine.Layers, "EnemyRaycast");
        // Shows that the soldier is not on the masked layer at first, so the later hit is due to
        // the layer change alone.
        Assert.False(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, mask, out _));

        soldier.GameObject.LayerName = "EnemyRaycast";

        Assert.True(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, mask, out var hit));
        Assert.Same(soldier, hit.Collider);
    }

    [Fact]
    public void A_ray_from_inside_a_collider_ignores_that_collider_and_sees_disabled_ones_as_gone()
    {
        using var scene = new PhysicsTestScene();
        // Encloses the origin, from which both rays start.
        scene.Box("Leader", Vector3.Zero, new Vector3(1f, 2f, 1f));
        var shield = scene.Box("Shield", new Vector3(0f, 0f, 3f), Vector3.One);
        scene.Box("Enemy", new Vector3(0f, 0f, 8f), Vector3.One);

        Assert.True(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, LayerMask.All, out var first));
        Assert.Equal("Shield", first.GameObject.Name);

        shield.Enabled = false;
        Assert.True(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, LayerMask.All, out var second));
        Assert.Equal("Enemy", second.GameObject.Name);
    }

    [Fact]
    public void A_ray_sees_a_collider_where_its_moved_transform_was_at_the_last_step()
    {
        using var scene = new PhysicsTestScene();
        var enemy = scene.Box("Enemy", new Vector3(0f, 0f, 6f), Vector3.One);
        // Puts the enemy into the simulation at its old place first, so that the next step has to
        // move an existing shape.
        scene.Frames(1);
        enemy.Transform.Position = new Vector3(20f, 0f, 6f);
        scene.Frames(1);

        Assert.False(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, LayerMask.All, out _));
        // Aims at the new position, about 20.9 away and so well within the limit of 50.
        Assert.True(scene.World.Raycast(Vector3.Zero, new Vector3(20f, 0f, 6f), 50f, LayerMask.All, out var hit));
        Assert.Same(enemy, hit.Collider);
    }
}
