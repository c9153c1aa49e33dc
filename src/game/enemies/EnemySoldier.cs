using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// An enemy soldier. It stands until an enemy leader walks into it, then joins that leader for
/// good: it moves to the "EnemyRaycast" layer (where the player's bullets and the search reach it),
/// walks to the tail of the leader's squad, enters <see cref="Enemy.EnemySoldiersList"/> and takes
/// the leader's weapon type. In the squad the leader places it, aims it and makes it fire; it takes
/// every hit meant for the leader while it is the tail. At zero health it leaves the list, drops its
/// gun and falls as a ragdoll in the death material, counting one kill.
/// </summary>
public sealed class EnemySoldier : Behaviour, IConfiguredCheck
{
    public const string JoinedLayer = "EnemyRaycast";
    public const float WalkTime = 0.5f;
    public const float JoinWait = 0.6f;
    public const float HitFxLifetime = 1f;
    public const float BloodLifetime = 3f;
    public const float RagdollTime = 1.7f;
    public const float ThrowSpeed = 18f;
    public const float ThrowLift = 25f;
    private static readonly Vector3 HealthbarOffset = new(0f, 2f, 0f);

    [Configured] private float _startHealth = 5f;
    [Configured] private Animator? _soldierAnimator;
    [Configured] private GameObject? _bulletFx;
    [Configured] private GameObject? _snakeFx;
    [Configured] private GameObject? _bloodTemplate;
    [Configured] private GameObject[] _weaponCollection = [];

    /// <summary>The type of the weapon model shown; a new soldier shows a pistol.</summary>
    public WeaponKind? StartWeapon;
    private GameObject? _currentWeapon;

    /// <summary>The weapon that fires for this soldier; the template presets the one its hands show, so a soldier killed before joining still drops it.</summary>
    [Configured] public Weapon? MyWeapon;
    [Configured] private Transform? _healthbarCanvas;
    [Configured] private UIImage? _healthFiller;
    [Configured] private SkinnedMeshRenderer? _skinMesh;
    [Configured] private MeshRenderer[] _meshedToPaint = [];
    [Configured] private Material? _deathMaterial;

    /// <summary>The ragdoll's bodies and colliders, off while the soldier stands.</summary>
    [Configured] private Ragdoll? _ragdoll;

    private Enemy? _myHolderEnemy;
    private bool _isJoined;
    private float _currentHealth;

    public float CurrentHealth => _currentHealth;

    public bool IsDead => _currentHealth <= 0f;

    /// <summary>Set when the soldier starts walking to a leader; never cleared.</summary>
    public bool IsJoined => _isJoined;

    /// <summary>The leader joined, or none while the soldier stands.</summary>
    public Enemy? HolderEnemy => _myHolderEnemy;

    /// <summary>The weapon model shown.</summary>
    public GameObject? CurrentWeapon => _currentWeapon;

    // The health bar divides by full health, and a soldier that starts dead could never join.
    public void CheckConfigured(ConfiguredCheck check) => check.Positive(_startHealth);

    protected override void OnFirstEnable()
    {
        _currentHealth = _startHealth;
        // A bar of its own at the top level, so it does not turn with the soldier.
        _healthbarCanvas?.SetParent(null);
        if (_healthFiller is not null) _healthFiller.FillAmount = 1f;
    }

    protected override void OnAfterFrame()
    {
        if (_currentHealth > 0f && _healthbarCanvas is not null) _healthbarCanvas.Position = Transform.Position + HealthbarOffset;
    }

    protected override void OnContactEnter(Collider other)
    {
        var gameObject = other.GameObject;
        if (gameObject.CompareTag("Enemy")) MeetLeader(gameObject);
        else if (gameObject.CompareTag("Bullet") && _isJoined) TakeBullet(gameObject);
    }

    private void MeetLeader(GameObject leaderObject)
    {
        if (_isJoined) return;
        // Other things are tagged "Enemy" too (practice targets), and a fallen leader gathers nobody.
        var leader = leaderObject.GetComponent<Enemy>();
        if (leader is null || leader.State == States.Death) return;
        _isJoined = true;
        GameObject.LayerName = JoinedLayer;
        _myHolderEnemy = leader;
        GoToEnemyToJoin();
    }

    private void TakeBullet(GameObject bullet)
    {
        // A bullet that entered two of the soldier's colliders in one step is spent at its first contact.
        if (!bullet.ActiveInHierarchy) return;
        var position = bullet.Transform.Position;
        var pool = Engine.Pool;
        if (_bulletFx is not null) pool.Despawn(pool.Spawn(_bulletFx, position, Quaternion.Identity), HitFxLifetime);
        if (_bloodTemplate is not null)
        {
            var blood = pool.Spawn(_bloodTemplate, position, Quaternion.Identity);
            blood.GetComponent<ParticleEffect>()?.Play();
            pool.Despawn(blood, BloodLifetime);
        }
        float damage = bullet.GetComponent<Bullet>()?.Damage ?? 0f;
        pool.Despawn(bullet);
        GetDamage(damage);
    }

    /// <summary>Walks onto the soldier that is the leader's tail now (or the leader), and joins 0.6 s later.</summary>
    public void GoToEnemyToJoin()
    {
        StartMoving();
        if (_myHolderEnemy is not null)
        {
            var list = _myHolderEnemy.EnemySoldiersList;
            var target = list.Count > 0 ? list[^1].Transform : _myHolderEnemy.Transform;
            StartRoutine(ZelvoLibrary.LinearMovementUpdated(Transform, target, WalkTime));
            StartRoutine(ZelvoLibrary.LookAtObjectForAWhile(Transform, target, WalkTime));
        }
        CallLater(nameof(JoinTeam), JoinWait);
    }

    /// <summary>Enters the leader's squad at the tail with the leader's weapon type; a soldier killed on its way never does.</summary>
    public void JoinTeam()
    {
        if (_currentHealth <= 0f || _myHolderEnemy is null) return;
        _myHolderEnemy.EnemySoldiersList.Add(this);
        // A melee leader may have no gun; the soldier then keeps the one it shows.
        var leaderWeapon = _myHolderEnemy.MyShotSystem?.MyWeapon;
        if (leaderWeapon is not null) ChangeWeapon(leaderWeapon.Type);
    }

    /// <summary>Shows the model of <paramref name="newType"/> and fires with its weapon.</summary>
    public void ChangeWeapon(WeaponKind? newType)
    {
        ShowWeapon(StartWeapon, false);
        StartWeapon = newType;
        _currentWeapon = ShowWeapon(newType, true);
        MyWeapon = _currentWeapon?.GetComponent<Weapon>();
    }

    private GameObject? ShowWeapon(WeaponKind? type, bool shown) => WeaponModels.Show(_weaponCollection, type, shown);

    /// <summary>Takes damage; at zero or below the soldier leaves its leader's squad and dies, once.</summary>
    public void GetDamage(float damage)
    {
        if (_currentHealth <= 0f) return;
        _currentHealth -= damage;
        if (_healthFiller is not null) _healthFiller.FillAmount = _currentHealth / _startHealth;
        if (_currentHealth > 0f) return;
        _healthbarCanvas?.GameObject.SetActive(false);
        _myHolderEnemy?.EnemySoldiersList.Remove(this);
        Death();
    }

    public void StartMoving() => SetWalking(true);

    public void StopMoving() => SetWalking(false);

    public void PlayShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, true);

    public void StopShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, false);

    /// <summary>One shot request at the player; the weapon's own fire rate decides whether it fires.</summary>
    public void Shoot()
    {
        var player = Engine.Instance<Player>();
        if (player is null || MyWeapon is null) return;
        var target = player.Transform;
        MyWeapon.TryToShoot(target, Vector3.Distance(Transform.Position, target.Position), true, 1);
    }

    public void Death()
    {
        // A soldier shot on its way to the tail falls where it is hit instead of gliding on.
        StopAllRoutines();
        if (_soldierAnimator is not null) _soldierAnimator.Enabled = false;
        _snakeFx?.SetActive(false);
        MyWeapon?.EnablePhysicMode();
        if (_deathMaterial is not null) CharacterPaint.Apply(_deathMaterial, _skinMesh, _meshedToPaint);
        if (Engine.Instance<GameController>() is { } controller) controller.EnemyCount++;
        EnableRagdoll();
    }


    /// <summary>Goes limp, thrown away from the player and upwards; the limbs freeze 1.7 s later.</summary>
    public void EnableRagdoll()
    {
        if (_ragdoll is null) throw new InvalidOperationException($"The enemy soldier '{GameObject.Path}' has no ragdoll to fall with.");
        _ragdoll.Enable(ThrowVelocity());
        CallLater(nameof(DisableRagdoll), RagdollTime);
    }

    public void DisableRagdoll() => _ragdoll?.Disable();

    private Vector3 ThrowVelocity()
    {
        var away = Engine.Instance<Player>() is { } player ? Transform.Position - player.Transform.Position : Vector3.Zero;
        // A soldier standing on the player has no direction away; it is thrown straight up.
        var direction = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero;
        return direction * ThrowSpeed + new Vector3(0f, ThrowLift, 0f);
    }

    private void SetWalking(bool walking)
    {
        _soldierAnimator?.SetBool(AnimatorNames.Walk, walking);
        _soldierAnimator?.SetBool(AnimatorNames.Idle, !walking);
    }
}
