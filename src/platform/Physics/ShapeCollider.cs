using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SquadTrail.Platform;

/// <summary>
/// A collider with a primitive volume, in the frame of its object: <see cref="Center"/> is local and
/// sizes are scaled by the object's world scale. A solid collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or a parent (or stands alone as a static body that follows
/// its transform); a trigger always follows its own transform and only reports contacts. The shape
/// is built when the object is active and the collider enabled; a change of size or scale rebuilds it
/// at the next physics step. A solid collider on a child of its body keeps the offset from that body
/// that it had when it entered the simulation, and a collider whose <see cref="Collider.IsTrigger"/>
/// changes keeps the body it had (contacts and rays read the flag at once); switch it off and on to
/// place it anew. A collider taken out of the simulation (its object deactivated, a pooled copy
/// despawned) keeps its shape and body and comes back without allocating.
/// </summary>
public abstract class ShapeCollider : Collider, IConfiguredCheck, ISlotted
{
    private Vector3 _center;

    private PhysicsWorld? _world;
    internal ColliderShape? Shape;
    /// <summary>The shape of the last use, kept while the collider is out of the simulation.</summary>
    internal ColliderShape? SpareShape;
    /// <summary>The static body that carries the collider when it is a trigger or has no rigid body; kept between uses.</summary>
    internal PhysicsBody? OwnBody;
    internal bool QueuedForSync;
    internal bool NeedsRebuild;
    internal long ContactId;
    /// <summary>Index in the physics world's list of colliders in the simulation, -1 while out.</summary>
    internal int SimulationIndex = -1;

    int ISlotted.Slot { get => SimulationIndex; set => SimulationIndex = value; }

    [Configured]
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public void CheckConfigured(ConfiguredCheck check) => check.WithinWorld(Center);

    /// <summary>True while the collider's shape is in the physics world.</summary>
    public bool InSimulation => Shape is not null;

    /// <summary>The world box around the collider as of the last physics step, for debug drawing; false when it is not simulated.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (Shape is not { } shape)
        {
            min = max = default;
            return false;
        }
        var box = shape.Jitter.WorldBoundingBox;
        min = box.Min;
        max = box.Max;
        return true;
    }

    internal bool WantsSimulation => Enabled && GameObject is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The unscaled primitive for this collider; <paramref name="scale"/> is the object's world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Turns the primitive's own frame (capsules stand along y) into the collider's frame.</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    /// <summary>Volume of the scaled shape, to weigh colliders when a body finds its centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>
    /// The least extent a scaled shape gets on any axis. A zero scale (an object shrunk away, a
    /// scene's [0, 0, 0]) would give Jitter an empty shape, which it refuses; a speck stands in.
    /// </summary>
    internal const float MinimumExtent = 1e-3f;

    /// <summary>The most: Jitter's broad-phase tree refuses boxes of about 1e8 units.</summary>
    internal const float MaximumExtent = 1e6f;

    /// <summary>A scaled size or radius held to what Jitter accepts.</summary>
    internal static float Extent(float extent) => Math.Clamp(extent, MinimumExtent, MaximumExtent);

    protected void GeometryChanged()
    {
        SpareShape = null;
        if (_world is null || Shape is null) return;
        NeedsRebuild = true;
        _world.Queue(this);
    }

    protected internal override void OnAttached()
    {
        _world = Engine.RequireSystem<PhysicsWorld>(this);
        _world.Queue(this);
    }

    protected internal override void OnLayerChanged() => _world?.LayerChanged(this);

    protected internal override void OnActiveChanged(bool activeInHierarchy) => _world?.Refresh(this);

    protected override void OnEnabledChanged() => _world?.Refresh(this);

    protected override void OnTriggerChanged() => _world?.TriggerChanged(this);

    protected internal override void OnDetached() => _world?.Refresh(this);
}
