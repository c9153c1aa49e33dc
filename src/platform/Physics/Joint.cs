using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace SquadTrail.Platform;

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when
/// none is set) at <see cref="Anchor"/>, a point in this object's frame: for a limb whose origin is
/// at the joint it turns about, the default zero. Limits are measured from the pose the two bodies
/// have when the joint enters the simulation, which is when both bodies are in it; it leaves when
/// either body leaves or its object is deactivated. Joints act only while a body is dynamic, so a
/// kinematic, animated ragdoll is held by its pose.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis;

    private PhysicsWorld? _world;
    internal bool QueuedForSync;
    private readonly List<Constraint> _constraints = new();
    private PhysicsBody? _ownBody;
    private PhysicsBody? _connectedPhysicsBody;

    private protected Joint(Vector3 axis) => _axis = axis;

    /// <summary>The body this one hangs from (a ragdoll's parent limb); none ties it to the world.</summary>
    [Configured]
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    [Configured]
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The joint's axis in this object's frame: the way a ball-jointed limb points, or a hinge's turning axis.</summary>
    [Configured]
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!(value.LengthSquared() > 1e-8f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A joint axis cannot be zero.");
            _axis = value;
            Changed();
        }
    }

    public bool InSimulation => _constraints.Count > 0;

    internal bool WantsSimulation => GameObject is { IsDestroyed: false, ActiveInHierarchy: true };

    internal bool Uses(PhysicsBody body) => InSimulation && (_ownBody == body || _connectedPhysicsBody == body);

    /// <summary>The body of this object's rigid body while the joint is built.</summary>
    internal PhysicsBody? OwnBody => InSimulation ? _ownBody : null;

    /// <summary>The connected rigid body's body while the joint is built; none for a joint to the world.</summary>
    internal PhysicsBody? ConnectedPhysicsBody => InSimulation ? _connectedPhysicsBody : null;

    /// <summary>Creates the Jitter constraints once both bodies are simulated; false while one is still missing.</summary>
    internal bool TryBuild(World world)
    {
        var own = GameObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"The {GetType().Name} on '{GameObject.Path}' needs a Rigidbody on the same object.");
        if (own.Body is not { } ownBody) return false;
        RigidBody connected;
        if (_connectedBody is null) connected = world.NullBody;
        else if (_connectedBody.Body is { } connectedBody)
        {
            connected = connectedBody.Jitter;
            _connectedPhysicsBody = connectedBody;
        }
        else return false;
        _ownBody = ownBody;
        // The limits are measured from the bodies' poses: one left where it was must be where its transform is.
        _world!.PlaceIfInert(ownBody);
        if (_connectedPhysicsBody is { } placed) _world.PlaceIfInert(placed);
        var pose = WorldPose.Of(Transform);
        Create(world, connected, ownBody.Jitter, pose.TransformPoint(_anchor), pose.Rotation, _constraints);
        return true;
    }

    internal void Unbuild(World world)
    {
        foreach (var constraint in _constraints)
        {
            if (constraint.IsValid) world.Remove(constraint);
        }
        _constraints.Clear();
        _ownBody = null;
        _connectedPhysicsBody = null;
    }

    /// <summary>Adds the constraints between <paramref name="parent"/> and <paramref name="child"/> (this object's body) to <paramref name="into"/>.</summary>
    private protected abstract void Create(World world, RigidBody parent, RigidBody child, Vector3 anchor, Quaternion rotation, List<Constraint> into);

    private protected void Changed()
    {
        if (_world is null) return;
        _world.Rebuild(this);
    }

    protected internal override void OnAttached()
    {
        _world = Engine.RequireSystem<PhysicsWorld>(this);
        _world.Queue(this);
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy) => _world?.Refresh(this);

    protected internal override void OnDetached() => _world?.Refresh(this);
}

/// <summary>
/// A ball joint (neck, shoulder, hip): the limb may tilt up to <see cref="SwingLimit"/> degrees away
/// from its starting direction along <see cref="Joint.Axis"/> (the way the limb points, -y by default) and twist
/// about it by up to <see cref="TwistLimit"/> degrees either way.
/// </summary>
public sealed class BallJoint : Joint
{
    public BallJoint()
        : base(-WorldAxes.Up)
    {
    }

    private float _swingLimit = 60f;
    private float _twistLimit = 30f;

    /// <summary>Largest tilt from the starting direction, 0 to 180 degrees.</summary>
    [Configured]
    public float SwingLimit
    {
        get => _swingLimit;
        set => Set(ref _swingLimit, value);
    }

    /// <summary>Largest twist about the axis either way, 0 to 180 degrees.</summary>
    [Configured]
    public float TwistLimit
    {
        get => _twistLimit;
        set => Set(ref _twistLimit, value);
    }

    private void Set(ref float limit, float degrees)
    {
        if (degrees is < 0f or > 180f) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "A joint limit is 0 to 180 degrees.");
        limit = degrees;
        Changed();
    }

    private protected override void Create(World world, RigidBody parent, RigidBody child, Vector3 anchor, Quaternion rotation, List<Constraint> into)
    {
        var axis = Vector3.Normalize(Vector3.Transform(Axis, rotation));
        var socket = world.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(anchor);
        var cone = world.CreateConstraint<ConeLimit>(parent, child);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, _swingLimit));
        var twist = world.CreateConstraint<TwistAngle>(parent, child);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(-_twistLimit, _twistLimit));
        into.Add(socket);
        into.Add(cone);
        into.Add(twist);
    }
}

/// <summary>A hinge (elbow, knee): the limb turns about <see cref="Joint.Axis"/> (local x by default) between <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees.</summary>
public sealed class HingeJoint : Joint
{
    public HingeJoint()
        : base(WorldAxes.Right)
    {
    }

    private float _minAngle = -120f;
    private float _maxAngle;

    [Configured]
    public float MinAngle
    {
        get => _minAngle;
        set => Set(ref _minAngle, value);
    }

    [Configured]
    public float MaxAngle
    {
        get => _maxAngle;
        set => Set(ref _maxAngle, value);
    }

    private void Set(ref float limit, float degrees)
    {
        if (degrees is < -180f or > 180f) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "A hinge limit is -180 to 180 degrees.");
        limit = degrees;
        Changed();
    }

    private protected override void Create(World world, RigidBody parent, RigidBody child, Vector3 anchor, Quaternion rotation, List<Constraint> into)
    {
        if (_minAngle > _maxAngle) throw new InvalidOperationException($"The HingeJoint on '{GameObject.Path}' has MinAngle {_minAngle} above MaxAngle {_maxAngle}.");
        var axis = Vector3.Normalize(Vector3.Transform(Axis, rotation));
        var hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, parent, child, anchor, axis, AngularLimit.FromDegree(_minAngle, _maxAngle), JointDrive.None);
        foreach (var constraint in hinge.Constraints) into.Add(constraint);
    }
}
