using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

/// <summary>
/// A stickman built in code with the shared limb layout: a root with a dynamic upright body (the
/// character), its "Model" and the ten capsule limbs and the head, each with a kinematic body, a
/// disabled collider and a joint to its parent limb, as an animated character carries them.
/// </summary>
internal sealed class TestStickman
{
    private readonly List<(Transform Limb, Vector3 BindLocal)> _limbs = new();

    public TestStickman(PhysicsTestScene scene, Vector3 feet)
    {
        Root = scene.Object("Stickman", feet);
        var rootCollider = Root.AddComponent<CapsuleCollider>();
        rootCollider.Center = new Vector3(0f, 0.9f, 0f);
        rootCollider.Height = 1.8f;
        rootCollider.Radius = 0.3f;
        var rootBody = Root.AddComponent<Rigidbody>();
        rootBody.Mass = 70f;
        rootBody.FreezeRotation = true;
        var model = scene.Object("Model", feet, parent: Root.Transform).Transform;

        Hips = Limb(scene, "Hips", model, new Vector3(0f, 0.95f, 0f), 10f, CapsuleAxis.X, 0.34f, 0.1f, Vector3.Zero, null);
        var chest = Limb(scene, "Chest", Hips.Transform, Vector3.Zero, 12f, CapsuleAxis.Y, 0.55f, 0.12f, new Vector3(0f, 0.275f, 0f), new BallJoint { Axis = WorldAxes.Up, SwingLimit = 30f, TwistLimit = 20f });
        var head = scene.Object("Head", Vector3.Zero, parent: chest.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        var headCollider = head.AddComponent<SphereCollider>();
        headCollider.Radius = 0.16f;
        headCollider.Center = new Vector3(0f, 0.2f, 0f);
        Attach(head, 4f, new BallJoint { Axis = WorldAxes.Up, SwingLimit = 40f, TwistLimit = 40f }, chest);
        foreach (float side in new[] { -1f, 1f })
        {
            string name = side < 0f ? "L" : "R";
            var upperArm = Limb(scene, "UpperArm" + name, chest.Transform, new Vector3(0.2f * side, 0.55f, 0f), 2.5f, CapsuleAxis.Y, 0.32f, 0.05f, new Vector3(0f, -0.16f, 0f), new BallJoint { SwingLimit = 80f, TwistLimit = 30f });
            Limb(scene, "LowerArm" + name, upperArm.Transform, new Vector3(0f, -0.32f, 0f), 2f, CapsuleAxis.Y, 0.3f, 0.045f, new Vector3(0f, -0.15f, 0f), new HingeJoint { MinAngle = 0f, MaxAngle = 130f });
            var upperLeg = Limb(scene, "UpperLeg" + name, Hips.Transform, new Vector3(0.12f * side, 0f, 0f), 8f, CapsuleAxis.Y, 0.47f, 0.07f, new Vector3(0f, -0.235f, 0f), new BallJoint { SwingLimit = 60f, TwistLimit = 20f });
            Limb(scene, "LowerLeg" + name, upperLeg.Transform, new Vector3(0f, -0.47f, 0f), 5f, CapsuleAxis.Y, 0.47f, 0.06f, new Vector3(0f, -0.235f, 0f), new HingeJoint { MinAngle = -130f, MaxAngle = 0f });
        }
    }

    public GameObject Root { get; }

    public GameObject Hips { get; }

    public List<Rigidbody> Bodies { get; } = new();

    public List<ShapeCollider> Colliders { get; } = new();

    public IEnumerable<Transform> Limbs => _limbs.Select(l => l.Limb);

    /// <summary>How far the worst limb has come away from where its joint holds it on its parent.</summary>
    public float WorstJointGap() => _limbs.Max(l => Vector3.Distance(l.Limb.Position, l.Limb.Parent!.TransformPoint(l.BindLocal)));

    /// <summary>The ragdoll takes over: colliders on, bodies dynamic with gravity, the hips thrown.</summary>
    public void Enable(Vector3 throwVelocity)
    {
        foreach (var collider in Colliders) collider.Enabled = true;
        foreach (var body in Bodies)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        Bodies[0].Velocity = throwVelocity;
    }

    /// <summary>The ragdoll freezes where it lies: colliders off, bodies kinematic without gravity.</summary>
    public void Disable()
    {
        foreach (var collider in Colliders) collider.Enabled = false;
        foreach (var body in Bodies)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
    }

    private GameObject Limb(PhysicsTestScene scene, string name, Transform parent, Vector3 local, float mass, CapsuleAxis axis, float height, float radius, Vector3 center, Joint? joint)
    {
        var limb = scene.Object(name, Vector3.Zero, parent: parent);
        limb.Transform.LocalPosition = local;
        var collider = limb.AddComponent<CapsuleCollider>();
        collider.Direction = axis;
        collider.Height = height;
        collider.Radius = radius;
        collider.Center = center;
        Attach(limb, mass, joint, parent.GameObject);
        return limb;
    }

    private void Attach(GameObject limb, float mass, Joint? joint, GameObject parentLimb)
    {
        var collider = limb.GetComponent<ShapeCollider>()!;
        collider.Enabled = false;
        Colliders.Add(collider);
        var body = limb.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.IsKinematic = true;
        body.UseGravity = false;
        Bodies.Add(body);
        if (joint is null) return;
        joint.ConnectedBody = parentLimb.GetComponent<Rigidbody>();
        limb.AddComponent((Component)joint);
        _limbs.Add((limb.Transform, limb.Transform.LocalPosition));
    }
}
