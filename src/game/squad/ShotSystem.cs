using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The squad's fire control: fires the leader's weapon at the current target as its fire rate
/// allows, and for each accepted shot lets the soldiers fire one after another with short random
/// pauses, so the fire ripples down the column. It also switches the leader's weapon on a pick-up.
/// The leader tells it each frame whether a target exists; the first target of a level makes it
/// ready 0.5 s later, and nothing makes it unready again.
/// </summary>
public sealed class ShotSystem : Behaviour, IFireColumn, ISceneCompleteCheck
{
    public const float FirstShotDelay = 0.5f;
    public const float MinSoldierPause = FireRipples.MinPause;
    public const float MaxSoldierPause = FireRipples.MaxPause;

    /// <summary>The squad's weapon kind: the level's starting kind, then the last pick-up's. Joining soldiers take it.</summary>
    [Configured] public WeaponKind? StartWeapon;
    [Configured] private GameObject[] _weaponCollection = [];

    /// <summary>The leader's weapon in use.</summary>
    public Weapon? MyWeapon;
    private GameObject? _currentWeapon;

    /// <summary>Whether a target exists, as last told by the leader; the leader clears it directly.</summary>
#pragma warning disable IDE1006 // The leader writes this flag by this name, past the property, to clear a target quietly.
    internal bool _hasTarget;
#pragma warning restore IDE1006

    private readonly FireRipples _ripples;

    public ShotSystem() => _ripples = new FireRipples(this, this);

    public bool IsReadyToShot { get; set; }

    /// <summary>The weapon model shown.</summary>
    public GameObject? CurrentWeapon => _currentWeapon;

    public bool HasTarget
    {
        get => _hasTarget;
        set
        {
            _hasTarget = value;
            if (value) CallLater(nameof(ReadyToShot), FirstShotDelay);
        }
    }

    public void CheckSceneComplete(ConfiguredCheck check) => StartWeapon?.CheckCarried(check, nameof(StartWeapon));

    protected override void OnCreate() => Engine.RegisterInstance(this);

    protected override void OnFirstEnable()
    {
        IsReadyToShot = false;
        MyWeapon = WeaponSlot.Show(_weaponCollection, StartWeapon, out _currentWeapon);
    }

    public void ReadyToShot() => IsReadyToShot = true;

    protected override void OnFrame()
    {
        if (!IsReadyToShot || !_hasTarget || MyWeapon is null) return;
        var target = Engine.Instance<EnemiesSearcher>()?.ClosestEnemy;
        if (target is null || !GameObject.Exists(target)) return;
        if (MyWeapon.TryToShootFrom(Transform.Position, target.Transform, enemyShot: false)) StartRoutine(SoldierShoot());
    }

    /// <summary>A new ripple through the squad: soldier i fires after i + 1 random pauses of 0.05 to 0.12 s.</summary>
    public IEnumerator SoldierShoot() => _ripples.Next();

    int IFireColumn.ColumnCount => Engine.Instance<Player>()?.SoldiersList.Count ?? 0;

    void IFireColumn.ColumnShoot(int index) => Engine.Instance<Player>()?.SoldiersList[index].Shoot();

    /// <summary>Switches the leader's weapon and plays the new weapon's pick-up sound, also for the kind already carried.</summary>
    public void ChangeWeapon(WeaponKind? newType)
    {
        MyWeapon = WeaponSlot.Swap(_weaponCollection, ref StartWeapon, newType, out _currentWeapon);
        if (MyWeapon?.Type is { } kind) Engine.Instance<SoundManager>()?.PickUp(kind);
    }
}
