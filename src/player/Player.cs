/*
 * Steers the leader, lays a trail behind it and puts the soldiers on that trail. MovePlayer stores
 * a target yaw and sets the body's velocity; each frame then turns the leader part of the way to
 * that yaw, extends the trail while IsMoving is set, and aims. StartMovePlayer and
 * FinishMovePlayer switch IsMoving along with the animations of leader and squad. Position and
 * angle lists are read by one shared index, so they must grow and shrink together.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The leader the player steers: steering, smoothed turning, the recorded trail with the squad
/// placed on it, progress towards the finish, aiming at the current target, and its contacts.
/// </summary>
public sealed partial class Player : Behaviour, IConfiguredCheck
{
    /// <summary>
    /// Limits how many soldiers can be placed: with 100 entries, soldier 6 takes entry 100 - 15 -
    /// 78 = 7, while soldier 7 would need entry -6 and is not placed.
    /// </summary>
    public const int TrailLength = 100;
    public const int FirstSoldierGap = 15;
    public const int SoldierSpacing = 13;
    /// <summary>
    /// Compared with a squared distance, so it stands for a move of about 0.00001 units.
    /// </summary>
    private const float MovedTolerance = 9.99999944e-11f;
    private static readonly Vector3 HealthbarOffset = new(0f, 2.3f, 0f);

    public static Player? Instance;

    private float _startHealth = 5f;
    private float _movementSpeed;
    private Transform? _playerPointer;
    private Transform? _playerModel;
    private Animator? _playerAnimator;
    private Transform? _targetPointer;
    private Transform? _healthbarCanvas;
    private UIImage? _healthFiller;
    private Rigidbody? _rigidbody;
    private Rigidbody[] _ragdollRb = Array.Empty<Rigidbody>();
    private Collider[] _colliderRb = Array.Empty<Collider>();

    /// <summary>
    /// Oldest entry first. The spare slot is for StepTrail, which adds the new entry before it
    /// drops the oldest, so the count briefly reaches 101.
    /// </summary>
    [RuntimeState] public List<Vector3> PlayerPositionList = new(TrailLength + 1);
    [RuntimeState] public List<Vector3> PlayerAngleList = new(TrailLength + 1);
    [RuntimeState] public List<Soldier> SoldiersList = new();
    [RuntimeState] public States State;
    [RuntimeState] public bool IsMoving;

    [RuntimeState] private Vector3 _lastPosition;
    [RuntimeState] private float _moveSpeedKoef;
    [RuntimeState] private float _currentHealth;
    [RuntimeState] private float _targetAngleY;
    [RuntimeState] private float _rotateSpeedKoef;
    /// <summary>
    /// Holds the squared distance, despite its name; StepTrail divides another squared distance by
    /// it.
    /// </summary>
    [RuntimeState] private float _startDistanceToFinish;

    public float CurrentHealth => _currentHealth;

    public float TargetAngleY => _targetAngleY;

    // The trail and squad lists start empty with each new leader (run-time state is never copied).
    protected override void OnCreate() => Instance = this;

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
        if (FinishZone.Instance is { } finish)
        {
            _startDistanceToFinish = Vector3.DistanceSquared(finish.Transform.Position, Transform.Position);
        }
        // Taken off its parent so that it does not turn with the leader; OnFrame moves it along
        // while health is above zero.
        _healthbarCanvas?.SetParent(null);
        _currentHealth = _startHealth;
        if (_healthFiller is not null) _healthFiller.FillAmount = 1f;
    }

    public void StartGame() { }

    public void StartMovePlayer()
    {
        _playerAnimator?.SetBool("Idle", false);
        _playerAnimator?.SetBool("Walk", true);
        IsMoving = true;
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].StartMoving();
    }

    public void FinishMovePlayer()
    {
        _playerAnimator?.SetBool("Idle", true);
        _playerAnimator?.SetBool("Walk", false);
        IsMoving = false;
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].StopMoving();
    }

    /// <summary>Sets the heading to turn towards and drives the body along the current facing at full speed.</summary>
    public void MovePlayer(Vector3 delta)
    {
        var position = Transform.Position;
        // The drag's y becomes world z, and the leader's own height is kept so that the heading
        // stays level.
        var pointer = new Vector3(position.X + delta.X, position.Y, position.Z + delta.Y);
        if (_playerPointer is not null) _playerPointer.Position = pointer;
        // A zero drag gives no direction to look along; the previous heading is kept.
        if (delta.X != 0f || delta.Y != 0f)
        {
            // LookAt is used only to work out the yaw. The rotation is put back afterwards,
            // otherwise the leader would snap round at once and Turn would have nothing to smooth.
            var kept = Transform.Rotation;
            Transform.LookAt(pointer, WorldAxes.Up);
            _targetAngleY = Transform.EulerAnglesDegrees.Y;
            Transform.Rotation = kept;
        }
        if (_rigidbody is not null)
        {
            // Replaces the whole velocity, vertical part included. The physics step is only a
            // scale here: a configured speed of 500 gives 500 * 0.02 = 10 units/s.
            _rigidbody.Velocity = Transform.Forward * Time.FixedDeltaTime * _movementSpeed * _moveSpeedKoef;
        }
    }

    protected override void OnFrame()
    {
        // The order matters: turning first lets the trail record this frame's angle, and aiming
        // last lets soldiers face the target after the trail has set their angles.
        Turn();
        if (_currentHealth > 0f && _healthbarCanvas is not null) _healthbarCanvas.Position = Transform.Position + HealthbarOffset;
        if (IsMoving) StepTrail();
        Aim();
    }

    private void Turn()
    {
        float yaw = Transform.EulerAnglesDegrees.Y;
        // Closes 0.3 of the remaining gap per frame: from 0 towards 90 the yaw goes to 27, then
        // 45.9. Pitch and roll are reset to zero.
        Transform.EulerAnglesDegrees = new Vector3(0f, Curves.LerpAngle(yaw, _targetAngleY, _rotateSpeedKoef), 0f);
    }

    private void StepTrail()
    {
        var position = Transform.Position;
        // Standing still adds no entries; otherwise the trail would fill with one spot and the
        // squad would bunch up on it.
        if (Vector3.DistanceSquared(position, _lastPosition) >= MovedTolerance)
        {
            PlayerPositionList.Add(position);
            PlayerAngleList.Add(Transform.EulerAnglesDegrees);
            if (PlayerPositionList.Count > TrailLength)
            {
                PlayerPositionList.RemoveAt(0);
                PlayerAngleList.RemoveAt(0);
            }
            PlaceSoldiers();
        }
        _lastPosition = position;
        if (FinishZone.Instance is { } finish && GameUI.Instance is { } ui)
        {
            // A ratio of squares, so it is not linear: with half the starting distance left it
            // gives 1 - 0.25 = 0.75. It is negative when the leader is farther away than at the
            // start.
            float progress = 1f - Vector3.DistanceSquared(position, finish.Transform.Position) / _startDistanceToFinish;
            ui.UpdateProgressFiller(progress);
        }
    }

    /// <summary>Soldier i stands 15 + 13·i entries behind the newest; the first soldier without an entry stops the placement.</summary>
    private void PlaceSoldiers()
    {
        int count = PlayerPositionList.Count;
        for (int i = 0; i < SoldiersList.Count; i++)
        {
            // With 100 entries, the newest at 99, the first two soldiers get 85 and 72. With 20
            // entries the first gets 5 and the second -8, so it and those after it stay where they
            // are.
            int entry = count - FirstSoldierGap - SoldierSpacing * i;
            if (entry < 0) break;
            var soldier = SoldiersList[i].Transform;
            soldier.Position = PlayerPositionList[entry];
            soldier.EulerAnglesDegrees = PlayerAngleList[entry];
        }
    }

    private void Aim()
    {
        var target = EnemiesSearcher.Instance?.ClosestEnemy;
        var fireControl = ShotSystem.Instance;
        if (target is not null && GameObject.Exists(target))
        {
            // Only the model turns to the target; turning the leader's own transform would change
            // the facing that MovePlayer drives along.
            _playerModel?.LookAt(target.Transform);
            _playerAnimator?.SetBool("Fire", true);
            for (int i = 0; i < SoldiersList.Count; i++)
            {
                SoldiersList[i].Transform.LookAt(target.Transform);
                SoldiersList[i].PlayShoot();
            }
            if (_targetPointer is not null) _targetPointer.Position = target.Transform.Position;
            if (fireControl is not null) fireControl.HasTarget = true;
            return;
        }
        _playerAnimator?.SetBool("Fire", false);
        if (_playerModel is not null) _playerModel.LocalEulerAngles = Vector3.Zero;
        // Parks the marker far off, at its own local height, instead of hiding it.
        if (_targetPointer is not null) _targetPointer.LocalPosition = new Vector3(1000f, _targetPointer.LocalPosition.Y, 1000f);
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].StopShoot();
        if (fireControl is not null) fireControl._hasTarget = false;
    }
}
