using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SquadTrail.Platform;

/// <summary>
/// The Jitter shape of one collider: the primitive placed in its body's frame, with a link back to
/// the collider so that filters, rays and contacts can find the component behind a tree proxy.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(ShapeCollider collider, PhysicsBody body, Rigidbody? rigidbody, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
        Body = body;
        Rigidbody = rigidbody;
    }

    public ShapeCollider Collider { get; }

    /// <summary>The Jitter body that carries the shape (a trigger's own static body, even on a rigid body).</summary>
    public PhysicsBody Body { get; }

    /// <summary>The rigid body the collider belongs to, whose object also hears its contacts.</summary>
    public Rigidbody? Rigidbody { get; }
}
