using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A squad soldier. It stands tied up until the leader touches it, then runs to the tail of the
/// squad, joins <see cref="Player.SoldiersList"/> and takes the squad's weapon. In the squad it has
/// no movement of its own: the leader places it on the trail and aims it, the fire control makes it
/// fire. Enemy bullets hurt it whether or not it has joined; at zero health it leaves the list,
/// drops its weapon and falls as a ragdoll in the death material, and stays where it fell.
/// </summary>
public sealed class Soldier : Behaviour, IConfiguredCheck
{
    public const float FreedWait = 1f;
    public const float RunTime = 0.5f;
    public const float JoinWait = 0.6f;
    public const float RagdollTime = 1.5f;
    public const float HitFxLifetime = 1f;
    public const float BlueBloodLifetime = 3f;
    private static readonly Vector3 HealthbarOffset = new(0f, 2f, 0f);

    [Configured] private float _startHealth = 5f;
    [Configured] private Collider? _joinCollider;
    [Configured] private Animator? _soldierAnimator;
    [Configured] private GameObject? _bulletFx;
    [Configured] private GameObject[] _weaponCollection = [];

    /// <summary>The type of the weapon model shown; run-time state, a new soldier shows a pistol.</summary>
    public WeaponKind? StartWeapon;
    private GameObject? _currentWeapon;

    /// <summary>The weapon that fires for this soldier; the template presets the one its hands show, so a soldier that dies tied up drops it.</summary>
    [Configured] public Weapon? MyWeapon;
    [Configured] private Transform? _healthbarCanvas;
    [Configured] private UIImage? _healthFiller;
    [Configured] private bool _useBlueBlood;
    [Configured] private GameObject? _blueBloodTemplate;
    [Configured] private GameObject? _tiedUpFx;
    [Configured] private GameObject? _untiedUpFx;
    [Configured] private GameObject? _inSnakeFx;

    /// <summary>The ragdoll's bodies and colliders, off while the soldier stands.</summary>
    [Configured] private Ragdoll? _ragdoll;
    [Configured] private SkinnedMeshRenderer[] _skinMeshes = [];
    [Configured] private MeshRenderer[] _meshedToPaint = [];
    [Configured] private Material? _deathMaterial;

    /// <summary>Painted like the death material when the soldier joins, so squad members read apart from the tied-up.</summary>
    [Configured] private Material? _squadMaterial;

    private bool _isJoined;
    private float _currentHealth;

    public float CurrentHealth => _currentHealth;

    /// <summary>The weapon model shown.</summary>
    public GameObject? CurrentWeapon => _currentWeapon;

    /// <summary>Set once the leader has freed the soldier; never cleared.</summary>
    public bool IsJoined => _isJoined;

    public bool IsDead => _currentHealth <= 0f;

    // The health bar divides by full health, and a soldier that starts dead could never join.
    public void CheckConfigured(ConfiguredCheck check) => check.Positive(_startHealth);

    protected override void OnFirstEnable()
    {
        _soldierAnimator?.Play(AnimatorNames.TiedUp);
        _currentHealth = _startHealth;
        if (_healthbarCanvas is not null)
        {
            // A bar of its own at the top level, so it does not turn with the soldier; it stays hidden.
            _healthbarCanvas.SetParent(null);
            _healthbarCanvas.GameObject.SetActive(false);
        }
        if (_healthFiller is not null) _healthFiller.FillAmount = 1f;
        var angles = Transform.EulerAnglesDegrees;
        Transform.EulerAnglesDegrees = new Vector3(angles.X, Random.Range(0, 360), angles.Z);
    }

    protected override void OnAfterFrame()
    {
        if (_currentHealth > 0f && _healthbarCanvas is not null) _healthbarCanvas.Position = Transform.Position + HealthbarOffset;
    }

    protected override void OnContactEnter(Collider other)
    {
        var gameObject = other.GameObject;
        if (gameObject.CompareTag("Player")) Free();
        else if (gameObject.CompareTag("EnemyBullet")) TakeBullet(gameObject);
    }

    private void Free()
    {
        if (_isJoined) return;
        _isJoined = true;
        if (_joinCollider is not null) _joinCollider.Enabled = false;
        _soldierAnimator?.Play(AnimatorNames.UnTiedUp);
        _tiedUpFx?.SetActive(false);
        _untiedUpFx?.SetActive(true);
        CallLater(nameof(GoToPlayerToJoin), FreedWait);
    }

    private void TakeBullet(GameObject bullet)
    {
        // A bullet that entered both triggers in one step is spent at its first contact.
        if (!bullet.ActiveInHierarchy) return;
        var position = bullet.Transform.Position;
        var pool = Engine.Pool;
        if (_bulletFx is not null) pool.Despawn(pool.Spawn(_bulletFx, position, Quaternion.Identity), HitFxLifetime);
        float damage = bullet.GetComponent<Bullet>()?.Damage ?? 0f;
        pool.Despawn(bullet);
        if (_useBlueBlood && _blueBloodTemplate is not null)
        {
            pool.Despawn(pool.Spawn(_blueBloodTemplate, position, Quaternion.Identity), BlueBloodLifetime);
        }
        GetDamage(damage);
    }

    /// <summary>Runs to the soldier that is the tail now (or to the leader), then joins 0.6 s later.</summary>
    public void GoToPlayerToJoin()
    {
        SetWalking(true);
        var leader = Engine.Instance<Player>();
        if (leader is not null)
        {
            var list = leader.SoldiersList;
            var target = list.Count > 0 ? list[^1].Transform : leader.Transform;
            StartRoutine(ZelvoLibrary.LinearMovementUpdated(Transform, target, RunTime));
            StartRoutine(ZelvoLibrary.LookAtObjectForAWhile(Transform, target, RunTime));
        }
        CallLater(nameof(JoinTeam), JoinWait);
    }

    /// <summary>Enters the squad at the tail with the squad's weapon; a soldier killed on its way never does.</summary>
    public void JoinTeam()
    {
        if (_currentHealth <= 0f) return;
        Engine.Instance<Player>()?.SoldiersList.Add(this);
        ChangeWeapon(Engine.Instance<ShotSystem>()?.StartWeapon ?? StartWeapon);
        _untiedUpFx?.SetActive(false);
        if (_squadMaterial is not null) CharacterPaint.Apply(_squadMaterial, _skinMeshes, _meshedToPaint);
    }

    public void StartMoving() => SetWalking(true);

    public void StopMoving() => SetWalking(false);

    public void PlayShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, true);

    public void StopShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, false);

    /// <summary>Shows the model of <paramref name="newType"/> and fires with its weapon; the same type hides and shows the same model.</summary>
    public void ChangeWeapon(WeaponKind? newType)
    {
        ShowWeapon(StartWeapon, false);
        StartWeapon = newType;
        _currentWeapon = ShowWeapon(newType, true);
        MyWeapon = _currentWeapon?.GetComponent<Weapon>();
    }

    private GameObject? ShowWeapon(WeaponKind? type, bool shown) => WeaponModels.Show(_weaponCollection, type, shown);

    /// <summary>One shot request at the current target; the weapon's own fire rate decides whether it fires.</summary>
    public void Shoot()
    {
        var target = Engine.Instance<EnemiesSearcher>()?.ClosestEnemy;
        if (target is null || !GameObject.Exists(target) || MyWeapon is null) return;
        var targetTransform = target.Transform;
        MyWeapon.TryToShoot(targetTransform, Vector3.Distance(Transform.Position, targetTransform.Position), false, 1);
    }

    /// <summary>Takes damage; at zero or below the soldier leaves the squad and dies, once.</summary>
    public void GetDamage(float damage)
    {
        if (_currentHealth <= 0f) return;
        _currentHealth -= damage;
        if (_healthFiller is not null) _healthFiller.FillAmount = _currentHealth / _startHealth;
        if (_currentHealth > 0f) return;
        _healthbarCanvas?.GameObject.SetActive(false);
        Engine.Instance<Player>()?.SoldiersList.Remove(this);
        Death();
    }

    public void Death()
    {
        if (_soldierAnimator is not null) _soldierAnimator.Enabled = false;
        _inSnakeFx?.SetActive(false);
        // The ropes and the call for help would hang in the air above a soldier shot while tied up.
        _tiedUpFx?.SetActive(false);
        _untiedUpFx?.SetActive(false);
        MyWeapon?.EnablePhysicMode();
        if (_deathMaterial is not null) CharacterPaint.Apply(_deathMaterial, _skinMeshes, _meshedToPaint);
        EnableRagdoll();
    }


    public void EnableRagdoll()
    {
        _ragdoll?.Enable(Vector3.Zero);
        CallLater(nameof(DisableRagdoll), RagdollTime);
    }

    public void DisableRagdoll() => _ragdoll?.Disable();

    /// <summary>Runs to the evacuation point after the soldiers before it, and disappears.</summary>
    public void GoToFinish(int number)
    {
        SetWalking(true);
        _healthbarCanvas?.GameObject.SetActive(false);
        float wait = (number + 1) * 0.2f;
        var evacuation = Engine.Instance<FinishZone>()?.EvacuationPoint;
        if (evacuation is not null)
        {
            StartRoutine(ZelvoLibrary.LinearMovementWithDelay(Transform, evacuation.Position, 0.9f, wait + 0.2f));
            StartRoutine(ZelvoLibrary.RotateEuler(Transform, Player.HeadingTowards(Transform, evacuation.Position), 0.3f));
        }
        StartRoutine(ZelvoLibrary.Deactivate(GameObject, wait + 1f));
    }

    private void SetWalking(bool walking)
    {
        _soldierAnimator?.SetBool(AnimatorNames.Walk, walking);
        _soldierAnimator?.SetBool(AnimatorNames.Idle, !walking);
    }
}
