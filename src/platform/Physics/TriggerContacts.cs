using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace SquadTrail.Platform;

/// <summary>
/// Finds which colliders touch a trigger after each physics step and turns the difference from the
/// step before into enter and leave hooks. Only bodies that moved in the step look for new contacts
/// (a query of the broad-phase tree with their box, confirmed by an exact overlap test); contacts
/// between two still bodies carry over. A collider that follows its transform and moved further than
/// a fraction of its size also tests the segment it travelled, so a fast bullet meets a thin wall
/// that it jumped over between two steps. A contact that only the segment finds (the collider no
/// longer overlaps where the step left it) is passed through: a new one enters and leaves in that
/// step, a known one leaves, and neither is kept, so a collider that moves out in one step and
/// then stands still is not held in contact. Only colliders on layers that touch make contacts; a
/// contact whose layers stop touching ends. No allocation once the lists have grown.
/// </summary>
internal sealed class TriggerContacts(PhysicsLayers layers)
{
    /// <summary>Moves longer than this in one step are teleports (a pooled object placed anew), not sweeps.</summary>
    private const float MaxSweepDistance = 25f;

    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _found = new();
    private HashSet<(long, long)> _pairKeys = new(PairKeyComparer.Instance);
    private HashSet<(long, long)> _foundKeys = new(PairKeyComparer.Instance);
    private readonly List<TriggerPair> _leaves = new();
    private readonly List<TriggerPair> _pendingLeaves = new();
    /// <summary>Indices of this step's new contacts in the pair list, so delivery need not walk every contact.</summary>
    private readonly List<int> _enters = new();
    /// <summary>New contacts that the step's segment passed through: entered and left in one delivery.</summary>
    private readonly List<TriggerPair> _passes = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    public int Count => _pairs.Count;

    /// <summary>Works out this step's contacts; <paramref name="movers"/> are the bodies that moved in step <paramref name="step"/>.</summary>
    public void Update(DynamicTree tree, List<PhysicsBody> movers, int step)
    {
        _found.Clear();
        _foundKeys.Clear();
        _enters.Clear();
        // Pairs are read in place: a pair is seven fields, and every step reads each of them twice.
        foreach (ref readonly var pair in CollectionsMarshal.AsSpan(_pairs))
        {
            if (pair.Removed || Moved(pair.A, step) || Moved(pair.B, step) || !Touch(pair.A, pair.B)) continue;
            _found.Add(pair with { Announced = true });
            _foundKeys.Add(pair.Key);
        }
        foreach (var body in movers)
        {
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++) Search(tree, shapes[i], body);
        }
        foreach (ref readonly var pair in CollectionsMarshal.AsSpan(_pairs))
        {
            if (!pair.Removed && !_foundKeys.Contains(pair.Key)) _leaves.Add(pair);
        }
        (_pairs, _found) = (_found, _pairs);
        (_pairKeys, _foundKeys) = (_foundKeys, _pairKeys);
    }

    /// <summary>Calls the hooks for what <see cref="Update"/> found, then for contacts that the hooks themselves ended.</summary>
    public void Deliver()
    {
        DeliverPendingLeaves();
        foreach (var pair in _leaves) Leave(pair);
        _leaves.Clear();
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        foreach (int index in _enters)
        {
            ref var pair = ref pairs[index];
            // A hook may have ended the contact before its turn.
            if (pair.Removed) continue;
            pair.Announced = true;
            var copy = pair;
            ContactHooks.TriggerEnter(copy.A, copy.OwnerA, copy.B);
            ContactHooks.TriggerEnter(copy.B, copy.OwnerB, copy.A);
        }
        _enters.Clear();
        foreach (var pass in _passes)
        {
            ContactHooks.TriggerEnter(pass.A, pass.OwnerA, pass.B);
            ContactHooks.TriggerEnter(pass.B, pass.OwnerB, pass.A);
            Leave(pass);
        }
        _passes.Clear();
        DeliverPendingLeaves();
    }

    /// <summary>Ends every contact of a collider that left the simulation; the leave hooks run at the next delivery.</summary>
    public void Purge(ShapeCollider collider)
    {
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        for (int i = 0; i < pairs.Length; i++)
        {
            ref var pair = ref pairs[i];
            if (pair.Removed || (pair.A != collider && pair.B != collider)) continue;
            pair.Removed = true;
            _pairKeys.Remove(pair.Key);
            if (pair.Announced) _pendingLeaves.Add(pair);
        }
    }

    /// <summary>Forgets every contact without hooks (the world they lived in is gone).</summary>
    public void Clear()
    {
        _pairs.Clear();
        _pairKeys.Clear();
        _leaves.Clear();
        _pendingLeaves.Clear();
        _enters.Clear();
        _passes.Clear();
    }

    public bool Touching(ShapeCollider a, ShapeCollider b) => _pairKeys.Contains(KeyOf(a, b));

    private void DeliverPendingLeaves()
    {
        // Leave hooks may end further contacts; those are appended and delivered in this same pass.
        for (int i = 0; i < _pendingLeaves.Count; i++) Leave(_pendingLeaves[i]);
        _pendingLeaves.Clear();
    }

    private static void Leave(in TriggerPair pair)
    {
        ContactHooks.TriggerLeave(pair.A, pair.OwnerA, pair.B);
        ContactHooks.TriggerLeave(pair.B, pair.OwnerB, pair.A);
    }

    private bool Touch(ShapeCollider a, ShapeCollider b) => layers.Touch(a.GameObject.Layer, b.GameObject.Layer);

    /// <summary>A collider between two shapes (being placed anew) counts as moved, so its contacts are looked at again.</summary>
    private static bool Moved(ShapeCollider collider, int step) => collider.Shape is not { } shape || shape.Body.MovedStep == step;

    private void Search(DynamicTree tree, ColliderShape shape, PhysicsBody body)
    {
        var box = shape.Jitter.WorldBoundingBox;
        var sweep = JVector.Zero;
        if (body.FollowsTransform)
        {
            sweep = body.Jitter.Position - body.PreviousPosition;
            if (!IsSweep(sweep, box)) sweep = JVector.Zero;
            else
            {
                var start = box;
                start.Min -= sweep;
                start.Max -= sweep;
                JBoundingBox.CreateMerged(start, box, out box);
            }
        }
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        tree.Query(ref sink, box);
        var collider = shape.Collider;
        foreach (var proxy in _candidates)
        {
            if (ColliderShape.Of(proxy) is not { } other || other == shape) continue;
            var otherCollider = other.Collider;
            if (!collider.IsTrigger && !otherCollider.IsTrigger) continue;
            if (!Touch(collider, otherCollider)) continue;
            // Colliders of one object, or of one rigid body, never touch each other.
            if (otherCollider.GameObject == collider.GameObject || (shape.Rigidbody is not null && shape.Rigidbody == other.Rigidbody)) continue;
            var key = KeyOf(collider, otherCollider);
            if (_foundKeys.Contains(key)) continue;
            bool known = _pairKeys.Contains(key);
            if (!Overlap(shape, other))
            {
                // Met on the way but not where the step ended: a new contact is passed through, a
                // known one has been left (it is not found, so the step ends it).
                if (!known && sweep != JVector.Zero && Swept(shape, other, sweep) && !Passed(key))
                {
                    _passes.Add(new TriggerPair(collider, shape.Rigidbody?.GameObject, otherCollider, other.Rigidbody?.GameObject, key, true));
                }
                continue;
            }
            if (!known) _enters.Add(_found.Count);
            _found.Add(new TriggerPair(collider, shape.Rigidbody?.GameObject, otherCollider, other.Rigidbody?.GameObject, key, known));
            _foundKeys.Add(key);
        }
    }

    /// <summary>Whether this step already passed through that pair (both colliders moved and searched).</summary>
    private bool Passed((long, long) key)
    {
        foreach (var pass in _passes)
        {
            if (pass.Key == key) return true;
        }
        return false;
    }

    private static bool IsSweep(JVector travel, in JBoundingBox box)
    {
        var size = box.Max - box.Min;
        float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        float distance = travel.Length();
        return distance > 0.25f * smallest && distance < MaxSweepDistance;
    }

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        if (Encloses(a, b) || Encloses(b, a)) return true;
        var bodyA = a.Body.Jitter;
        var bodyB = b.Body.Jitter;
        return NarrowPhase.Overlap(a.Jitter, b.Jitter, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    /// <summary>
    /// Whether <paramref name="other"/>'s world box lies inside the sphere <paramref name="sphere"/>,
    /// so the two surely overlap: a search sphere around the leader holds every enemy near it, and
    /// each of them moves every step, so this spares the exact test for most of its contacts.
    /// </summary>
    private static bool Encloses(ColliderShape sphere, ColliderShape other)
    {
        if (sphere.Jitter is not SphereShape ball) return false;
        var centre = sphere.Body.Jitter.Position;
        var box = other.Jitter.WorldBoundingBox;
        // The box corner farthest from the centre, axis by axis.
        var far = JVector.Max(JVector.Abs(box.Min - centre), JVector.Abs(box.Max - centre));
        return far.LengthSquared() < ball.Radius * ball.Radius;
    }

    /// <summary>Whether <paramref name="a"/>, moved back along <paramref name="travel"/> and swept forward, met <paramref name="b"/>.</summary>
    private static bool Swept(ColliderShape a, ColliderShape b, JVector travel)
    {
        var bodyA = a.Body.Jitter;
        var bodyB = b.Body.Jitter;
        var start = bodyA.Position - travel;
        var still = JVector.Zero;
        return NarrowPhase.Sweep(a.Jitter, b.Jitter, bodyA.Orientation, bodyB.Orientation, start, bodyB.Position, travel, still,
                   out _, out _, out _, out float lambda)
               && lambda <= 1f;
    }

    internal static (long, long) KeyOf(ShapeCollider a, ShapeCollider b) =>
        a.ContactId < b.ContactId ? (a.ContactId, b.ContactId) : (b.ContactId, a.ContactId);

    /// <summary>
    /// A fixed mix of the two ids: the tuple's own hash is seeded per process, which made the cost of
    /// the pair sets (and so of every step) differ from one run to the next.
    /// </summary>
    private sealed class PairKeyComparer : IEqualityComparer<(long, long)>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals((long, long) x, (long, long) y) => x == y;

        public int GetHashCode((long, long) key)
        {
            ulong mixed = unchecked(((ulong)key.Item1 * 0x9E3779B97F4A7C15UL) ^ (ulong)key.Item2);
            return (int)(mixed ^ (mixed >> 32));
        }
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> items) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => items.Add(item);
    }
}

/// <summary>Two colliders in contact, at least one a trigger, with the objects of the rigid bodies they belong to.</summary>
internal record struct TriggerPair(ShapeCollider A, GameObject? OwnerA, ShapeCollider B, GameObject? OwnerB, (long, long) Key, bool Announced)
{
    public bool Removed;
}
