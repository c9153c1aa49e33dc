using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A soldier of a leader's column, on either side: it walks and fires when told (its "Walk", "Idle"
/// and "Fire" animation flags), carries one of its weapon models with that model's gun, and is placed,
/// aimed and hurt by its leader's <see cref="FollowerColumn{T}"/>.
/// </summary>
public abstract class Follower : Character
{
    [Configured] private Animator? _soldierAnimator;
    [Configured] private GameObject[] _weaponCollection = [];

    /// <summary>The kind of the weapon model shown; run-time state, none until the soldier is given one.</summary>
    public WeaponKind? StartWeapon;
    private GameObject? _currentWeapon;

    /// <summary>The weapon that fires for this soldier; the template presets the one its hands show, so a soldier that dies before it joins still drops it.</summary>
    [Configured] public Weapon? MyWeapon;

    protected Follower(Vector3 barOffset) : base(barOffset) { }

    /// <summary>The weapon model shown.</summary>
    public GameObject? CurrentWeapon => _currentWeapon;

    public bool IsDead => Health.IsDead;

    protected Animator? SoldierAnimator => _soldierAnimator;

    /// <summary>Shows the model of <paramref name="newType"/> and fires with its weapon; the same type hides and shows the same model.</summary>
    public void ChangeWeapon(WeaponKind? newType) => MyWeapon = WeaponSlot.Swap(_weaponCollection, ref StartWeapon, newType, out _currentWeapon);

    public void StartMoving() => SetWalking(true);

    public void StopMoving() => SetWalking(false);

    public void PlayShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, true);

    public void StopShoot() => _soldierAnimator?.SetBool(AnimatorNames.Fire, false);

    // The bar keeps above a living follower, whether it is shown or not.
    protected override void OnAfterFrame() => Health.FollowBar(Transform);

    /// <summary>The start of a death: the animator lets go (the ragdoll takes the pose over) and the gun drops.</summary>
    protected void LetGo()
    {
        if (_soldierAnimator is not null) _soldierAnimator.Enabled = false;
        MyWeapon?.EnablePhysicMode();
    }

    protected void SetWalking(bool walking)
    {
        _soldierAnimator?.SetBool(AnimatorNames.Walk, walking);
        _soldierAnimator?.SetBool(AnimatorNames.Idle, !walking);
    }
}
