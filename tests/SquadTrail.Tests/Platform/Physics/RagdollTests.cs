/*
 * Checks a jointed stickman, and single joints, in both states: kinematic, where limbs follow the
 * animated pose, and limp, where joints and gravity move them. Most tests build a TestStickman
 * over a ground, step some frames, call Ragdoll.Enable with a throw vector and then compare limb
 * positions or joint gaps. Others cover joints left in the world after the character is gone, and
 * the errors raised for a joint or ragdoll set up without the bodies it needs. Positions are
 * compared through ToleranceComparer where the simulation may drift slightly, and exactly where
 * nothing may move.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class RagdollTests
{
    [Fact]
    public void While_kinematic_the_limbs_follow_the_pose_and_no_joint_or_collider_moves_them()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var stickman = new TestStickman(scene, Vector3.Zero);
        var upperArm = stickman.Root.Transform.Find("Model/Hips/Chest/UpperArmR")!;
        scene.Frames(5);

        upperArm.LocalEulerAngles = new Vector3(0f, 0f, 80f);
        // Moves the root after posing the arm, so the test sees both kinds of change: a limb's
        // local rotation must survive, and the whole chain must be carried along.
        stickman.Root.Transform.Position = new Vector3(2f, 0f, 0f);
        scene.Frames(5);

        Assert.Equal(new Vector3(0f, 0f, 80f), upperArm.LocalEulerAngles, new ToleranceComparer(0.01f));
        // The hips stand 0.95 above the feet, so moving the root to x = 2 must put them at (2,
        // 0.95, 0).
        Assert.Equal(new Vector3(2f, 0.95f, 0f), stickman.Hips.Transform.Position, new ToleranceComparer(0.01f));
        Assert.All(stickman.Bodies, body => Assert.Equal(Vector3.Zero, body.Velocity));
    }

    [Fact]
    public void An_animated_ragdoll_that_walked_and_posed_goes_limp_from_the_pose_it_has_now()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var stickman = new TestStickman(scene, Vector3.Zero);
        scene.Frames(3);
        var upperArm = stickman.Root.Transform.Find("Model/Hips/Chest/UpperArmR")!;
        // Moves the root and the arm a little before each frame, as an animation would. After 20
        // rounds the root is at (5, 0, 2) and the arm at 80 degrees, far from the pose in which
        // the joints were made.
        for (int i = 1; i <= 20; i++)
        {
            stickman.Root.Transform.Position = new Vector3(0.25f * i, 0f, 0.1f * i);
            upperArm.LocalEulerAngles = new Vector3(0f, 0f, 4f * i);
            scene.Frames(1);
        }
        // ToArray takes the positions now. Limbs is a lazy query over live transforms, so without
        // it the comparison would read the later positions on both sides.
        var posed = stickman.Limbs.Select(l => l.Position).ToArray();

        // A zero throw leaves only the fall of a single step between the two poses, which the
        // tolerance of 0.02 has to cover.
        stickman.Ragdoll.Enable(Vector3.Zero);
        scene.Frames(1);

        // One step of falling from where the limbs are, not from where they stood when the body last moved.
        Assert.Equal(posed, stickman.Limbs.Select(l => l.Position).ToArray(), new ToleranceComparer(0.02f));
        Assert.True(stickman.WorstJointGap() < 0.01f, $"a joint opened by {stickman.WorstJointGap()}");
        // The bounds come from the physics side and the centre from the transform. If they agree,
        // the collider went limp where its limb is drawn, not at an older pose.
        foreach (var collider in stickman.Ragdoll.Colliders.OfType<ShapeCollider>())
        {
            Assert.True(collider.TryGetWorldBounds(out var min, out var max));
            var centre = collider.Transform.TransformPoint(collider.Center);
            Assert.Equal(centre, (min + max) / 2f, new ToleranceComparer(0.02f));
        }
    }

    [Fact]
    public void A_kinematic_body_without_a_collider_carries_the_dynamic_body_jointed_to_it()
    {
        using var scene = new PhysicsTestScene();
        var hook = scene.Object("Hook", new Vector3(0f, 5f, 0f));
        PhysicsTestScene.Body(hook.Transform, kinematic: true);
        var weight = scene.Sphere("Weight", new Vector3(0f, 4f, 0f), 0.2f);
        PhysicsTestScene.Body(weight, mass: 2f);
        // The weight starts 1 below the hook, and the joint keeps that offset. The hook has a body
        // but no collider, so it takes part only through the joint.
        weight.GameObject.AddComponent<BallJoint>().ConnectedBody = hook.GetComponent<Rigidbody>();
        scene.Frames(5);

        for (int i = 1; i <= 100; i++)
        {
            hook.Transform.Position = new Vector3(0.03f * i, 5f, 0f);
            scene.Frames(1);
        }
        // The hook has stopped at 0.03 * 100 = 3. These frames let the weight's swing die down
        // until it hangs at (3, 4, 0), within 0.1.
        scene.Frames(100);

        Assert.Equal(new Vector3(3f, 4f, 0f), weight.Transform.Position, new ToleranceComparer(0.1f));
    }

    [Fact]
    public void A_thrown_ragdoll_flies_stays_in_one_piece_lands_and_freezes_exactly_when_switched_back()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var stickman = new TestStickman(scene, Vector3.Zero);
        scene.Frames(3);

        stickman.Ragdoll.Enable(new Vector3(18f, 25f, 0f));
        float worstGap = 0f;
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Frames(1);
            // Sampled after each frame, since a joint may open in flight or on landing and close
            // again before the last frame. The same goes for the peak height.
            worstGap = MathF.Max(worstGap, stickman.WorstJointGap());
            highest = MathF.Max(highest, stickman.Hips.Transform.Position.Y);
        }

        Assert.True(highest > 1.5f, $"the hips rose to {highest}");
        Assert.True(stickman.Hips.Transform.Position.X > 1.5f, $"the hips are at {stickman.Hips.Transform.Position}");
        Assert.True(worstGap < 0.08f, $"a joint opened by {worstGap}");
        Assert.All(stickman.Limbs, limb => Assert.True(limb.Position.Y > -0.05f, $"{limb.Name} sank to {limb.Position.Y}"));

        stickman.Ragdoll.Disable();
        // Position and rotation are compared without tolerance after 100 frames, so any remaining
        // motion or joint correction after Disable fails the test.
        var frozen = stickman.Limbs.Select(l => (l.Position, l.Rotation)).ToArray();
        scene.Frames(100);
        Assert.Equal(frozen, stickman.Limbs.Select(l => (l.Position, l.Rotation)).ToArray());
    }

    [Fact]
    public void A_fallen_ragdoll_comes_to_rest_and_sleeps()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var stickman = new TestStickman(scene, Vector3.Zero);
        scene.Frames(1);
        stickman.Ragdoll.Enable(new Vector3(3f, 2f, 0f));

        // FramesUntil gives false if the bodies are not all asleep at the same time within 1000
        // frames, so a ragdoll that keeps jittering fails here.
        Assert.True(scene.FramesUntil(() => stickman.Bodies.All(b => b.IsSleeping), 1000));
        Assert.True(stickman.WorstJointGap() < 0.05f);
    }

    public enum Ending
    {
        DestroyTheCharacter,
        UnloadTheScene,
    }

    [Theory]
    [InlineData(Ending.DestroyTheCharacter)]
    [InlineData(Ending.UnloadTheScene)]
    public void A_gone_ragdoll_leaves_no_joint_behind_in_the_world(Ending ending)
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var stickman = new TestStickman(scene, Vector3.Zero);
        scene.Frames(1);
        stickman.Ragdoll.Enable(new Vector3(3f, 2f, 0f));
        scene.Frames(2);
        // Makes sure there were joints to begin with; otherwise the final count of zero would
        // prove nothing.
        Assert.True(scene.World.JointCount > 0);

        if (ending == Ending.DestroyTheCharacter) scene.Engine.Destroy(stickman.Root);
        else scene.Engine.UnloadSceneObjects();
        scene.Frames(2);

        // A joint kept holds its limbs, and every object of the character with them, for good.
        Assert.Equal(0, scene.World.JointCount);
    }

    [Fact]
    public void A_joint_on_an_object_without_a_body_is_a_clear_error_that_names_the_object()
    {
        using var scene = new PhysicsTestScene();
        var parent = scene.Object("Chest", Vector3.Zero);
        parent.AddComponent<Rigidbody>();
        var arm = scene.Object("Arm", Vector3.Zero, parent: parent.Transform);
        // The arm gets a joint but no Rigidbody of its own; the parent's body does not stand in
        // for it. Setting this up raises nothing, and the error comes from the next frame.
        arm.AddComponent<BallJoint>().ConnectedBody = parent.GetComponent<Rigidbody>();

        var error = Assert.Throws<InvalidOperationException>(() => scene.Frames(1));

        // The message gives the path from the parent, not just "Arm", so the object can be found
        // among others of the same name.
        Assert.Contains("'Chest/Arm'", error.Message);
        Assert.Contains("Rigidbody", error.Message);
    }

    [Fact]
    public void A_ragdoll_without_limbs_is_a_clear_error_that_names_the_object()
    {
        var scene = new PhysicsTestScene();
        var character = scene.Object("Crate", Vector3.Zero);

        // Two separate failures on the same plain object: AddToStickman finds no limbs to work on,
        // and a Ragdoll added by hand has no bodies to enable.
        var notAStickman = Assert.Throws<InvalidOperationException>(() => Ragdoll.AddToStickman(character));
        var noBodies = Assert.Throws<InvalidOperationException>(() => character.AddComponent<Ragdoll>().Enable(WorldAxes.Up));

        Assert.Contains("'Crate'", notAStickman.Message);
        Assert.Contains("'Crate'", noBodies.Message);
    }

    /// <summary>
    /// Treats two vectors as equal when the straight distance between them is within the tolerance,
    /// not each axis on its own. An offset of 0.01 on two axes is about 0.014 apart and fails a
    /// tolerance of 0.01.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and near ones can differ in any bit, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
