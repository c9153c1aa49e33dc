/*
 * Alternates a stickman between its animator and physics on one repeating clock. The first enable
 * builds the limbs from the hips outwards, each joined to the body made before it, and stores each
 * limb's pose. OnFrame then calls Throw and StandUp in turn, which switch the animator, colliders
 * and bodies in opposite directions. The lists they walk are filled during that first enable and
 * only read afterwards.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Demo;

/// <summary>
/// Gives the stickman below it a ragdoll (a kinematic body, a collider that is off and a joint on
/// every limb, as an animated character carries them) and, every <see cref="Period"/> seconds,
/// throws it: the animator stops, the bodies turn dynamic and the hips fly off. Before the next
/// throw it is put back on its feet and the animator takes over again.
/// </summary>
public sealed class DemoRagdoll : Behaviour
{
    /// <summary>
    /// The hips must stay at index 0, because Throw gives its velocity to that entry.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ShapeCollider> _colliders = new();
    /// <summary>
    /// Local poses as they were when each limb was attached; StandUp writes them back.
    /// </summary>
    private readonly List<(Transform Limb, Vector3 Position, Quaternion Rotation)> _bind = new();
    private Animator? _animator;
    private float _clock;
    private bool _thrown;

    [Configured] public float Period { get; set; } = 5f;

    [Configured] public Vector3 ThrowVelocity { get; set; } = new(-5f, 7f, 3f);

    protected override void OnFirstEnable()
    {
        var limbs = Stickman.FindLimbs(Transform) ?? throw new InvalidOperationException($"'{GameObject.Path}' has no stickman below it to throw.");
        _animator = GetComponentInChildren<Animator>();
        // The hips are the root of the joint tree, so they have no joint and no parent. Each later
        // call needs the body returned by an earlier one, which fixes the order here.
        var hips = Limb(limbs.Hips, 10f, CapsuleAxis.X, 0.34f, 0.1f, Vector3.Zero, null, null);
        // A limb's capsule is centred half its length from the joint. The chest reaches up from
        // its origin, so the offset is positive; arms and legs hang down, so theirs is negative.
        var chest = Limb(limbs.Chest, 12f, CapsuleAxis.Y, Stickman.ChestLength, 0.12f, new Vector3(0f, Stickman.ChestLength / 2f, 0f),
            Ball(30f, 20f, WorldAxes.Up), hips);
        var head = limbs.Head.GameObject.AddComponent<SphereCollider>();
        head.Radius = Stickman.HeadRadius;
        Attach(limbs.Head, head, 4f, Ball(40f, 40f, WorldAxes.Up), chest);
        foreach (var (upperArm, lowerArm, upperLeg, lowerLeg) in new[]
        {
            (limbs.UpperArmL, limbs.LowerArmL, limbs.UpperLegL, limbs.LowerLegL),
            (limbs.UpperArmR, limbs.LowerArmR, limbs.UpperLegR, limbs.LowerLegR),
        })
        {
            var arm = Limb(upperArm, 2.5f, CapsuleAxis.Y, Stickman.UpperArmLength, 0.05f, new Vector3(0f, -Stickman.UpperArmLength / 2f, 0f), Ball(80f, 30f, null), chest);
            Limb(lowerArm, 2f, CapsuleAxis.Y, Stickman.LowerArmLength, 0.045f, new Vector3(0f, -Stickman.LowerArmLength / 2f, 0f), Hinge(0f, 130f), arm);
            var leg = Limb(upperLeg, 8f, CapsuleAxis.Y, Stickman.UpperLegLength, 0.07f, new Vector3(0f, -Stickman.UpperLegLength / 2f, 0f), Ball(60f, 20f, null), hips);
            // The knee's range mirrors the elbow's: -130 to 0 here against 0 to 130 there, so the
            // two fold in opposite directions.
            Limb(lowerLeg, 5f, CapsuleAxis.Y, Stickman.LowerLegLength, 0.06f, new Vector3(0f, -Stickman.LowerLegLength / 2f, 0f), Hinge(-130f, 0f), leg);
        }
    }

    protected override void OnFrame()
    {
        _clock += Time.FrameDeltaTime;
        // The clock runs on through the throw and restarts only after standing up. With a Period
        // of 5 the figure is animated for 1.5 seconds and thrown for 3.5.
        if (!_thrown && _clock >= Period * 0.3f) Throw();
        else if (_thrown && _clock >= Period)
        {
            StandUp();
            _clock = 0f;
        }
    }

    private void Throw()
    {
        _thrown = true;
        // Stopped first so that the animator does not pose limbs that physics is about to move. A
        // stickman without an animator is thrown all the same.
        if (_animator is not null) _animator.Enabled = false;
        foreach (var collider in _colliders) collider.Enabled = true;
        foreach (var body in _bodies)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        // Only the hips are given a velocity; the joints drag the other limbs along.
        _bodies[0].Velocity = ThrowVelocity;
    }

    private void StandUp()
    {
        _thrown = false;
        foreach (var collider in _colliders) collider.Enabled = false;
        // The bodies go back to kinematic before the pose is written, so the simulation no longer
        // drives the limbs being reset.
        foreach (var body in _bodies)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        foreach (var (limb, position, rotation) in _bind)
        {
            limb.LocalPosition = position;
            limb.LocalRotation = rotation;
        }
        if (_animator is not null) _animator.Enabled = true;
    }

    private Rigidbody Limb(Transform limb, float mass, CapsuleAxis axis, float height, float radius, Vector3 centre, JointSpec? joint, Rigidbody? parent)
    {
        var collider = limb.GameObject.AddComponent<CapsuleCollider>();
        collider.Direction = axis;
        collider.Height = height;
        collider.Radius = radius;
        collider.Center = centre;
        return Attach(limb, collider, mass, joint, parent);
    }

    /// <summary>
    /// Shared by the capsule limbs and the head's sphere. It leaves the limb in its animated state,
    /// with the collider off and the body kinematic, and enters it in all three lists.
    /// </summary>
    private Rigidbody Attach(Transform limb, ShapeCollider collider, float mass, JointSpec? joint, Rigidbody? parent)
    {
        collider.Enabled = false;
        _colliders.Add(collider);
        var body = limb.GameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = true;
        body.UseGravity = false;
        _bodies.Add(body);
        _bind.Add((limb, limb.LocalPosition, limb.LocalRotation));
        if (joint is not null) joint.AddTo(limb.GameObject, parent);
        return body;
    }

    private static JointSpec Ball(float swing, float twist, Vector3? axis) => new(false, swing, twist, axis);

    private static JointSpec Hinge(float min, float max) => new(true, min, max, null);

    /// <summary>A joint to the parent limb: a hinge (min and max angle) or a ball (swing and twist limits).</summary>
    private sealed record JointSpec(bool IsHinge, float First, float Second, Vector3? Axis)
    {
        public void AddTo(GameObject limb, Rigidbody? parent)
        {
            Joint joint;
            if (IsHinge)
            {
                var hinge = limb.AddComponent<HingeJoint>();
                hinge.MinAngle = First;
                hinge.MaxAngle = Second;
                joint = hinge;
            }
            else
            {
                var ball = limb.AddComponent<BallJoint>();
                ball.SwingLimit = First;
                ball.TwistLimit = Second;
                joint = ball;
            }
            // Without an axis the joint keeps the one it was created with.
            if (Axis is Vector3 axis) joint.Axis = axis;
            joint.ConnectedBody = parent;
        }
    }
}
