using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// An enemy leader on a navigation agent. It walks a closed route of path points (a route step every
/// 0.2 s while walking, 0.5 s while chasing). A melee leader chases the player for good once a
/// "MeleeAttackSphere" collider touches it and strikes whenever it is close; a gun leader records a
/// trail its joined soldiers stand on and engages when the squad targets it and it is near enough.
/// Hits go to the tail soldier while it has soldiers; at zero health it dies once: ragdoll thrown
/// away from the player, death paint, one kill counted.
/// </summary>
public sealed class Enemy : Behaviour, IConfiguredCheck, ISceneCompleteCheck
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
    public const float RagdollSeconds = 1.7f;
    public const float HitFxSeconds = 3f;
    public const float BloodSeconds = 1f;
    private const float MovedTolerance = 1e-10f;
    private static readonly Vector3 HealthbarOffset = new(0f, 2.3f, 0f);
    private static readonly Vector3 RagdollLift = new(0f, 25f, 0f);
    private const float RagdollPush = 18f;

    [Configured] private float _startHealth = 5f;
    [Configured] private EnemyAttackType _attackType = EnemyAttackType.Gun;
    [Configured] private Animator? _animator;
    [Configured] private NavAgent? _agent;
    [Configured] private GameObject? _bloodTemplate;
    [Configured] private Transform[] _pathPoints = [];
    [Configured] private GameObject? _bulletFx;
    [Configured] private GameObject? _snakeFx;
    [Configured] private Transform? _enemyModel;
    [Configured] public EnemyShotSystem? MyShotSystem;
    [Configured] private Collider? _targetCollider;
    [Configured] private Transform? _healthbarCanvas;
    [Configured] private UIImage? _healthFiller;

    /// <summary>The ragdoll's bodies and colliders, off while the leader walks.</summary>
    [Configured] private Ragdoll? _ragdoll;
    [Configured] private SkinnedMeshRenderer? _skinMesh;
    [Configured] private MeshRenderer[] _meshedToPaint = [];
    [Configured] private Material? _deathMaterial;

    /// <summary>Engaged: the fire control may fire.</summary>
    public bool IsReadyToShot;

    /// <summary>The recorded trail: positions with the world Euler angles, oldest first, 200 at most.</summary>
    public readonly Trail Trail = new(TrailCapacity, FirstSoldierGap, SoldierSpacing);

    /// <summary>The squad in joining order; the last entry is the tail, which takes the hits.</summary>
    public readonly List<EnemySoldier> EnemySoldiersList = new();

    public States State;

    private Vector3 _lastPosition;
    private Vector3[] _pathPointsPositions = [];
    private int _currentPathNumber;
    private float _currentHealth;
    private float _delayBeforeShoot = ShootDelay;

    public EnemyAttackType AttackType => _attackType;

    public float CurrentHealth => _currentHealth;

    public int CurrentPathNumber => _currentPathNumber;

    public NavAgent? Agent => _agent;

    public void CheckConfigured(ConfiguredCheck check)
    {
        // The bar divides by full health, and a leader that starts dead would never walk.
        check.Positive(_startHealth);
        if (_agent is null) throw check.Fail(nameof(_agent), "an enemy leader needs a navigation agent to walk its route");
        if (_ragdoll is null || _ragdoll.Bodies.Length == 0) throw check.Fail(nameof(_ragdoll), "an enemy leader needs a ragdoll with at least one body to fall with");
        if (_attackType == EnemyAttackType.Gun && MyShotSystem is null) throw check.Fail(nameof(MyShotSystem), "a Gun leader needs a fire control");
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
        if (_attackType == EnemyAttackType.Melee) _animator?.SetBool(AnimatorNames.Zombie, true);
        _healthbarCanvas?.SetParent(null);
        _currentHealth = _startHealth;
        if (_healthFiller is not null) _healthFiller.FillAmount = 1f;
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
        for (int i = 0; i < EnemySoldiersList.Count; i++) EnemySoldiersList[i].StartMoving();
    }

    protected override void OnAfterFrame()
    {
        if (State == States.Death) return;
        if (_currentHealth > 0f && _healthbarCanvas is not null) _healthbarCanvas.Position = Transform.Position + HealthbarOffset;
        if (_attackType != EnemyAttackType.Gun) return;
        if (State == States.Walk) StepTrail();
        DecideEngagement();
    }

    private void StepTrail()
    {
        var position = Transform.Position;
        if (Vector3.DistanceSquared(position, _lastPosition) >= MovedTolerance)
        {
            Trail.Record(position, Transform.EulerAnglesDegrees);
            for (int i = 0; i < EnemySoldiersList.Count; i++)
            {
                // The first soldier without an entry means every later one has none either.
                if (!Trail.TryGetFollowerPoint(i, out var point)) break;
                var soldier = EnemySoldiersList[i].Transform;
                soldier.Position = point.Position;
                soldier.EulerAnglesDegrees = point.EulerAngles;
            }
        }
        _lastPosition = position;
    }

    private void DecideEngagement()
    {
        var searcher = Engine.Instance<EnemiesSearcher>();
        if (searcher is null || searcher.ClosestEnemy != GameObject)
        {
            _animator?.SetBool(AnimatorNames.Fire, false);
            if (_enemyModel is not null) _enemyModel.LocalEulerAngles = Vector3.Zero;
            State = States.Walk;
            for (int i = 0; i < EnemySoldiersList.Count; i++) EnemySoldiersList[i].StopShoot();
            IsReadyToShot = false;
            _delayBeforeShoot = ShootDelay;
            return;
        }
        _delayBeforeShoot -= Time.DeltaTime;
        if (_delayBeforeShoot >= 0f) return;
        if (Vector3.DistanceSquared(Transform.Position, searcher.Transform.Position) > EngageDistanceSquared) return;
        IsReadyToShot = true;
        var player = Engine.Instance<Player>();
        if (player is not null) _enemyModel?.LookAt(player.Transform);
        _animator?.SetBool(AnimatorNames.Fire, true);
        State = States.Follow;
        for (int i = 0; i < EnemySoldiersList.Count; i++)
        {
            var soldier = EnemySoldiersList[i];
            if (player is not null) soldier.Transform.LookAt(player.Transform);
            soldier.PlayShoot();
        }
    }

    protected override void OnContactEnter(Collider other)
    {
        var gameObject = other.GameObject;
        if (gameObject.CompareTag("Bullet")) TakeBullet(gameObject);
        else if (_attackType == EnemyAttackType.Melee && gameObject.CompareTag("MeleeAttackSphere") && State != States.Death) State = States.Follow;
    }

    private void TakeBullet(GameObject bullet)
    {
        // A bullet that entered two triggers in one step is spent at its first contact.
        if (!bullet.ActiveInHierarchy) return;
        var position = bullet.Transform.Position;
        float damage = bullet.GetComponent<Bullet>()?.Damage ?? 0f;
        GetDamage(damage);
        var pool = Engine.Pool;
        if (_bulletFx is not null) pool.Despawn(pool.Spawn(_bulletFx, position, Quaternion.Identity), HitFxSeconds);
        if (_bloodTemplate is not null)
        {
            var blood = pool.Spawn(_bloodTemplate, position, Quaternion.Identity);
            blood.GetComponent<ParticleEffect>()?.Play();
            pool.Despawn(blood, BloodSeconds);
        }
        pool.Despawn(bullet);
    }

    /// <summary>
    /// One hit: the tail soldier takes it while there is one; otherwise the leader loses health and
    /// dies at zero. A dead leader takes nothing, so a body hit again counts no second kill.
    /// </summary>
    public void GetDamage(float damage)
    {
        if (State == States.Death) return;
        if (EnemySoldiersList.Count > 0)
        {
            EnemySoldiersList[^1].GetDamage(damage);
            return;
        }
        _currentHealth -= damage;
        if (_healthFiller is not null) _healthFiller.FillAmount = _currentHealth / _startHealth;
        if (_currentHealth > 0f) return;
        _healthbarCanvas?.GameObject.SetActive(false);
        Death();
    }

    /// <summary>Stops, goes limp as a ragdoll, drops a gun leader's weapon and counts one kill; runs once.</summary>
    public void Death()
    {
        if (State == States.Death) return;
        if (_agent is not null) _agent.Enabled = false;
        if (_animator is not null) _animator.Enabled = false;
        if (_targetCollider is not null) _targetCollider.Enabled = false;
        _snakeFx?.SetActive(false);
        State = States.Death;
        IsReadyToShot = false;
        if (_attackType == EnemyAttackType.Gun) MyShotSystem?.MyWeapon?.EnablePhysicMode();
        if (_deathMaterial is not null) CharacterPaint.Apply(_deathMaterial, _skinMesh, _meshedToPaint);
        if (Engine.Instance<GameController>() is { } controller) controller.EnemyCount++;
        EnableRagdoll();
    }


    /// <summary>The limbs go limp, thrown away from the player and up; they freeze 1.7 s later.</summary>
    public void EnableRagdoll()
    {
        if (_ragdoll is null) throw new InvalidOperationException($"The enemy '{GameObject.Path}' has no ragdoll to fall with.");
        var away = Vector3.Zero;
        if (Engine.Instance<Player>() is { } player)
        {
            var apart = Transform.Position - player.Transform.Position;
            if (apart.LengthSquared() > 1e-8f) away = Vector3.Normalize(apart);
        }
        _ragdoll.Enable(away * RagdollPush + RagdollLift);
        CallLater(nameof(DisableRagdoll), RagdollSeconds);
    }

    public void DisableRagdoll() => _ragdoll?.Disable();
}
