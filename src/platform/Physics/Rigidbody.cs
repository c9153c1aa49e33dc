using System.Numerics;
using Jitter2.Dynamics;

namespace SquadTrail.Platform;

/// <summary>
/// A simulated body for its object and the solid colliders on it and its children. A dynamic body
/// moves its object's transform after each physics step, and a transform moved by code moves the
/// body there. A kinematic body follows its transform and pushes dynamic bodies without being pushed;
/// it reports the velocity last written to it, which takes effect once it turns dynamic. Switching to
/// kinematic clears both velocities, so the body stays where it is. Every member can be written at
/// any time; before the object is first active the values wait in the component.
/// </summary>
public sealed class Rigidbody : Component, IConfiguredCheck
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _continuousCollision = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    private PhysicsWorld? _world;
    internal PhysicsBody? Body;
    /// <summary>The body of the last use, parked while the object is inactive.</summary>
    internal PhysicsBody? SpareBody;
    internal bool QueuedForSync;

    /// <summary>Mass in kilograms; the inertia follows from the shapes of the colliders.</summary>
    [Configured]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive.");
            _mass = value;
            Body?.ApplyMass();
        }
    }

    [Configured]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            Body?.ApplySettings();
        }
    }

    [Configured]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Linear drag in 1/s: the share of velocity lost per second is about 1 - e^(-Drag).</summary>
    [Configured]
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag cannot be negative.");
            _drag = value;
            Body?.ApplySettings();
        }
    }

    [Configured]
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag cannot be negative.");
            _angularDrag = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Contacts and joints cannot turn the body (a character that must stay upright).</summary>
    [Configured]
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>Sweeps a fast dynamic body so that it does not tunnel into what it hits.</summary>
    [Configured]
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            Body?.ApplySettings();
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body && !_isKinematic ? body.Jitter.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } body && !_isKinematic) body.SetVelocity(value);
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body && !_isKinematic ? body.Jitter.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } body && !_isKinematic) body.SetAngularVelocity(value);
        }
    }

    public void CheckConfigured(ConfiguredCheck check)
    {
        // Jitter cannot invert the inertia of a body far lighter than a gram, nor keep contacts with a huge one.
        check.Within(Mass, 1e-3f, 1e6f);
    }

    /// <summary>True while the body is in the simulation and has fallen asleep (it costs nothing then).</summary>
    public bool IsSleeping => Body is { } body && !body.Jitter.IsActive;

    public bool InSimulation => Body is not null;

    internal bool WantsSimulation => GameObject is { IsDestroyed: false, ActiveInHierarchy: true };

    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    protected internal override void OnAttached()
    {
        _world = Engine.RequireSystem<PhysicsWorld>(this);
        _world.Queue(this);
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy) => _world?.Refresh(this);

    protected internal override void OnDetached() => _world?.Refresh(this);

    internal MotionType Motion => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
}
