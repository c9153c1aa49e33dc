using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SquadTrail.Platform;

/// <summary>
/// The Jitter shape of one collider: the primitive placed in its body's frame, with a link back to
/// the collider so that filters, rays and contacts can find the component behind a tree proxy.
/// A collider keeps its shape while it is out of the simulation and uses it again when it comes back
/// on the same body at the same scale (<see cref="Fits"/>).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(ShapeCollider collider, PhysicsBody body, Rigidbody? rigidbody, Vector3 scale, JVector translation, JMatrix rotation)
        : base(collider.CreatePrimitive(scale), translation, rotation)
    {
        Collider = collider;
        Body = body;
        Rigidbody = rigidbody;
        Scale = scale;
    }

    public ShapeCollider Collider { get; }

    /// <summary>The Jitter body that carries the shape (a trigger's own static body, even on a rigid body).</summary>
    public PhysicsBody Body { get; }

    /// <summary>The rigid body the collider belongs to, whose object also hears its contacts.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>The world scale the primitive was built for.</summary>
    public Vector3 Scale { get; }

    public bool Fits(PhysicsBody body, Rigidbody? rigidbody, Vector3 scale) => Body == body && Rigidbody == rigidbody && Scale == scale;

    /// <summary>Places the primitive in its body's frame again; only while the shape is off its body.</summary>
    public void Place(JVector translation, JMatrix rotation)
    {
        Translation = translation;
        Transformation = rotation;
    }
}
