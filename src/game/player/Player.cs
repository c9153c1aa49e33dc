using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The leader the player steers: steering, smoothed turning, the recorded trail with the squad
/// placed on it, progress towards the finish, aiming at the current target, and its contacts.
/// </summary>
public sealed partial class Player : Character, IConfiguredCheck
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

    [Configured] private float _movementSpeed;
    [Configured] private Transform? _playerPointer;
    [Configured] private Transform? _playerModel;
    [Configured] private Animator? _playerAnimator;
    [Configured] private Transform? _targetPointer;
    [Configured] private GameObject? _snakeFx;
    [Configured] private bool _useBlueBlood;
    [Configured] private GameObject? _blueBloodTemplate;
    [Configured] private Rigidbody? _rigidbody;

    /// <summary>The leader's recorded steps, oldest first; the squad stands on it.</summary>
    public readonly Trail Trail = new(TrailLength, FirstSoldierGap, SoldierSpacing);
    public readonly List<Soldier> SoldiersList = new();
    public States State;
    public bool IsMoving;

    private float _moveSpeedKoef;
    private float _targetAngleY;
    private float _rotateSpeedKoef;
    private float _startDistanceToFinish;

    public Player() : base(barOffset: new Vector3(0f, 2.3f, 0f)) =>
        Column = new FollowerColumn<Soldier>(this, SoldiersList, Trail, MovedTolerance);

    /// <summary>The squad over the leader's trail: placed, aimed and walked by the leader, its tail hurt in the leader's place.</summary>
    public FollowerColumn<Soldier> Column { get; }

    public float TargetAngleY => _targetAngleY;

    // The trail and squad lists start empty with each new leader (run-time state is never copied).
    protected override void OnCreate() => Engine.RegisterInstance(this);

    public void CheckConfigured(ConfiguredCheck check)
    {
        CheckHealth(check);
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
        BeginHealth();
    }

    public void StartGame() { }

    public void StartMovePlayer()
    {
        _playerAnimator?.SetBool(AnimatorNames.Idle, false);
        _playerAnimator?.SetBool(AnimatorNames.Walk, true);
        IsMoving = true;
        Column.StartMoving();
    }

    public void FinishMovePlayer()
    {
        _playerAnimator?.SetBool(AnimatorNames.Idle, true);
        _playerAnimator?.SetBool(AnimatorNames.Walk, false);
        IsMoving = false;
        Column.StopMoving();
    }

    /// <summary>Sets the heading to turn towards and drives the body along the current facing at full speed.</summary>
    public void MovePlayer(Vector3 delta)
    {
        var position = Transform.Position;
        var pointer = new Vector3(position.X + delta.X, position.Y, position.Z + delta.Y);
        if (_playerPointer is not null) _playerPointer.Position = pointer;
        // A zero drag gives no direction to look along; the previous heading is kept. The heading is
        // worked out, not turned to and read: a written transform is one the physics must read again.
        if (delta.X != 0f || delta.Y != 0f) _targetAngleY = Heading.Towards(Transform, pointer).Y;
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Transform.Forward * Time.FixedDeltaTime * _movementSpeed * _moveSpeedKoef;
        }
    }

    protected override void OnFrame()
    {
        if (State != States.Death && !_reachedFinish && Transform.Position.Y < -FallDepth) Death();
        Turn();
        Health.FollowBar(Transform);
        if (IsMoving) StepTrail();
        Aim();
    }

    private void Turn()
    {
        // The turn is a share per frame, not per second: a stopped clock (the game paused) must hold it.
        if (Time.TimeScale == 0f) return;
        var angles = Transform.EulerAnglesDegrees;
        var turned = new Vector3(0f, Curves.LerpAngle(angles.Y, _targetAngleY, _rotateSpeedKoef), 0f);
        // An upright leader already on its heading is left as it is, so a still leader's body stays asleep.
        if (turned != angles) Transform.EulerAnglesDegrees = turned;
    }

    /// <summary>Soldier i stands 15 + 13·i entries behind the newest; then the progress towards the finish.</summary>
    private void StepTrail()
    {
        Column.Step();
        if (Engine.Instance<FinishZone>() is { } finish && Engine.Instance<GameUI>() is { } ui)
        {
            float progress = 1f - Vector3.DistanceSquared(Transform.Position, finish.Transform.Position) / _startDistanceToFinish;
            ui.UpdateProgressFiller(progress);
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
            Column.AimAt(target.Transform);
            if (_targetPointer is not null) _targetPointer.Position = target.Transform.Position;
            if (fireControl is not null) fireControl.HasTarget = true;
            return;
        }
        _playerAnimator?.SetBool(AnimatorNames.Fire, false);
        if (_playerModel is not null) _playerModel.LocalEulerAngles = Vector3.Zero;
        if (_targetPointer is not null) _targetPointer.LocalPosition = new Vector3(1000f, _targetPointer.LocalPosition.Y, 1000f);
        Column.StopShoot();
        if (fireControl is not null) fireControl._hasTarget = false;
    }
}
