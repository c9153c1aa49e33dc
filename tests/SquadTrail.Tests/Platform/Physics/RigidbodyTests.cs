/*
 * Checks how Rigidbody and the transform it sits on drive each other: falling, teleporting,
 * switching flags, pushing and nesting. The tests build objects with PhysicsTestScene and run
 * frames of 0.02 seconds, so expected distances are velocity times frames times 0.02. Changes made
 * between frames take effect in the steps that follow, and for that reason assertions come after a
 * further run of frames. BoxPusher is a small behaviour that drives one body by velocity and
 * records its collisions.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dynamic_body_falls_onto_the_ground_comes_to_rest_and_sleeps()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var body = PhysicsTestScene.Body(crate, mass: 5f);

        scene.Frames(10);
        Assert.True(crate.Transform.Position.Y < 2.9f);
        Assert.True(body.Velocity.Y < -1f);

        // Allows 400 frames, or 8 simulated seconds, for the crate to settle.
        Assert.True(scene.FramesUntil(() => body.IsSleeping, 400));
        // The ground's top is at Y = 0, so a crate of height 1 rests with its centre at 0.5.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Without_gravity_a_body_keeps_its_velocity_and_a_transform_moved_by_code_moves_the_body()
    {
        using var scene = new PhysicsTestScene();
        var probe = scene.Sphere("Probe", Vector3.Zero, 0.2f);
        var body = PhysicsTestScene.Body(probe);
        body.UseGravity = false;
        body.Velocity = new Vector3(2f, 0f, 0f);
        scene.Frames(50);
        // 50 frames of 0.02 seconds at speed 2 cover a distance of 2.
        Assert.Equal(2f, probe.Transform.Position.X, 1);
        Assert.Equal(0f, probe.Transform.Position.Y, 3);

        probe.Transform.Position = new Vector3(0f, 10f, 0f);
        scene.Frames(1);
        // The new position replaces the old one but the velocity stays: one frame at speed 2 adds
        // 0.04 along X, starting from the assigned 0.
        Assert.Equal(0.04f, probe.Transform.Position.X, 2);
        Assert.Equal(10f, probe.Transform.Position.Y, 3);
    }

    [Fact]
    public void Changing_flags_or_the_step_length_in_flight_keeps_the_body_moving()
    {
        using var scene = new PhysicsTestScene();
        var probe = scene.Sphere("Probe", Vector3.Zero, 0.2f);
        var body = PhysicsTestScene.Body(probe);
        body.UseGravity = false;
        body.Velocity = new Vector3(4f, 0f, 0f);
        scene.Frames(10);

        // Frames stay at 0.02 seconds, so each now holds two physics steps. The distance is
        // unchanged: twice 10 frames at speed 4 give 1.6, just over the 1.5 asserted below.
        scene.Engine.Time.FixedDeltaTime = 0.01f;
        body.FreezeRotation = true;
        body.Drag = 0f;
        scene.Frames(10);

        Assert.Equal(4f, body.Velocity.X, 1);
        Assert.True(probe.Transform.Position.X > 1.5f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_switching_to_kinematic_freezes_a_moving_body()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var limb = scene.Box("Limb", new Vector3(0f, 5f, 0f), new Vector3(0.2f, 0.5f, 0.2f));
        var body = PhysicsTestScene.Body(limb, kinematic: true);
        scene.Frames(20);
        Assert.Equal(5f, limb.Transform.Position.Y, 4);

        limb.Transform.Position = new Vector3(1f, 4f, 0f);
        scene.Frames(5);
        // Compared exactly, without tolerance: a kinematic body must not write a rounded pose back
        // to its transform.
        Assert.Equal(new Vector3(1f, 4f, 0f), limb.Transform.Position);

        body.IsKinematic = false;
        body.Velocity = new Vector3(3f, 0f, 0f);
        scene.Frames(10);
        var frozenAt = limb.Transform.Position;
        // In 10 frames the body should cover about 0.6 along X from its start at 1, and the drop
        // in Y shows that gravity applied once it was dynamic.
        Assert.True(frozenAt.X > 1.3f && frozenAt.Y < 3.9f);

        // The body is still moving when it is switched, so both its position and its reported
        // velocity must stop.
        body.IsKinematic = true;
        body.UseGravity = false;
        scene.Frames(50);
        Assert.Equal(frozenAt, limb.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_body_driven_by_velocity_pushes_a_box_and_both_hear_the_collision()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var leader = scene.Box("Leader", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f), tag: "Player");
        var leaderBody = PhysicsTestScene.Body(leader, mass: 70f);
        // Keeps the tall, narrow leader upright while it is driven and bumps into the box; the
        // last assertion checks its tilt.
        leaderBody.FreezeRotation = true;
        var pusher = leader.GameObject.AddComponent<BoxPusher>();
        // Must be set before the first frame, because OnPhysicsStep uses it without a check.
        pusher.Body = leaderBody;
        var box = scene.Box("Box", new Vector3(0f, 0.5f, 3f), Vector3.One, tag: "Box");
        PhysicsTestScene.Body(box, mass: 2f);
        var boxLog = PhysicsTestScene.Log(box);

        scene.Frames(120);

        Assert.True(pusher.Pushes >= 1);
        // The normal points from the box towards the leader that hears it.
        Assert.True(pusher.Normal.Z < -0.7f, $"normal {pusher.Normal}");
        // Both sides must hear each collision equally often, which ties the box's log to the
        // leader's own count.
        Assert.Equal(pusher.Pushes, boxLog.Count("hit Leader"));
        Assert.True(box.Transform.Position.Z > 5f, $"box at {box.Transform.Position}");
        Assert.Equal(0f, leader.Transform.EulerAnglesDegrees.X, 1);
    }

    /// <summary>
    /// False starts as a trigger and turns solid, so the crate is held; true starts solid and turns
    /// into a trigger, so the crate falls.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_platform_switched_between_solid_and_trigger_under_a_box_holds_it_or_lets_it_fall_from_then_on(bool startsSolid)
    {
        using var scene = new PhysicsTestScene();
        var platform = scene.Box("Platform", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: !startsSolid);
        var platformLog = PhysicsTestScene.Log(platform);
        // Just above the platform, so the two are a pair in the broad phase from the first step.
        var crate = scene.Box("Crate", new Vector3(0f, 1.05f, 0f), Vector3.One);
        var body = PhysicsTestScene.Body(crate);
        // A solid platform gets 20 frames for the crate to land on it. A trigger gets one, since
        // after more the crate would already have sunk into it.
        scene.Frames(startsSolid ? 20 : 1);
        // The crate must be awake at the switch, so that the outcome does not depend on a sleeping
        // body being woken.
        Assert.False(body.IsSleeping);

        // Flips the flag in both cases, as the platform was created with the opposite value.
        platform.IsTrigger = startsSolid;
        scene.Frames(50);

        // With its top at Y = 0.5, a solid platform holds the crate's centre at 1; falling below
        // -1 means the crate passed right through.
        if (startsSolid)
        {
            Assert.True(crate.Transform.Position.Y < -1f);
            Assert.Contains("enter Crate", platformLog.Events);
        }
        else Assert.Equal(1f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Nested_bodies_that_entered_child_first_as_kinematic_keep_their_offset_once_they_turn_dynamic()
    {
        using var scene = new PhysicsTestScene();
        var parent = scene.Object("Hips", new Vector3(0f, 5f, 0f));
        // The position is in world space, so the child starts 1 above its parent.
        var child = scene.Sphere("Chest", new Vector3(0f, 6f, 0f), 0.2f, parent: parent.Transform);
        var childBody = PhysicsTestScene.Body(child, kinematic: true);
        scene.Frames(1);
        // The parent's body enters after the child's, so the child comes first in the simulation.
        parent.AddComponent<SphereCollider>().Radius = 0.2f;
        var parentBody = parent.AddComponent<Rigidbody>();
        parentBody.IsKinematic = true;
        scene.Frames(1);

        foreach (var body in new[] { parentBody, childBody })
        {
            body.IsKinematic = false;
            body.UseGravity = false;
            // Both bodies get the same velocity, so their offset should stay constant.
            body.Velocity = new Vector3(3f, 0f, 0f);
        }
        scene.Frames(20);

        // 20 frames at speed 3 cover 1.2. Moving the parent's transform also carries the child, so
        // a child pose written before the parent's could be shifted twice and end near 2.4; the
        // next assertion rules that out.
        Assert.Equal(1.2f, parent.Transform.Position.X, 1);
        Assert.Equal(parent.Transform.Position.X, child.Transform.Position.X, 2);
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_exactly_the_same_poses()
    {
        // Each run has its own scene, disposed before the other begins, and returns plain vectors
        // that stay valid after that.
        static Vector3[] Run()
        {
            using var scene = new PhysicsTestScene();
            scene.Ground();
            var crates = new List<BoxCollider>();
            for (int i = 0; i < 12; i++)
            {
                // The crates start on a grid of three by two with rising heights. Neighbours
                // overlap from above, so they hit one another on the way down and the result
                // depends on many contacts.
                var crate = scene.Box("Crate" + i, new Vector3(i % 3 * 0.4f, 1f + i * 0.7f, i % 2 * 0.3f), new Vector3(0.5f, 0.5f, 0.5f));
                PhysicsTestScene.Body(crate);
                crates.Add(crate);
            }
            scene.Frames(150);
            return crates.Select(c => c.Transform.Position).ToArray();
        }

        // Compares without tolerance, so a difference in the order or rounding of the solver's
        // work shows up.
        Assert.Equal(Run(), Run());
    }

    /// <summary>Walks forward at a set speed each physics step and pushes what it bumps into, like the leader.</summary>
    private sealed class BoxPusher : Behaviour
    {
        /// <summary>
        /// Supplied by the test that adds this behaviour.
        /// </summary>
        public Rigidbody Body = null!;
        public int Pushes;
        public Vector3 Normal;

        /// <summary>
        /// Sets only the horizontal part each step and keeps the vertical speed, so gravity still
        /// acts on the body.
        /// </summary>
        protected internal override void OnPhysicsStep() => Body.Velocity = new Vector3(0f, Body.Velocity.Y, 3f);

        protected internal override void OnCollision(Collision collision)
        {
            // The leader also touches the ground, and that contact must not count as a push.
            if (!collision.GameObject.CompareTag("Box")) return;
            Pushes++;
            Normal = collision.Normal;
            // The push is six times the offset between the centres. At first contact they are 0.8
            // apart along Z (0.3 + 0.5), giving 4.8, which is faster than the leader's 3, so the
            // box moves ahead of it.
            collision.GameObject.GetComponent<Rigidbody>()!.Velocity = (collision.GameObject.Transform.Position - Transform.Position) * 6f;
        }
    }
}
