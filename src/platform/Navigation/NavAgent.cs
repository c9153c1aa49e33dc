using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Walks its object along a path on the navigation mesh towards <see cref="Destination"/>, each
/// frame: it speeds up at <see cref="Acceleration"/> to <see cref="Speed"/>, brakes so that it stops
/// <see cref="StoppingDistance"/> short of the destination, turns its heading towards where it goes at
/// <see cref="AngularSpeed"/> degrees per second, stands on the mesh's ground and keeps
/// <see cref="Radius"/> away from other agents. A disabled agent stops at once (it does not move
/// while disabled and starts again from rest). A destination off the mesh is moved to the nearest
/// walkable point; one that cannot be reached leaves the agent without a path, standing.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.4f;

    private NavigationWorld? _world;
    private readonly List<Vector3> _corners = new();
    private int _nextCorner;
    private float _currentSpeed;
    private long _lastFrame = -2;
    private Vector3 _destination;
    private bool _searchPending;

    [Configured]
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value);
    }

    [Configured]
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value);
    }

    /// <summary>Turning speed in degrees per second.</summary>
    [Configured]
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value);
    }

    [Configured]
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value);
    }

    /// <summary>Half the room the agent takes among other agents.</summary>
    [Configured]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = NonNegative(value);
            _world?.AgentRadiusChanged();
        }
    }

    /// <summary>Where the agent is going (after moving it onto the mesh); setting it searches the path at once.</summary>
    [Configured]
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _nextCorner < _corners.Count;

    /// <summary>Length of the rest of the path, or 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            float distance = Flat(_corners[_nextCorner] - Transform.Position).Length();
            for (int i = _nextCorner + 1; i < _corners.Count; i++) distance += Flat(_corners[i] - _corners[i - 1]).Length();
            return distance;
        }
    }

    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Searches a path to <paramref name="destination"/>; false (and no path) when none reaches it.
    /// Before the agent is attached (a scene file or a template setting <see cref="Destination"/>),
    /// the search waits until the agent is first enabled, when its scene is complete.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        _destination = destination;
        if (_world is null)
        {
            _searchPending = true;
            return true;
        }
        bool found = _world.FindPath(Transform.Position, destination, _corners);
        _nextCorner = 0;
        if (found) _destination = _corners[^1];
        return found;
    }

    protected internal override void OnAttached()
    {
        _world = Engine.RequireSystem<NavigationWorld>(this);
        _world.Add(this);
    }

    protected internal override void OnFirstEnable()
    {
        if (!_searchPending) return;
        _searchPending = false;
        SetDestination(_destination);
    }

    protected internal override void OnDetached() => _world?.Remove(this);

    // Back in the pool: a reused copy must not walk on along the path of its last use.
    protected internal override void OnDespawn()
    {
        _corners.Clear();
        _nextCorner = 0;
        _currentSpeed = 0f;
        _searchPending = false;
        Velocity = Vector3.Zero;
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // A gap in frames means the agent was disabled or inactive: it starts again from rest.
        if (Time.FrameCount != _lastFrame + 1) _currentSpeed = 0f;
        _lastFrame = Time.FrameCount;
        if (dt <= 0f) return;
        var grid = _world!.Grid;
        var position = Transform.Position;
        SkipReachableCorner(position, grid);
        var step = PathStep(position, dt);
        step = Walkable(grid, position, step + Separation(position));
        var target = position + step;
        target.Y = grid.IsWalkableAt(target) ? grid.HeightOf(grid.CellAt(target)) : position.Y;
        Transform.Position = target;
        Velocity = step / dt;
        if (_currentSpeed > 0f && HasPath) TurnTowards(_corners[_nextCorner] - position, dt);
    }

    private Vector3 PathStep(Vector3 position, float dt)
    {
        while (HasPath && _nextCorner < _corners.Count - 1 && Flat(_corners[_nextCorner] - position).LengthSquared() < 1e-4f) _nextCorner++;
        float remaining = RemainingDistance;
        if (!HasPath || remaining <= _stoppingDistance)
        {
            _currentSpeed = 0f;
            if (HasPath) _nextCorner = _corners.Count;
            return Vector3.Zero;
        }
        // Brake in time to stop at the stopping distance, never faster than the set speed.
        float braking = MathF.Sqrt(2f * _acceleration * (remaining - _stoppingDistance));
        float wanted = MathF.Min(_speed, braking);
        _currentSpeed = wanted > _currentSpeed ? MathF.Min(wanted, _currentSpeed + _acceleration * dt) : wanted;
        float travel = MathF.Min(_currentSpeed * dt, remaining - _stoppingDistance);
        var step = Vector3.Zero;
        var at = position;
        while (travel > 0f && HasPath)
        {
            var toCorner = Flat(_corners[_nextCorner] - at);
            float length = toCorner.Length();
            if (length > travel)
            {
                step += toCorner / length * travel;
                break;
            }
            step += toCorner;
            at += toCorner;
            travel -= length;
            if (_nextCorner < _corners.Count - 1) _nextCorner++;
            else break;
        }
        return step;
    }

    /// <summary>
    /// The part of a move that stays on the mesh: all of it, else its slide along x or z (an agent
    /// pushed against an obstacle's corner slips past it), else none, and then the path is searched
    /// again from where the agent stands.
    /// </summary>
    private Vector3 Walkable(NavGrid grid, Vector3 position, Vector3 step)
    {
        if (grid.IsWalkableAt(position + step)) return step;
        var alongX = step with { Z = 0f };
        var alongZ = step with { X = 0f };
        var slide = MathF.Abs(step.X) >= MathF.Abs(step.Z) ? alongX : alongZ;
        if (grid.IsWalkableAt(position + slide)) return slide;
        slide = slide == alongX ? alongZ : alongX;
        if (grid.IsWalkableAt(position + slide)) return slide;
        if (HasPath) SetDestination(_destination);
        return Vector3.Zero;
    }

    /// <summary>
    /// Near a corner, heads for the one after it as soon as the straight way there is clear, so an
    /// agent pushed aside by others need not touch the corner itself.
    /// </summary>
    private void SkipReachableCorner(Vector3 position, NavGrid grid)
    {
        const float lookAhead = 2f;
        if (_nextCorner >= _corners.Count - 1) return;
        if (Flat(_corners[_nextCorner] - position).LengthSquared() > lookAhead * lookAhead) return;
        if (grid.IsClear(position, _corners[_nextCorner + 1])) _nextCorner++;
    }

    /// <summary>Pushes half of any overlap with another agent away from it; the other agent does the same.</summary>
    private Vector3 Separation(Vector3 position)
    {
        var push = Vector3.Zero;
        var world = _world!;
        var agents = world.Agents;
        foreach (int i in world.AgentsNear(position))
        {
            var other = agents[i];
            if (other == this || !other.IsActiveAndEnabled) continue;
            var apart = Flat(position - other.Transform.Position);
            float room = _radius + other._radius;
            float distance = apart.Length();
            if (distance >= room) continue;
            // Two agents on one spot part along a fixed direction picked by their order.
            var away = distance > 1e-5f ? apart / distance : (i % 2 == 0 ? WorldAxes.Right : -WorldAxes.Right);
            push += away * ((room - distance) * 0.5f);
        }
        return push;
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        direction = Flat(direction);
        if (direction.LengthSquared() < 1e-8f) return;
        var forward = Flat(Transform.Forward);
        float current = MathF.Atan2(forward.X, forward.Z) * EulerAngles.Rad2Deg;
        float wanted = MathF.Atan2(direction.X, direction.Z) * EulerAngles.Rad2Deg;
        float difference = ((wanted - current) % 360f + 540f) % 360f - 180f;
        float turn = Math.Clamp(difference, -_angularSpeed * dt, _angularSpeed * dt);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(WorldAxes.Up, (current + turn) * EulerAngles.Deg2Rad);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float NonNegative(float value) =>
        value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A navigation setting cannot be negative.");
}
