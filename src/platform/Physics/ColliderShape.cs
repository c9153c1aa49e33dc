using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SquadTrail.Platform;

/// <summary>
/// One collider's part of its body: the Jitter shape, with the collider, the body that carries it and
/// the rigid body it belongs to. The Jitter shape is the bare primitive when the collider sits at
/// its body's centre unturned (a bullet, a crate, a trigger box), since a placed shape costs a
/// transform in every support-map call; otherwise the primitive is placed by a
/// <see cref="TransformedShape"/>. A collider keeps its shape while it is out of the simulation and
/// uses it again when it comes back on the same body at the same scale (<see cref="Fits"/>).
/// </summary>
internal sealed class ColliderShape
{
    /// <summary>
    /// Offsets below this share of the distance from the world's origin are rounding (the centre of
    /// mass goes through world space and back), not placement: about 16 float steps.
    /// </summary>
    private const float PlacementTolerance = 2e-6f;

    /// <param name="reach">How far the collider is from the world's origin, which bounds the rounding in <paramref name="translation"/>.</param>
    public ColliderShape(ShapeCollider collider, PhysicsBody body, Rigidbody? rigidbody, Vector3 scale, JVector translation, JQuaternion rotation, float reach)
    {
        Collider = collider;
        Body = body;
        Rigidbody = rigidbody;
        Scale = scale;
        var primitive = collider.CreatePrimitive(scale);
        Jitter = IsPlaced(translation, rotation, reach) ? new TransformedShape(primitive, translation, JMatrix.CreateFromQuaternion(rotation)) : primitive;
    }

    /// <summary>The shape in Jitter's tree and on Jitter's body.</summary>
    public RigidBodyShape Jitter { get; }

    public ShapeCollider Collider { get; }

    /// <summary>The Jitter body that carries the shape (a trigger's own static body, even on a rigid body).</summary>
    public PhysicsBody Body { get; }

    /// <summary>The rigid body the collider belongs to, whose object also hears its contacts.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The world scale the primitive was built for.</summary>
    public Vector3 Scale { get; }

    /// <summary>The collider shape behind a proxy of Jitter's tree, or none for a shape that is not ours.</summary>
    public static ColliderShape? Of(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody body } shape ? body.ShapeOf(shape) : null;

    public bool Fits(PhysicsBody body, Rigidbody? rigidbody, Vector3 scale, JVector translation, JQuaternion rotation, float reach) =>
        Body == body && Rigidbody == rigidbody && Scale == scale && Jitter is TransformedShape == IsPlaced(translation, rotation, reach);

    /// <summary>Places the primitive in its body's frame again; only while the shape is off its body.</summary>
    public void Place(JVector translation, JQuaternion rotation)
    {
        if (Jitter is not TransformedShape placed) return;
        placed.Translation = translation;
        placed.Transformation = JMatrix.CreateFromQuaternion(rotation);
    }

    private static bool IsPlaced(JVector translation, JQuaternion rotation, float reach)
    {
        float offset = PlacementTolerance * MathF.Max(1f, reach);
        return translation.LengthSquared() > offset * offset
               || MathF.Abs(rotation.X) > PlacementTolerance || MathF.Abs(rotation.Y) > PlacementTolerance || MathF.Abs(rotation.Z) > PlacementTolerance;
    }
}
