using System.Numerics;
using Jitter2.Collision.Shapes;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class ColliderShapeTests
{
    /// <summary>
    /// A lone collider on a rigid body sits at the body's centre of mass, however far from the origin
    /// and whatever its own centre; the rounding of the centre's trip through world space must not
    /// wrap it in a placed shape (which costs a transform in every support-map call).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_at_its_bodys_centre_enters_as_its_bare_primitive(bool kinematic)
    {
        using var scene = new PhysicsTestScene();
        var capsules = new List<CapsuleCollider>();
        for (int i = 0; i < 60; i++)
        {
            // A spread of places near and far, where the rounding differs from one to the next.
            var agent = scene.Object("Agent" + i, new Vector3(-35f + i % 10 * 7f, i % 3 * 0.95f, -10f + i / 10 * 7f) * (1 + i / 20 * 9));
            var capsule = agent.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            PhysicsTestScene.Body(capsule, kinematic: kinematic);
            capsules.Add(capsule);
        }
        scene.Frames(1);

        Assert.All(capsules, capsule => Assert.IsType<CapsuleShape>(capsule.Shape!.Jitter));
    }

    /// <summary>A collider truly off its body's centre of mass, even by a little and far from the origin, is placed.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(812.7f, 3.1f, -655.3f)]
    public void A_collider_off_its_bodys_centre_is_placed(float x, float y, float z)
    {
        using var scene = new PhysicsTestScene();
        var crate = scene.Object("Crate", new Vector3(x, y, z));
        var box = crate.AddComponent<BoxCollider>();
        var offset = scene.Object("Offset", new Vector3(x + 0.05f, y, z), parent: crate.Transform).AddComponent<SphereCollider>();
        offset.Radius = 0.1f;
        PhysicsTestScene.Body(box);
        scene.Frames(1);

        Assert.IsType<TransformedShape>(offset.Shape!.Jitter);
    }

    /// <summary>
    /// Jitter's tree asks the pair filter about a shape's overlaps as the shape is added; a trigger
    /// entering inside solid colliders must be refused then, not kept as a candidate pair.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_entering_inside_solid_colliders_leaves_no_candidate_pair_in_the_tree(bool onKinematicBody)
    {
        using var scene = new PhysicsTestScene();
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        if (onKinematicBody) PhysicsTestScene.Body(wall, kinematic: true);
        scene.Frames(1);
        int pairs = scene.World.Jitter.DynamicTree.HashSetInfo.Item2;

        scene.Sphere("Bullet", new Vector3(0f, 1f, 0f), 0.05f, trigger: true);
        scene.Frames(1);

        Assert.Equal(pairs, scene.World.Jitter.DynamicTree.HashSetInfo.Item2);
    }
}
