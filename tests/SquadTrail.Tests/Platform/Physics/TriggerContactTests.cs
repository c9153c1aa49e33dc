/*
 * Checks when trigger contacts begin and end, and who is told. Each test places colliders in a
 * scene, attaches logs and steps frames, then compares the ordered list of "enter" and "leave"
 * entries, so a missing, doubled or misplaced event fails. Movement comes from bodies, from a
 * FrameMover or from setting a transform between frames, including jumps that pass a trigger in a
 * single step. The rest cover colliders that are disabled, destroyed, pooled, scaled, asleep or
 * part of the same body. World.AreTouching is the second witness that the world's own record
 * agrees with the events.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// Three ways to move the same sphere: by the solver, by its transform with a kinematic body,
    /// and by its transform with no body at all. The expected events are the same for each.
    /// </summary>
    public enum Mover
    {
        DynamicBody,
        KinematicBody,
        PositionDriven,
    }

    [Theory]
    [InlineData(Mover.DynamicBody)]
    [InlineData(Mover.KinematicBody)]
    [InlineData(Mover.PositionDriven)]
    public void A_collider_passing_through_a_static_trigger_enters_once_and_leaves_once_and_both_sides_hear_it(Mover mover)
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Box("Zone", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true, tag: "Finish");
        var zoneLog = PhysicsTestScene.Log(zone);
        var runner = scene.Sphere("Runner", new Vector3(0f, 1f, 0f), 0.3f, tag: "Player");
        var runnerLog = PhysicsTestScene.Log(runner);
        var velocity = new Vector3(5f, 0f, 0f);
        switch (mover)
        {
            case Mover.DynamicBody:
                var body = PhysicsTestScene.Body(runner);
                // Without gravity and drag the body keeps its 5 units a second along x, so it
                // matches the other two movers and can share their position ranges.
                body.UseGravity = false;
                body.Drag = 0f;
                body.Velocity = velocity;
                break;
            case Mover.KinematicBody:
                PhysicsTestScene.Body(runner, kinematic: true);
                runner.GameObject.AddComponent<FrameMover>().Velocity = velocity;
                break;
            default:
                runner.GameObject.AddComponent<FrameMover>().Velocity = velocity;
                break;
        }

        Assert.True(scene.FramesUntil(() => zoneLog.Events.Count > 0, 100));
        // The zone begins at x = 4 and the runner's radius is 0.3, so they first touch at 3.7. The
        // range leaves room for a few moves of 0.1 before the event is heard.
        Assert.InRange(runner.Transform.Position.X, 3.5f, 4.4f);
        Assert.Equal(new[] { "enter Runner" }, zoneLog.Events);
        Assert.Equal(new[] { "enter Zone" }, runnerLog.Events);

        Assert.True(scene.FramesUntil(() => zoneLog.Events.Count > 1, 100));
        // The runner's trailing side clears the zone's end at x = 6 when its centre passes 6.3.
        Assert.InRange(runner.Transform.Position.X, 6.2f, 7.0f);
        Assert.Equal(new[] { "enter Runner", "leave Runner" }, zoneLog.Events);
        Assert.Equal(new[] { "enter Zone", "leave Zone" }, runnerLog.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_inside_a_large_trigger_sphere_stays_in_contact_until_it_crosses_the_rim(bool sphereMoves)
    {
        using var scene = new PhysicsTestScene();
        var search = scene.Sphere("Search", Vector3.Zero, 10f, trigger: true);
        var searchLog = PhysicsTestScene.Log(search);
        var crate = scene.Box("Crate", new Vector3(2f, 0f, 2f), Vector3.One);
        // Out along the diagonal, where the sphere's box still holds the crate after the sphere does not.
        var velocity = Vector3.Normalize(new Vector3(1f, 0f, 1f)) * 5f;
        // Moving the sphere backwards gives the same relative motion as moving the crate forwards,
        // so one expected distance serves both cases.
        if (sphereMoves) search.GameObject.AddComponent<FrameMover>().Velocity = -velocity;
        else crate.GameObject.AddComponent<FrameMover>().Velocity = velocity;
        float Apart() => Vector3.Distance(crate.Transform.Position, search.Transform.Position);

        // Waits for the second event, the leave. The crate starts about 2.83 away and parts at 0.1
        // a frame, so it needs roughly 80 of the 200 frames.
        Assert.True(scene.FramesUntil(() => searchLog.Events.Count > 1, 200));

        Assert.Equal(new[] { "enter Crate", "leave Crate" }, searchLog.Events);
        // The crate's nearest corner left the sphere at 10 + 0.71 apart, within the last two moves of
        // 0.1: the leave is heard at the step after the move, and the mover has moved once more since.
        Assert.InRange(Apart(), 10.707f, 10.91f);
    }

    /// <summary>
    /// The pair touches up to 2 + 0.3 = 2.3 apart and starts at 0.5. The shortest jump, 3, already
    /// leaves them 3.5 apart; the longer ones put the collider far outside the trigger's
    /// surroundings, where no nearby pair is left to report the parting.
    /// </summary>
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(false, 12f)]
    [InlineData(false, 40f)]
    [InlineData(true, 3f)]
    [InlineData(true, 12f)]
    public void A_collider_moved_out_of_a_trigger_in_one_step_and_then_left_still_gets_its_leave(bool triggerMoves, float distance)
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Sphere("Zone", new Vector3(0f, 1f, 0f), 2f, trigger: true);
        var zoneLog = PhysicsTestScene.Log(zone);
        var visitor = scene.Sphere("Visitor", new Vector3(0.5f, 1f, 0f), 0.3f);
        scene.Frames(2);
        Assert.Equal(new[] { "enter Visitor" }, zoneLog.Events);

        var moved = triggerMoves ? zone.Transform : visitor.Transform;
        // The trigger moves to the left and the visitor to the right, so either way the jump adds
        // to the 0.5 between them instead of first closing it.
        moved.Position += new Vector3(triggerMoves ? -distance : distance, 0f, 0f);
        // Nothing moves during these frames, so the leave has to come from the jump itself, and
        // must come only once.
        scene.Frames(5);

        Assert.Equal(new[] { "enter Visitor", "leave Visitor" }, zoneLog.Events);
        Assert.False(scene.World.AreTouching(zone, visitor));
    }

    [Fact]
    public void A_collider_that_crosses_a_trigger_in_one_step_and_stops_beyond_it_enters_and_leaves_at_once()
    {
        using var scene = new PhysicsTestScene();
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 4f), trigger: true);
        var wallLog = PhysicsTestScene.Log(wall);
        var bullet = scene.Sphere("Bullet", new Vector3(-1f, 1f, 0f), 0.1f);
        scene.Frames(1);

        // The bullet spans -1.1 to -0.9 before the jump and 0.9 to 1.1 after it, while the wall
        // spans -0.1 to 0.1. It overlaps at neither end, so only the path between them can produce
        // the contact.
        bullet.Transform.Position = new Vector3(1f, 1f, 0f);
        scene.Frames(1);
        Assert.Equal(new[] { "enter Bullet", "leave Bullet" }, wallLog.Events);
        // More frames at rest show that the finished crossing is not reported again.
        scene.Frames(5);
        Assert.Equal(new[] { "enter Bullet", "leave Bullet" }, wallLog.Events);
        Assert.False(scene.World.AreTouching(wall, bullet));
    }

    [Fact]
    public void A_trigger_moved_by_code_onto_a_resting_collider_enters_and_the_hook_sees_the_other_tag()
    {
        using var scene = new PhysicsTestScene();
        var kit = scene.Box("Kit", new Vector3(10f, 0.5f, 0f), Vector3.One, tag: "Aid");
        var sphere = scene.Sphere("Sphere", Vector3.Zero, 1f, trigger: true);
        var tags = sphere.GameObject.AddComponent<TagLog>();
        scene.Frames(3);
        // Confirms that the sphere has been still and without contacts for some frames, so the
        // enter that follows can only come from the move.
        Assert.Empty(tags.Entered);

        sphere.Transform.Position = new Vector3(10f, 1f, 0f);
        scene.Frames(1);
        Assert.Equal(new[] { "Aid" }, tags.Entered);
        Assert.True(scene.World.AreTouching(sphere, kit));
    }

    /// <summary>
    /// Names which object in the chain grandparent, parent, sphere is moved. The sphere's own local
    /// position changes only for Itself.
    /// </summary>
    public enum Moved
    {
        Itself,
        Parent,
        Grandparent,
    }

    /// <summary>
    /// A still trigger is passed over without reading its pose; a move through any parent must still
    /// be seen, even when other code has read the new pose (making it fresh again) before the step.
    /// </summary>
    [Theory]
    [InlineData(Moved.Itself, false)]
    [InlineData(Moved.Parent, false)]
    [InlineData(Moved.Grandparent, false)]
    [InlineData(Moved.Itself, true)]
    [InlineData(Moved.Grandparent, true)]
    public void A_still_trigger_moved_through_itself_or_a_parent_onto_a_collider_enters(Moved moved, bool readBeforeStep)
    {
        using var scene = new PhysicsTestScene();
        var kit = scene.Box("Kit", new Vector3(10f, 0.5f, 0f), Vector3.One, tag: "Aid");
        var grandparent = scene.Object("Grandparent", Vector3.Zero);
        var parent = scene.Object("Parent", Vector3.Zero, parent: grandparent.Transform);
        var sphere = scene.Sphere("Sphere", Vector3.Zero, 1f, trigger: true, parent: parent.Transform);
        var tags = sphere.GameObject.AddComponent<TagLog>();
        scene.Frames(3);
        Assert.Empty(tags.Entered);

        var target = new Vector3(10f, 1f, 0f);
        // The three objects start at the origin with no offset between them, so setting any one to
        // the target brings the sphere to the same place.
        var mover = moved switch
        {
            Moved.Itself => sphere.Transform,
            Moved.Parent => parent.Transform,
            _ => grandparent.Transform,
        };
        mover.Position = target;
        // Reading the position is the point here, not only the check: it brings the sphere's pose
        // up to date before the step, so the step cannot rely on the pose still being marked as
        // changed.
        if (readBeforeStep) Assert.Equal(target, sphere.Transform.Position);
        scene.Frames(1);
        Assert.Equal(new[] { "Aid" }, tags.Entered);
        Assert.True(scene.World.AreTouching(sphere, kit));
    }

    /// <summary>
    /// Three ways out of the world. They differ in whether the visitor's object can still hear its
    /// leave and whether it can come back, and the test branches on both.
    /// </summary>
    public enum Ending
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    public void Taking_a_collider_out_of_the_world_ends_its_contacts_with_a_leave_and_bringing_it_back_enters_again(Ending ending)
    {
        using var scene = new PhysicsTestScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var zoneLog = PhysicsTestScene.Log(zone);
        var visitor = scene.Sphere("Visitor", Vector3.Zero, 0.5f);
        var visitorLog = PhysicsTestScene.Log(visitor);
        scene.Frames(2);
        Assert.Equal(new[] { "enter Visitor" }, zoneLog.Events);

        switch (ending)
        {
            case Ending.DisableCollider: visitor.Enabled = false; break;
            case Ending.DeactivateObject: visitor.GameObject.SetActive(false); break;
            default: scene.Engine.Destroy(visitor.GameObject); break;
        }
        // The visitor has not moved and still lies inside the zone, so the leave can only come
        // from its removal.
        scene.Frames(2);
        Assert.Equal(new[] { "enter Visitor", "leave Visitor" }, zoneLog.Events);
        // Only a collider whose own object is still active hears its side of the leave.
        Assert.Equal(ending == Ending.DisableCollider ? new[] { "enter Zone", "leave Zone" } : new[] { "enter Zone" }, visitorLog.Events);

        // A destroyed object cannot be brought back, so that case ends with the leave.
        if (ending == Ending.DestroyObject) return;
        if (ending == Ending.DisableCollider) visitor.Enabled = true;
        else visitor.GameObject.SetActive(true);
        // The visitor comes back at the same place without moving, and must still be treated as
        // new and enter again.
        scene.Frames(1);
        Assert.Equal(new[] { "enter Visitor", "leave Visitor", "enter Visitor" }, zoneLog.Events);
    }

    [Fact]
    public void A_pooled_object_returned_and_spawned_again_in_one_frame_enters_the_same_trigger_afresh()
    {
        using var scene = new PhysicsTestScene();
        var target = scene.Box("Target", new Vector3(0f, 1f, 5f), new Vector3(1f, 2f, 1f), trigger: true);
        var targetLog = PhysicsTestScene.Log(target);
        var template = scene.Engine.CreateTemplate("Bullet");
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        var pool = scene.Engine.Pool;
        var bullet = pool.Spawn(template, new Vector3(0f, 1f, 5f), Quaternion.Identity);
        scene.Frames(1);
        Assert.Equal(new[] { "enter Bullet" }, targetLog.Events);

        // No frame runs between Despawn and Spawn, so at the next step the copy is in the same
        // place and active, as if nothing had happened. The first contact must still be closed
        // before the new one opens.
        pool.Despawn(bullet);
        var again = pool.Spawn(template, new Vector3(0f, 1f, 5f), Quaternion.Identity);
        Assert.Same(bullet, again);
        scene.Frames(1);
        // The order matters as much as the count: the leave of the first use comes before the
        // enter of the second, both within a single frame.
        Assert.Equal(new[] { "enter Bullet", "leave Bullet", "enter Bullet" }, targetLog.Events);
    }

    [Fact]
    public void A_child_trigger_of_a_body_reports_to_its_own_object_and_to_the_body_object_but_never_against_its_own_body_or_object()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var character = scene.Box("Character", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 2f, 0.6f));
        // Frozen rotation keeps the character upright, so Reach stays around it while the frames
        // run.
        PhysicsTestScene.Body(character).FreezeRotation = true;
        var characterLog = PhysicsTestScene.Log(character);
        // Reach has no body of its own and belongs to the body of its parent, the character. Its
        // contacts are therefore expected in both logs, but not the overlap with the character's
        // own box.
        var reach = scene.Sphere("Reach", new Vector3(0f, 1f, 0f), 1.5f, trigger: true, parent: character.Transform);
        var reachLog = PhysicsTestScene.Log(reach);
        // The pick-up is a trigger too, so this also shows that two triggers hear each other. At x
        // = 1 it is well within the radius of 1.5.
        var pickUp = scene.Box("PickUp", new Vector3(1f, 0.5f, 0f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);

        var soldier = scene.Box("Soldier", new Vector3(-5f, 1f, 0f), new Vector3(0.5f, 2f, 0.5f));
        // The soldier carries a solid box and a trigger sphere on one object without a body. They
        // overlap from the start, and the empty log shows that one object's colliders do not
        // report each other. At x = -5 it is out of Reach's range.
        var join = soldier.GameObject.AddComponent<SphereCollider>();
        join.IsTrigger = true;
        var soldierLog = PhysicsTestScene.Log(soldier);

        scene.Frames(5);

        Assert.Empty(soldierLog.Events);
        Assert.Contains("enter PickUp", reachLog.Events);
        Assert.Contains("enter PickUp", characterLog.Events);
        Assert.DoesNotContain("enter Character", reachLog.Events);
        Assert.DoesNotContain("enter Reach", characterLog.Events);
        Assert.False(scene.World.AreTouching(reach, pickUp) && scene.World.AreTouching(reach, character));
    }

    [Fact]
    public void A_trigger_on_a_falling_body_is_placed_where_the_body_is_after_every_step()
    {
        using var scene = new PhysicsTestScene();
        var holder = scene.Object("Holder", new Vector3(0f, 5f, 0f));
        var reach = scene.Sphere("Reach", new Vector3(0f, 5f, 0f), 0.5f, trigger: true, parent: holder.Transform);
        // The collider and the body sit on the holder, while the trigger is its child. The step
        // moves the body, and the child must follow it.
        holder.AddComponent<BoxCollider>();
        holder.AddComponent<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            scene.Frames(1);
            // Checked after each frame instead of once at the end, because a trigger that lags one
            // step behind would differ only while the body is falling.
            Assert.True(reach.TryGetWorldBounds(out var min, out var max));
            Assert.Equal(holder.Transform.Position.Y, (min.Y + max.Y) / 2f, 3);
        }
        // Guards the loop above: if the holder had not fallen, the two heights would agree without
        // proving anything.
        Assert.True(holder.Transform.Position.Y < 4f);
    }

    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_in_contact()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        // The zone covers heights 0 to 2, so the crate starts inside it and is still inside when
        // it rests on the ground. No leave is due at any time.
        var zone = scene.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        var zoneLog = PhysicsTestScene.Log(zone);
        var crate = scene.Box("Crate", new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var body = PhysicsTestScene.Body(crate);

        Assert.True(scene.FramesUntil(() => body.IsSleeping, 500));
        // Runs on well after the body has gone to sleep, since a contact kept alive only by moving
        // bodies would end in these frames.
        scene.Frames(50);

        Assert.Equal(new[] { "enter Crate" }, zoneLog.Events);
        Assert.True(scene.World.AreTouching(zone, crate));
    }

    [Fact]
    public void A_trigger_grown_by_scaling_its_object_meets_what_it_now_reaches()
    {
        using var scene = new PhysicsTestScene();
        var sphere = scene.Sphere("Search", Vector3.Zero, 1f, trigger: true);
        var log = PhysicsTestScene.Log(sphere);
        scene.Sphere("Enemy", new Vector3(4f, 0f, 0f), 0.5f);
        scene.Frames(2);
        Assert.Empty(log.Events);

        // The enemy's near side is at x = 4 - 0.5 = 3.5. The sphere reaches 1 before the change
        // and 1 * 4 = 4 after it, with its position and its Radius untouched.
        sphere.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        scene.Frames(2);
        Assert.Equal(new[] { "enter Enemy" }, log.Events);
    }

    [Fact]
    public void A_still_collider_that_enters_the_simulation_through_a_ray_still_meets_a_trigger_it_overlaps()
    {
        using var scene = new PhysicsTestScene();
        // Steps once before the zone and crate exist, so that both are still new to the world when
        // the ray is cast.
        scene.Frames(1);
        var zone = scene.Box("Zone", Vector3.Zero, Vector3.One * 4f, trigger: true);
        var zoneLog = PhysicsTestScene.Log(zone);
        scene.Box("Crate", Vector3.Zero, Vector3.One);

        // The ray runs only from y = 10 down to 9 and hits neither box, and its result is dropped.
        // It is cast because a query brings new colliders into the simulation ahead of the step,
        // which must not make the step take the crate for one already dealt with.
        scene.World.Raycast(new Vector3(0f, 10f, 0f), -WorldAxes.Up, 1f, LayerMask.All, out _);
        scene.Frames(1);

        Assert.Equal(new[] { "enter Crate" }, zoneLog.Events);
    }

    /// <summary>
    /// Records the other collider's tag instead of its name, which shows that the hook receives the
    /// collider that was met and can read from it.
    /// </summary>
    private sealed class TagLog : Behaviour
    {
        public List<string> Entered { get; } = new();

        protected internal override void OnContactEnter(Collider other) => Entered.Add(other.Tag);
    }
}
