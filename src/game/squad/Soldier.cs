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
public sealed class Soldier : Follower, IConfiguredCheck
{
    public const float FreedWait = 1f;
    public const float RunTime = 0.5f;
    public const float JoinWait = 0.6f;
    public const float RagdollTime = 1.5f;

    [Configured] private Collider? _joinCollider;
    [Configured] private bool _useBlueBlood;
    [Configured] private GameObject? _blueBloodTemplate;
    [Configured] private GameObject? _tiedUpFx;
    [Configured] private GameObject? _untiedUpFx;
    [Configured] private GameObject? _inSnakeFx;
    [Configured] private SkinnedMeshRenderer[] _skinMeshes = [];
    [Configured] private MeshRenderer[] _meshedToPaint = [];
    [Configured] private Material? _deathMaterial;

    /// <summary>Painted like the death material when the soldier joins, so squad members read apart from the tied-up.</summary>
    [Configured] private Material? _squadMaterial;

    private bool _isJoined;

    public Soldier() : base(barOffset: new Vector3(0f, 2f, 0f)) { }

    /// <summary>Set once the leader has freed the soldier; never cleared.</summary>
    public bool IsJoined => _isJoined;

    public void CheckConfigured(ConfiguredCheck check) => CheckHealth(check);

    protected override void OnFirstEnable()
    {
        SoldierAnimator?.Play(AnimatorNames.TiedUp);
        BeginHealth();
        // The soldier's bar is kept up to date but never shown.
        Health.HideBar();
        var angles = Transform.EulerAnglesDegrees;
        Transform.EulerAnglesDegrees = new Vector3(angles.X, Random.Range(0, 360), angles.Z);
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
        SoldierAnimator?.Play(AnimatorNames.UnTiedUp);
        _tiedUpFx?.SetActive(false);
        _untiedUpFx?.SetActive(true);
        CallLater(nameof(GoToPlayerToJoin), FreedWait);
    }

    private void TakeBullet(GameObject bullet) =>
        new HitEffects(BulletFx, SparksSeconds: 1f, _useBlueBlood ? _blueBloodTemplate : null, BloodSeconds: 3f).TakeBullet(bullet, this);

    /// <summary>Runs to the soldier that is the tail now (or to the leader), then joins 0.6 s later.</summary>
    public void GoToPlayerToJoin()
    {
        SetWalking(true);
        if (Engine.Instance<Player>() is { } leader) JoinRun.Begin(this, leader.Column.JoinTarget, RunTime);
        CallLater(nameof(JoinTeam), JoinWait);
    }

    /// <summary>Enters the squad at the tail with the squad's weapon; a soldier killed on its way never does.</summary>
    public void JoinTeam()
    {
        if (IsDead) return;
        Engine.Instance<Player>()?.SoldiersList.Add(this);
        ChangeWeapon(Engine.Instance<ShotSystem>()?.StartWeapon ?? StartWeapon);
        _untiedUpFx?.SetActive(false);
        if (_squadMaterial is not null) CharacterPaint.Apply(_squadMaterial, _skinMeshes, _meshedToPaint);
    }

    /// <summary>One shot request at the current target; the weapon's own fire rate decides whether it fires.</summary>
    public void Shoot()
    {
        var target = Engine.Instance<EnemiesSearcher>()?.ClosestEnemy;
        if (target is null || !GameObject.Exists(target) || MyWeapon is null) return;
        MyWeapon.TryToShootFrom(Transform.Position, target.Transform, enemyShot: false);
    }

    /// <summary>Takes damage; at zero or below the soldier leaves the squad and dies, once.</summary>
    public override void GetDamage(float damage)
    {
        if (IsDead || !Health.Lose(damage)) return;
        Engine.Instance<Player>()?.SoldiersList.Remove(this);
        Death();
    }

    public void Death()
    {
        LetGo();
        _inSnakeFx?.SetActive(false);
        // The ropes and the call for help would hang in the air above a soldier shot while tied up.
        _tiedUpFx?.SetActive(false);
        _untiedUpFx?.SetActive(false);
        if (_deathMaterial is not null) CharacterPaint.Apply(_deathMaterial, _skinMeshes, _meshedToPaint);
        EnableRagdoll();
    }

    /// <summary>The soldier crumples where it stands; the limbs freeze 1.5 s later.</summary>
    public void EnableRagdoll() => Fall(Vector3.Zero, RagdollTime);

    /// <summary>Runs to the evacuation point after the soldiers before it, and disappears.</summary>
    public void GoToFinish(int number)
    {
        SetWalking(true);
        Health.HideBar();
        float wait = (number + 1) * 0.2f;
        var evacuation = Engine.Instance<FinishZone>()?.EvacuationPoint;
        if (evacuation is not null)
        {
            StartRoutine(ZelvoLibrary.LinearMovementWithDelay(Transform, evacuation.Position, 0.9f, wait + 0.2f));
            StartRoutine(ZelvoLibrary.RotateEuler(Transform, Heading.Towards(Transform, evacuation.Position), 0.3f));
        }
        StartRoutine(ZelvoLibrary.Deactivate(GameObject, wait + 1f));
    }
}
