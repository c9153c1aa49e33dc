using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// An enemy leader on a navigation agent. It walks a closed route of path points (a route step every
/// 0.2 s while walking, 0.5 s while chasing) and strikes the player when a chase brings it close.
/// What its kind adds (EnemyKinds.cs): a melee leader chases the player for good once a
/// "MeleeAttackSphere" collider touches it; a gun leader records a trail its joined soldiers stand
/// on and engages when the squad targets it and it is near enough. Hits go to the tail soldier while
/// it has soldiers; at zero health it dies once: ragdoll thrown away from the player, death paint,
/// one kill counted.
/// </summary>
public sealed partial class Enemy : Character, IConfiguredCheck, ISceneCompleteCheck
{
    public const int TrailCapacity = 200;
    public const int FirstSoldierGap = 40;
    public const int SoldierSpacing = 30;
    public const float FirstRouteStepDelay = 1f;
    public const float WalkStepDelay = 0.2f;
    public const float FollowStepDelay = 0.5f;
    public const float MeleeStrikeDelay = 1f;
    public const float MeleeDamage = 2f;
    /// <summary>Squared distance within which a path point counts as reached and a strike is started.</summary>
    public const float ArrivalDistanceSquared = 5f;
    /// <summary>Squared distance to the searcher within which a targeted gun leader engages.</summary>
    public const float EngageDistanceSquared = 50f;
    public const float ShootDelay = 0.5f;

    [Configured] private EnemyAttackType _attackType = EnemyAttackType.Gun;
    [Configured] private Animator? _animator;
    [Configured] private NavAgent? _agent;
    [Configured] private GameObject? _bloodTemplate;
    [Configured] private Transform[] _pathPoints = [];
    [Configured] private Transform? _enemyModel;
    [Configured] public EnemyShotSystem? MyShotSystem;
    [Configured] private Collider? _targetCollider;

    /// <summary>Engaged: the fire control may fire.</summary>
    public bool IsReadyToShot;

    /// <summary>The recorded trail: positions with the world Euler angles, oldest first, 200 at most.</summary>
    public readonly Trail Trail = new(TrailCapacity, FirstSoldierGap, SoldierSpacing);

    /// <summary>The squad in joining order; the last entry is the tail, which takes the hits.</summary>
    public readonly List<EnemySoldier> EnemySoldiersList = new();

    public States State;

    private Vector3[] _pathPointsPositions = [];
    private int _currentPathNumber;
    private Kind? _kind;

    public Enemy() : base(barOffset: new Vector3(0f, 2.3f, 0f)) =>
        Column = new FollowerColumn<EnemySoldier>(this, EnemySoldiersList, Trail, Kind.MovedTolerance);

    /// <summary>The squad over the leader's trail; a gun leader places and aims it, and its tail takes the leader's hits.</summary>
    public FollowerColumn<EnemySoldier> Column { get; }

    public EnemyAttackType AttackType => _attackType;

    public int CurrentPathNumber => _currentPathNumber;

    public NavAgent? Agent => _agent;

    public void CheckConfigured(ConfiguredCheck check)
    {
        CheckHealth(check);
        if (_agent is null) throw check.Fail(nameof(_agent), "an enemy leader needs a navigation agent to walk its route");
        CheckRagdoll(check, "an enemy leader");
        TheKind.Check(check);
    }

    /// <summary>
    /// Every leader in a scene walks a route it can walk: at least one point, each on the navigation
    /// mesh, and a way on the mesh from the leader's place to the first point and round the loop.
    /// </summary>
    public void CheckSceneComplete(ConfiguredCheck check)
    {
        if (_pathPoints.Length == 0) throw check.Fail(nameof(_pathPoints), "an enemy leader needs at least one path point");
        var navigation = check.Engine.GetSystem<NavigationWorld>()!;
        for (int i = 0; i < _pathPoints.Length; i++)
        {
            var point = _pathPoints[i];
            if (!navigation.IsWalkable(point.Position)) throw check.Fail(PointField(i), $"path point {Describe(point)} lies off the navigation mesh");
        }
        var corners = new List<Vector3>();
        if (!navigation.FindPath(Transform.Position, _pathPoints[0].Position, corners))
        {
            throw check.Fail(PointField(0), $"there is no way on the navigation mesh from the leader at {Describe(Transform.Position)} to path point {Describe(_pathPoints[0])}");
        }
        for (int i = 1; i <= _pathPoints.Length && _pathPoints.Length > 1; i++)
        {
            var from = _pathPoints[i - 1];
            var to = _pathPoints[i % _pathPoints.Length];
            if (!navigation.FindPath(from.Position, to.Position, corners))
            {
                throw check.Fail(PointField(i % _pathPoints.Length), $"there is no way on the navigation mesh from path point {Describe(from)} to path point {Describe(to)}");
            }
        }
    }

    private static string PointField(int index) => $"{nameof(_pathPoints)}[{index}]";

    private static string Describe(Transform point) => $"'{point.GameObject.Path}' at {Describe(point.Position)}";

    private static string Describe(Vector3 at) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##})");

    protected override void OnFirstEnable()
    {
        State = States.Walk;
        _pathPointsPositions = new Vector3[_pathPoints.Length];
        for (int i = 0; i < _pathPoints.Length; i++) _pathPointsPositions[i] = _pathPoints[i].Position;
        if (_pathPointsPositions.Length > 0) _agent?.SetDestination(_pathPointsPositions[_currentPathNumber]);
        CallLater(nameof(SetNextPathPoint), FirstRouteStepDelay);
        StartMovePlayer();
        TheKind.Start();
        BeginHealth();
    }

    /// <summary>One route step; it schedules the next one, so each leader keeps one chain of steps until it dies.</summary>
    public void SetNextPathPoint()
    {
        if (State == States.Follow)
        {
            var player = Engine.Instance<Player>();
            if (player is null)
            {
                // Nobody to chase: back on the route, keeping the one chain of steps.
                State = States.Walk;
                CallLater(nameof(SetNextPathPoint), WalkStepDelay);
                return;
            }
            var playerPosition = player.Transform.Position;
            _agent?.SetDestination(playerPosition);
            CallLater(nameof(SetNextPathPoint), FollowStepDelay);
            if (Vector3.DistanceSquared(Transform.Position, playerPosition) < ArrivalDistanceSquared)
            {
                _animator?.SetBool(AnimatorNames.MeleeFire, true);
                CallLater(nameof(MakeMeleeDamage), MeleeStrikeDelay);
            }
            // Back on the route: the repeat already scheduled carries the chain on in Walk.
            if (player.State == States.Death) State = States.Walk;
            return;
        }
        if (State != States.Walk) return;
        if (_pathPointsPositions.Length > 0
            && Vector3.DistanceSquared(Transform.Position, _pathPointsPositions[_currentPathNumber]) < ArrivalDistanceSquared)
        {
            _currentPathNumber = (_currentPathNumber + 1) % _pathPointsPositions.Length;
            _agent?.SetDestination(_pathPointsPositions[_currentPathNumber]);
        }
        CallLater(nameof(SetNextPathPoint), WalkStepDelay);
    }

    /// <summary>A strike scheduled by a close route step: two damage to the player's side, unless either side has died.</summary>
    public void MakeMeleeDamage()
    {
        if (State == States.Death) return;
        var player = Engine.Instance<Player>();
        if (player is null || player.State == States.Death) return;
        player.GetDamage(MeleeDamage);
        _animator?.SetBool(AnimatorNames.MeleeFire, false);
    }

    /// <summary>The leader and the soldiers it has walk.</summary>
    public void StartMovePlayer()
    {
        _animator?.SetBool(AnimatorNames.Idle, false);
        _animator?.SetBool(AnimatorNames.Walk, true);
        Column.StartMoving();
    }

    protected override void OnAfterFrame()
    {
        if (State == States.Death) return;
        Health.FollowBar(Transform);
        TheKind.AfterFrame();
    }

    protected override void OnContactEnter(Collider other)
    {
        var gameObject = other.GameObject;
        if (gameObject.CompareTag("Bullet")) TakeBullet(gameObject);
        else TheKind.Contact(gameObject);
    }

    private void TakeBullet(GameObject bullet) =>
        new HitEffects(BulletFx, SparksSeconds: 3f, _bloodTemplate, BloodSeconds: 1f, PlayBlood: true).TakeBullet(bullet, this);

    /// <summary>
    /// One hit: the tail soldier takes it while there is one; otherwise the leader loses health and
    /// dies at zero. A dead leader takes nothing, so a body hit again counts no second kill.
    /// </summary>
    public override void GetDamage(float damage)
    {
        if (State == States.Death || Column.PassToTail(damage)) return;
        if (Health.Lose(damage)) Death();
    }

    /// <summary>Stops, goes limp as a ragdoll, drops a gun leader's weapon and counts one kill; runs once.</summary>
    public void Death()
    {
        if (State == States.Death) return;
        if (_agent is not null) _agent.Enabled = false;
        if (_animator is not null) _animator.Enabled = false;
        if (_targetCollider is not null) _targetCollider.Enabled = false;
        State = States.Death;
        IsReadyToShot = false;
        TheKind.Died();
        EnemyDeath.Mark(this);
        EnableRagdoll();
    }

    /// <summary>The limbs go limp, thrown away from the player and up; they freeze 1.7 s later.</summary>
    public void EnableRagdoll() => Fall(EnemyDeath.Throw(this), EnemyDeath.RagdollSeconds, "enemy");
}
