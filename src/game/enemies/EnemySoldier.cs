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
public sealed class EnemySoldier : Follower, IConfiguredCheck
{
    public const string JoinedLayer = "EnemyRaycast";
    public const float WalkTime = 0.5f;
    public const float JoinWait = 0.6f;

    [Configured] private GameObject? _bloodTemplate;

    private Enemy? _myHolderEnemy;
    private bool _isJoined;

    public EnemySoldier() : base(barOffset: new Vector3(0f, 2f, 0f)) { }

    /// <summary>Set when the soldier starts walking to a leader; never cleared.</summary>
    public bool IsJoined => _isJoined;

    /// <summary>The leader joined, or none while the soldier stands.</summary>
    public Enemy? HolderEnemy => _myHolderEnemy;

    public void CheckConfigured(ConfiguredCheck check) => CheckHealth(check);

    protected override void OnFirstEnable() => BeginHealth();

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

    private void TakeBullet(GameObject bullet) =>
        new HitEffects(BulletFx, SparksSeconds: 1f, _bloodTemplate, BloodSeconds: 3f, PlayBlood: true).TakeBullet(bullet, this);

    /// <summary>Walks onto the soldier that is the leader's tail now (or the leader), and joins 0.6 s later.</summary>
    public void GoToEnemyToJoin()
    {
        StartMoving();
        if (_myHolderEnemy is not null) JoinRun.Begin(this, _myHolderEnemy.Column.JoinTarget, WalkTime);
        CallLater(nameof(JoinTeam), JoinWait);
    }

    /// <summary>Enters the leader's squad at the tail with the leader's weapon type; a soldier killed on its way never does.</summary>
    public void JoinTeam()
    {
        if (IsDead || _myHolderEnemy is null) return;
        _myHolderEnemy.EnemySoldiersList.Add(this);
        // A melee leader may have no gun; the soldier then keeps the one it shows.
        var leaderWeapon = _myHolderEnemy.MyShotSystem?.MyWeapon;
        if (leaderWeapon is not null) ChangeWeapon(leaderWeapon.Type);
    }

    /// <summary>Takes damage; at zero or below the soldier leaves its leader's squad and dies, once.</summary>
    public override void GetDamage(float damage)
    {
        if (IsDead || !Health.Lose(damage)) return;
        _myHolderEnemy?.EnemySoldiersList.Remove(this);
        Death();
    }

    /// <summary>One shot request at the player; the weapon's own fire rate decides whether it fires.</summary>
    public void Shoot()
    {
        var player = Engine.Instance<Player>();
        if (player is null || MyWeapon is null) return;
        MyWeapon.TryToShootFrom(Transform.Position, player.Transform, enemyShot: true);
    }

    public void Death()
    {
        // A soldier shot on its way to the tail falls where it is hit instead of gliding on.
        StopAllRoutines();
        LetGo();
        EnemyDeath.Mark(this);
        EnableRagdoll();
    }

    /// <summary>Goes limp, thrown away from the player and upwards; the limbs freeze 1.7 s later.</summary>
    public void EnableRagdoll() => Fall(EnemyDeath.Throw(this), EnemyDeath.RagdollSeconds, "enemy soldier");
}
