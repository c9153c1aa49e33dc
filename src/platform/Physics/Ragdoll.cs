using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// A character's ragdoll: the limb bodies and colliders that lie still while it is animated and
/// take over when it goes limp. Turned on, the colliders are on, the bodies are dynamic with
/// gravity and the first body is thrown; turned off, the colliders are off and the bodies are
/// kinematic without gravity, so the limbs freeze where they lie (a kinematic body follows its
/// transform, which holds the last pose the bodies wrote). Stopping the animator is the caller's
/// step, since the animator and the ragdoll pose the same limbs.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>The limb bodies; the first is the one thrown (the hips on a stickman).</summary>
    [Configured] public Rigidbody[] Bodies { get; set; } = [];

    [Configured] public Collider[] Colliders { get; set; } = [];

    private bool _isLimp;

    /// <summary>True between <see cref="Enable"/> and <see cref="Disable"/>.</summary>
    public bool IsLimp => _isLimp;

    /// <summary>Colliders on, bodies dynamic with gravity, the first body given <paramref name="throwVelocity"/>.</summary>
    public void Enable(Vector3 throwVelocity)
    {
        if (Bodies.Length == 0) throw new InvalidOperationException($"The ragdoll of '{GameObject.Path}' has no bodies to throw.");
        foreach (var collider in Colliders) collider.Enabled = true;
        foreach (var body in Bodies)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        Bodies[0].Velocity = throwVelocity;
        _isLimp = true;
    }

    /// <summary>Colliders off, bodies kinematic without gravity: the limbs stay as they lie.</summary>
    public void Disable()
    {
        foreach (var collider in Colliders) collider.Enabled = false;
        foreach (var body in Bodies)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        _isLimp = false;
    }

    /// <summary>
    /// Gives the stickman below <paramref name="character"/> a ragdoll, off: a kinematic body, a
    /// disabled collider and a joint to the parent limb on every limb (capsules, a sphere head),
    /// hips first. The ragdoll component goes on <paramref name="character"/>.
    /// </summary>
    public static Ragdoll AddToStickman(GameObject character)
    {
        var limbs = Stickman.FindLimbs(character.Transform) ?? throw new InvalidOperationException($"'{character.Path}' has no stickman below it for a ragdoll.");
        var bodies = new List<Rigidbody>(11);
        var colliders = new List<Collider>(11);
        Rigidbody Limb(Transform limb, float mass, CapsuleAxis axis, float height, float radius, Vector3 centre, Joint? joint, Rigidbody? parent)
        {
            var capsule = limb.GameObject.AddComponent<CapsuleCollider>();
            capsule.Direction = axis;
            capsule.Height = height;
            capsule.Radius = radius;
            capsule.Center = centre;
            return Attach(limb, capsule, mass, joint, parent);
        }
        Rigidbody Attach(Transform limb, ShapeCollider collider, float mass, Joint? joint, Rigidbody? parent)
        {
            collider.Enabled = false;
            colliders.Add(collider);
            var body = limb.GameObject.AddComponent<Rigidbody>();
            body.Mass = mass;
            body.IsKinematic = true;
            body.UseGravity = false;
            bodies.Add(body);
            if (joint is not null)
            {
                joint.ConnectedBody = parent;
                limb.GameObject.AddComponent(joint);
            }
            return body;
        }

        var hips = Limb(limbs.Hips, 10f, CapsuleAxis.X, 0.34f, 0.1f, Vector3.Zero, null, null);
        var chest = Limb(limbs.Chest, 12f, CapsuleAxis.Y, Stickman.ChestLength, 0.12f, new Vector3(0f, Stickman.ChestLength / 2f, 0f),
            new BallJoint { Axis = WorldAxes.Up, SwingLimit = 30f, TwistLimit = 20f }, hips);
        var head = limbs.Head.GameObject.AddComponent<SphereCollider>();
        head.Radius = Stickman.HeadRadius;
        Attach(limbs.Head, head, 4f, new BallJoint { Axis = WorldAxes.Up, SwingLimit = 40f, TwistLimit = 40f }, chest);
        foreach (var (upperArm, lowerArm, upperLeg, lowerLeg) in new[]
        {
            (limbs.UpperArmL, limbs.LowerArmL, limbs.UpperLegL, limbs.LowerLegL),
            (limbs.UpperArmR, limbs.LowerArmR, limbs.UpperLegR, limbs.LowerLegR),
        })
        {
            var arm = Limb(upperArm, 2.5f, CapsuleAxis.Y, Stickman.UpperArmLength, 0.05f, new Vector3(0f, -Stickman.UpperArmLength / 2f, 0f),
                new BallJoint { SwingLimit = 80f, TwistLimit = 30f }, chest);
            Limb(lowerArm, 2f, CapsuleAxis.Y, Stickman.LowerArmLength, 0.045f, new Vector3(0f, -Stickman.LowerArmLength / 2f, 0f),
                new HingeJoint { MinAngle = 0f, MaxAngle = 130f }, arm);
            var leg = Limb(upperLeg, 8f, CapsuleAxis.Y, Stickman.UpperLegLength, 0.07f, new Vector3(0f, -Stickman.UpperLegLength / 2f, 0f),
                new BallJoint { SwingLimit = 60f, TwistLimit = 20f }, hips);
            Limb(lowerLeg, 5f, CapsuleAxis.Y, Stickman.LowerLegLength, 0.06f, new Vector3(0f, -Stickman.LowerLegLength / 2f, 0f),
                new HingeJoint { MinAngle = -130f, MaxAngle = 0f }, leg);
        }
        var ragdoll = character.AddComponent<Ragdoll>();
        ragdoll.Bodies = bodies.ToArray();
        ragdoll.Colliders = colliders.ToArray();
        return ragdoll;
    }
}
