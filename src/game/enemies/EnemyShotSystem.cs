using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// An enemy leader's fire control: it shows and holds the leader's weapon and, while the leader is
/// engaged and alive and the player lives, fires it at the player as its fire rate allows. Each
/// accepted shot ripples down the leader's soldiers, one after another with short random pauses.
/// </summary>
public sealed class EnemyShotSystem : Behaviour, IFireColumn, ISceneCompleteCheck
{
    /// <summary>The leader's weapon kind.</summary>
    [Configured] public WeaponKind? StartWeapon;
    [Configured] private GameObject[] _weaponCollection = [];
    [Configured] private Enemy? _enemyController;

    private GameObject? _currentWeapon;

    /// <summary>The leader's gun.</summary>
    public Weapon? MyWeapon;

    private readonly FireRipples _ripples;

    public EnemyShotSystem() => _ripples = new FireRipples(this, this);

    /// <summary>The weapon model shown.</summary>
    public GameObject? CurrentWeapon => _currentWeapon;

    /// <summary>The leader served.</summary>
    public Enemy? EnemyController => _enemyController;

    public void CheckSceneComplete(ConfiguredCheck check) => StartWeapon?.CheckCarried(check, nameof(StartWeapon));

    protected override void OnFirstEnable() => MyWeapon = WeaponSlot.Show(_weaponCollection, StartWeapon, out _currentWeapon);

    protected override void OnFrame()
    {
        var leader = _enemyController;
        if (leader is null || !leader.IsReadyToShot || leader.State == States.Death) return;
        var player = Engine.Instance<Player>();
        if (player is null || player.State == States.Death || MyWeapon is null) return;
        if (MyWeapon.TryToShootFrom(Transform.Position, player.Transform, enemyShot: true)) StartRoutine(EnemySoldierShoot());
    }

    /// <summary>A new volley down the leader's soldiers: soldier i fires after i + 1 random pauses of 0.05 to 0.12 s.</summary>
    public IEnumerator EnemySoldierShoot() => _ripples.Next();

    int IFireColumn.ColumnCount => _enemyController?.EnemySoldiersList.Count ?? 0;

    void IFireColumn.ColumnShoot(int index) => _enemyController?.EnemySoldiersList[index].Shoot();
}
