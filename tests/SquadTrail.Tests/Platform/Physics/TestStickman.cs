using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

/// <summary>
/// A stickman built in code with the shared limb layout: a root with a dynamic upright body (the
/// character), its "Model" and the limbs, given their ragdoll (off) as an animated character carries it.
/// </summary>
internal sealed class TestStickman
{
    private readonly List<(Transform Limb, Vector3 BindLocal)> _jointed = new();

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
        Stickman.Build(scene.Engine, Root.Transform);
        Ragdoll = Ragdoll.AddToStickman(Root);
        foreach (var body in Ragdoll.Bodies)
        {
            if (body.GetComponent<Joint>() is not null) _jointed.Add((body.Transform, body.Transform.LocalPosition));
        }
    }

    public GameObject Root { get; }

    public Ragdoll Ragdoll { get; }

    public GameObject Hips => Ragdoll.Bodies[0].GameObject;

    public IReadOnlyList<Rigidbody> Bodies => Ragdoll.Bodies;

    public IEnumerable<Transform> Limbs => _jointed.Select(l => l.Limb);

    /// <summary>How far the worst limb has come away from where its joint holds it on its parent.</summary>
    public float WorstJointGap() => _jointed.Max(l => Vector3.Distance(l.Limb.Position, l.Limb.Parent!.TransformPoint(l.BindLocal)));
}
