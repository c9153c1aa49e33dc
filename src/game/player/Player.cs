using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The leader the player steers: steering, smoothed turning, the recorded trail with the squad
/// placed on it, progress towards the finish, aiming at the current target, and its contacts.
/// </summary>
public sealed partial class Player : Behaviour, IConfiguredCheck
{
    public const int TrailLength = 100;
    public const int FirstSoldierGap = 15;
    public const int SoldierSpacing = 13;
    private const float MovedTolerance = 9.99999944e-11f;
    /// <summary>
    /// A leader this far below the track's top has fallen off the playfield (through a gap in a level's
    /// walls): it loses the level as by a death rather than falling on for good.
    /// </summary>
    public const float FallDepth = 2f;
    private static readonly Vector3 HealthbarOffset = new(0f, 2.3f, 0f);

    [Configured] private float _startHealth = 5f;
    [Configured] private float _movementSpeed;
    [Configured] private Transform? _playerPointer;
    [Configured] private Transform? _playerModel;
    [Configured] private Animator? _playerAnimator;
    [Configured] private Transform? _targetPointer;
    [Configured] private GameObject? _bulletFx;
    [Configured] private GameObject? _snakeFx;
    [Configured] private Transform? _healthbarCanvas;
    [Configured] private UIImage? _healthFiller;
    [Configured] private bool _useBlueBlood;
    [Configured] private GameObject? _blueBloodTemplate;
    [Configured] private Rigidbody? _rigidbody;
    [Configured] private Ragdoll? _ragdoll;

    /// <summary>The leader's recorded steps, oldest first; the squad stands on it.</summary>
    public readonly Trail Trail = new(TrailLength, FirstSoldierGap, SoldierSpacing);
    public List<Soldier> SoldiersList = new();
    public States State;
    public bool IsMoving;

    private Vector3 _lastPosition;
    private float _moveSpeedKoef;
    private float _currentHealth;
    private float _targetAngleY;
    private float _rotateSpeedKoef;
    private float _startDistanceToFinish;

    public float CurrentHealth => _currentHealth;

    public float TargetAngleY => _targetAngleY;

    // The trail and squad lists start empty with each new leader (run-time state is never copied).
    protected override void OnCreate() => Engine.RegisterInstance(this);

    public void CheckConfigured(ConfiguredCheck check)
    {
        check.Positive(_startHealth);
        // The leader's speed is this times the physics step (0.02 s): at most 200 units/s.
        check.Within(_movementSpeed, 0f, 10_000f);
    }

    protected override void OnFirstEnable()
    {
        State = States.Walk;
        _moveSpeedKoef = 1f;
        _rotateSpeedKoef = 0.3f;
        if (Engine.Instance<FinishZone>() is { } finish)
        {
            _startDistanceToFinish = Vector3.DistanceSquared(finish.Transform.Position, Transform.Position);
        }
        _healthbarCanvas?.SetParent(null);
        _currentHealth = _startHealth;
        if (_healthFiller is not null) _healthFiller.FillAmount = 1f;
    }

    public void StartGame() { }

    public void StartMovePlayer()
    {
        _playerAnimator?.SetBool(AnimatorNames.Idle, false);
        _playerAnimator?.SetBool(AnimatorNames.Walk, true);
        IsMoving = true;
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].StartMoving();
    }

    public void FinishMovePlayer()
    {
        _playerAnimator?.SetBool(AnimatorNames.Idle, true);
        _playerAnimator?.SetBool(AnimatorNames.Walk, false);
        IsMoving = false;
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].StopMoving();
    }

    /// <summary>Sets the heading to turn towards and drives the body along the current facing at full speed.</summary>
    public void MovePlayer(Vector3 delta)
    {
        var position = Transform.Position;
        var pointer = new Vector3(position.X + delta.X, position.Y, position.Z + delta.Y);
        if (_playerPointer is not null) _playerPointer.Position = pointer;
        // A zero drag gives no direction to look along; the previous heading is kept.
        if (delta.X != 0f || delta.Y != 0f)
        {
            var kept = Transform.Rotation;
            Transform.LookAt(pointer, WorldAxes.Up);
            _targetAngleY = Transform.EulerAnglesDegrees.Y;
            Transform.Rotation = kept;
        }
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Transform.Forward * Time.FixedDeltaTime * _movementSpeed * _moveSpeedKoef;
        }
    }

    protected override void OnFrame()
    {
        if (State != States.Death && !_reachedFinish && Transform.Position.Y < -FallDepth) Death();
        Turn();
        if (_currentHealth > 0f && _healthbarCanvas is not null) _healthbarCanvas.Position = Transform.Position + HealthbarOffset;
        if (IsMoving) StepTrail();
        Aim();
    }

    private void Turn()
    {
        // The turn is a share per frame, not per second: a stopped clock (the game paused) must hold it.
        if (Time.TimeScale == 0f) return;
        float yaw = Transform.EulerAnglesDegrees.Y;
        Transform.EulerAnglesDegrees = new Vector3(0f, Curves.LerpAngle(yaw, _targetAngleY, _rotateSpeedKoef), 0f);
    }

    private void StepTrail()
    {
        var position = Transform.Position;
        if (Vector3.DistanceSquared(position, _lastPosition) >= MovedTolerance)
        {
            Trail.Record(position, Transform.EulerAnglesDegrees);
            PlaceSoldiers();
        }
        _lastPosition = position;
        if (Engine.Instance<FinishZone>() is { } finish && Engine.Instance<GameUI>() is { } ui)
        {
            float progress = 1f - Vector3.DistanceSquared(position, finish.Transform.Position) / _startDistanceToFinish;
            ui.UpdateProgressFiller(progress);
        }
    }

    /// <summary>Soldier i stands 15 + 13·i entries behind the newest; the first soldier without an entry stops the placement.</summary>
    private void PlaceSoldiers()
    {
        for (int i = 0; i < SoldiersList.Count; i++)
        {
            if (!Trail.TryGetFollowerPoint(i, out var point)) break;
            var soldier = SoldiersList[i].Transform;
            soldier.Position = point.Position;
            soldier.EulerAnglesDegrees = point.EulerAngles;
        }
    }

    private void Aim()
    {
        var target = Engine.Instance<EnemiesSearcher>()?.ClosestEnemy;
        var fireControl = Engine.Instance<ShotSystem>();
        if (target is not null && GameObject.Exists(target))
        {
            _playerModel?.LookAt(target.Transform);
            _playerAnimator?.SetBool(AnimatorNames.Fire, true);
            for (int i = 0; i < SoldiersList.Count; i++)
            {
                SoldiersList[i].Transform.LookAt(target.Transform);
                SoldiersList[i].PlayShoot();
            }
            if (_targetPointer is not null) _targetPointer.Position = target.Transform.Position;
            if (fireControl is not null) fireControl.HasTarget = true;
            return;
        }
        _playerAnimator?.SetBool(AnimatorNames.Fire, false);
        if (_playerModel is not null) _playerModel.LocalEulerAngles = Vector3.Zero;
        if (_targetPointer is not null) _targetPointer.LocalPosition = new Vector3(1000f, _targetPointer.LocalPosition.Y, 1000f);
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].StopShoot();
        if (fireControl is not null) fireControl._hasTarget = false;
    }
}
