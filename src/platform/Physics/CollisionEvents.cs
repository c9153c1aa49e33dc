using System.Numerics;
using Jitter2.Dynamics;

namespace SquadTrail.Platform;

/// <summary>
/// Collects the contacts that begin between solid bodies during a Jitter step and calls the
/// collision hooks after it, when it is safe for game code to change the world.
/// </summary>
internal sealed class CollisionEvents
{
    private readonly List<Began> _began = new();
    private readonly HashSet<(ulong, ulong)> _recorded = new();
    // One collision reused for every hook, so a contact costs no allocation.
    private Collision? _collision;

    public CollisionEvents() => OnBeginCollide = Record;

    /// <summary>One cached handler for every body, so subscribing allocates nothing per body.</summary>
    public Action<Arbiter> OnBeginCollide { get; }

    public void Deliver()
    {
        // Hooks may start new contacts only in a later step, so the list is stable here.
        for (int i = 0; i < _began.Count; i++)
        {
            var began = _began[i];
            if (began.A.PrimaryCollider is not { } colliderA || began.B.PrimaryCollider is not { } colliderB) continue;
            ContactHooks.Collision(began.A.Owner, Reused(colliderB, began.Point, -began.Normal));
            ContactHooks.Collision(began.B.Owner, Reused(colliderA, began.Point, began.Normal));
        }
        Clear();
    }

    private Collision Reused(Collider collider, Vector3 point, Vector3 normal) =>
        _collision is null ? _collision = new Collision(collider, point, normal) : _collision.Set(collider, point, normal);

    public void Clear()
    {
        _began.Clear();
        _recorded.Clear();
    }

    private void Record(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) return;
        // Each of the two bodies raises the event for the same contact.
        if (!_recorded.Add((arbiter.Body1.RigidBodyId, arbiter.Body2.RigidBodyId))) return;
        ref var data = ref arbiter.Handle.Data;
        Vector3 point, normal;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            // Jitter's normal points from body 1 towards body 2; each receiver gets it pointing at itself.
            normal = data.Contact0.Normal;
            point = (Vector3)arbiter.Body1.Position + (Vector3)data.Contact0.RelativePosition1;
        }
        else
        {
            point = ((Vector3)arbiter.Body1.Position + (Vector3)arbiter.Body2.Position) * 0.5f;
            normal = Vector3.Normalize((Vector3)arbiter.Body2.Position - (Vector3)arbiter.Body1.Position);
        }
        _began.Add(new Began(a, b, point, normal));
    }

    private readonly record struct Began(PhysicsBody A, PhysicsBody B, Vector3 Point, Vector3 Normal);
}
