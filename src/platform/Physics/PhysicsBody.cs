using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SquadTrail.Platform;

/// <summary>
/// One Jitter body and the object it moves with: the body of a <see cref="Rigidbody"/>, or the static
/// body of a collider without one (every trigger has its own). The Jitter body sits at the centre of
/// mass, <see cref="CenterOffset"/> from the object's origin in the object's frame. A body whose
/// object leaves the simulation stays in its Jitter world, parked, and is used again when the object
/// comes back, so a pooled copy re-enters without allocating.
/// </summary>
internal sealed class PhysicsBody : ISlotted
{
    /// <summary>The least inertia on any axis, as a share of the inertia's trace.</summary>
    private const float InertiaFloor = 1e-4f;

    private readonly PhysicsWorld _world;
    private bool _configured;

    public PhysicsBody(PhysicsWorld world, World home, int era, GameObject owner, Rigidbody? component)
    {
        _world = world;
        Home = home;
        Era = era;
        Jitter = home.CreateRigidBody();
        Owner = owner;
        Component = component;
        Jitter.Tag = this;
    }

    public RigidBody Jitter { get; }

    /// <summary>The Jitter world the body was made in; a body kept from an earlier world is not reused.</summary>
    public World Home { get; }

    /// <summary>Which emptying of <see cref="Home"/> the body was made after; an earlier one's body left it then.</summary>
    public int Era { get; }

    public GameObject Owner { get; }

    public Rigidbody? Component { get; }

    public Vector3 CenterOffset { get; private set; }

    /// <summary>Number of parents of the owner: dynamic bodies write their poses parents first.</summary>
    public int Depth { get; private set; }

    /// <summary>The topmost object with a rigid body in this body's hierarchy: bodies of one group never collide.</summary>
    public GameObject? Group { get; private set; }

    private readonly List<ColliderShape> _shapes = new();
    private ColliderShape? _onlyShape;

    public IReadOnlyList<ColliderShape> Shapes => _shapes;

    public void Add(ColliderShape shape)
    {
        _shapes.Add(shape);
        _onlyShape = _shapes.Count == 1 ? shape : null;
    }

    public void Remove(ColliderShape shape)
    {
        _shapes.Remove(shape);
        _onlyShape = _shapes.Count == 1 ? _shapes[0] : null;
    }

    /// <summary>The collider shape whose Jitter shape is <paramref name="shape"/>; a body holds one or a few.</summary>
    /// <remarks>The trigger search and rays ask for it for every candidate, so a body of one shape answers at once.</remarks>
    public ColliderShape? ShapeOf(RigidBodyShape shape)
    {
        if (_onlyShape is { } only) return only.Jitter == shape ? only : null;
        foreach (var own in CollectionsMarshal.AsSpan(_shapes))
        {
            if (own.Jitter == shape) return own;
        }
        return null;
    }

    /// <summary>The owner's world pose as last read or written, to tell when code moved the transform.</summary>
    public WorldPose Synced { get; private set; }

    private int _syncedVersion = -1;

    /// <summary>Keeps a pose just read from the owner's transform, with the transform's pose version.</summary>
    public void Sync(in WorldPose pose)
    {
        Synced = pose;
        _syncedVersion = Owner.Transform.PoseVersion;
    }

    /// <summary>
    /// False when the owner's transform surely still has the pose last synced (it has not gone stale
    /// since), so a still body is passed over without reading and comparing its pose.
    /// </summary>
    public bool OwnerMayHaveMoved => !Owner.Transform.PoseUnchangedSince(_syncedVersion);

    /// <summary>Jitter position before this step's follow, the start of the segment a fast mover swept.</summary>
    public JVector PreviousPosition { get; set; }

    /// <summary>The physics step in which the body last moved; only moved bodies look for new contacts.</summary>
    public int MovedStep { get; set; } = -1;

    /// <summary>Its place in its list of the simulation's bodies (<see cref="SimulationBodies"/>), -1 while out.</summary>
    public int Slot { get; set; } = -1;

    /// <summary>
    /// Kinematic, without shapes and tied by no joint to a dynamic body: nothing in the simulation can
    /// meet or feel it, so it is not moved with its transform until that changes (the physics world
    /// decides, <see cref="PhysicsWorld.PlaceIfInert"/>). <see cref="Synced"/> stays the pose it has.
    /// </summary>
    public bool IsInert { get; set; }

    public bool IsDynamic => Component is { IsKinematic: false };

    /// <summary>Kinematic and static bodies take their pose from the transform.</summary>
    public bool FollowsTransform => !IsDynamic;

    /// <summary>The first solid collider, reported as "the other collider" of a collision with this body.</summary>
    public ShapeCollider? PrimaryCollider
    {
        get
        {
            foreach (var shape in _shapes)
            {
                if (!shape.Collider.IsTrigger) return shape.Collider;
            }
            return null;
        }
    }

    /// <summary>
    /// Readies the body to enter the simulation, new or kept from an earlier use: the owner may have
    /// moved to another parent since, and the flags are pushed into Jitter afresh.
    /// </summary>
    public void Enter(Vector3 centerOffset)
    {
        CenterOffset = centerOffset;
        Depth = 0;
        for (var parent = Owner.Transform.Parent; parent is not null; parent = parent.Parent) Depth++;
        Group = Component is null ? null : TopmostBodyObject(Owner);
        _configured = false;
        // A static body has nothing to wake; a reused body of a rigid body was parked asleep.
        if (Component is not null) Jitter.SetActivationState(true);
    }

    /// <summary>Out of the simulation but kept for the next use: static and shapeless, it takes no part in a step.</summary>
    public void Park() => Jitter.MotionType = MotionType.Static;

    /// <summary>
    /// Places the Jitter body for the owner's pose. Each of Jitter's setters updates the broad phase, so
    /// only what changed is set, and a body that both moved and turned takes its new orientation
    /// straight into its data and updates the broad phase once, through the position.
    /// </summary>
    public void SetPose(in WorldPose pose)
    {
        JQuaternion orientation = pose.Rotation;
        JVector position = pose.Position + Vector3.Transform(CenterOffset, pose.Rotation);
        bool turned = Jitter.Orientation != orientation;
        if (Jitter.Position != position)
        {
            if (turned) Jitter.Data.Orientation = orientation;
            Jitter.Position = position;
        }
        else if (turned) Jitter.Orientation = orientation;
    }

    /// <summary>The owner's origin for the body's current pose.</summary>
    public Vector3 OwnerPosition(out Quaternion rotation)
    {
        rotation = Jitter.Orientation;
        return (Vector3)Jitter.Position - Vector3.Transform(CenterOffset, rotation);
    }

    public void SetVelocity(Vector3 velocity)
    {
        Jitter.Velocity = velocity;
        Jitter.SetActivationState(true);
    }

    public void SetAngularVelocity(Vector3 angularVelocity)
    {
        Jitter.AngularVelocity = angularVelocity;
        Jitter.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the component's flags into Jitter (or makes the body static when there is no
    /// component). Velocities are handed over only when the body is created or turns between
    /// kinematic and dynamic, so changing a flag in flight keeps the body's motion.
    /// </summary>
    public void ApplySettings()
    {
        if (Component is not { } rb)
        {
            // Jitter's setter schedules the body to sleep even when it is already static.
            if (Jitter.MotionType != MotionType.Static) Jitter.MotionType = MotionType.Static;
            return;
        }
        var motion = rb.Motion;
        if (!_configured || Jitter.MotionType != motion)
        {
            if (_configured) _world.MotionChanged();
            _configured = true;
            Jitter.MotionType = motion;
            ApplyMass();
            HandOverVelocities(rb, motion);
        }
        Jitter.AffectedByGravity = rb.UseGravity;
        Jitter.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        Jitter.EnableCcd = rb.ContinuousCollision && motion == MotionType.Dynamic;
        ApplyDrag();
    }

    /// <summary>Jitter damps per step, so drag in 1/s is turned into a share per step of the current length.</summary>
    public void ApplyDrag()
    {
        if (Component is not { } rb) return;
        float step = _world.StepLength;
        Jitter.Damping = (1f - MathF.Exp(-rb.Drag * step), 1f - MathF.Exp(-rb.AngularDrag * step));
    }

    private void HandOverVelocities(Rigidbody rb, MotionType motion)
    {
        if (motion == MotionType.Dynamic)
        {
            Jitter.Velocity = rb.PendingVelocity;
            Jitter.AngularVelocity = rb.PendingAngularVelocity;
            Jitter.SetActivationState(true);
        }
        else
        {
            // A kinematic Jitter body would drift on with its old velocity; ours follows its transform.
            Jitter.Velocity = JVector.Zero;
            Jitter.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Gives a body of a rigid body its configured mass; without shapes it gets the inertia of a small ball.</summary>
    public void ApplyMass()
    {
        if (Component is not { } rb) return;
        if (Shapes.Count > 0)
        {
            ApplyShapeMass(rb.Mass);
            return;
        }
        const float radius = 0.1f;
        float moment = 0.4f * rb.Mass * radius * radius;
        var inertia = new JSymmetricMatrix(moment, 0f, 0f, moment, 0f, moment);
        Jitter.SetMassInertia(inertia, rb.Mass, false);
    }

    /// <summary>
    /// The shapes' inertia at unit density scaled to <paramref name="mass"/>, with a small floor on
    /// every axis: a long thin body (a squashed scale, a rod of 1000 by 0.001) otherwise has an
    /// inertia too lopsided for Jitter to invert. The floor is far below what any ordinary shape has.
    /// </summary>
    private void ApplyShapeMass(float mass)
    {
        var inertia = JSymmetricMatrix.Zero;
        float shapesMass = 0f;
        foreach (var shape in _shapes)
        {
            shape.Jitter.CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
            inertia += shapeInertia;
            shapesMass += shapeMass;
        }
        inertia *= mass / shapesMass;
        float floor = InertiaFloor * inertia.Trace();
        inertia += JSymmetricMatrix.CreateScale(floor, floor, floor);
        Jitter.SetMassInertia(inertia, mass, false);
    }

    private static GameObject TopmostBodyObject(GameObject owner)
    {
        var top = owner;
        for (var parent = owner.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GameObject.GetComponent<Rigidbody>() is not null) top = parent.GameObject;
        }
        return top;
    }
}
