using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A weapon pick-up on the route: it shows one spinning weapon model. Taken by the leader, the
/// model flies into the leader and vanishes, the collect effect shows, the trigger goes off, and the
/// weapon type is handed back for the squad to switch to. It can be taken once.
/// </summary>
public sealed class WeaponPowerUp : Behaviour
{
    public const float FlightSeconds = 0.5f;

    [Configured] public WeaponType Weapon;
    [Configured] private GameObject[] _weapons = [];
    [Configured] private GameObject? _startFx;
    [Configured] private GameObject? _getFx;
    [Configured] private Collider? _getCollider;
    [Configured] private Animator? _rotateAnimator;

    private bool _taken;

    /// <summary>True once the leader has taken it.</summary>
    public bool IsTaken => _taken;

    protected override void OnFirstEnable()
    {
        for (int i = 0; i < _weapons.Length; i++) _weapons[i]?.SetActive(i == (int)Weapon);
    }

    /// <summary>
    /// Takes the pick-up and returns the weapon type it gives. Only the first call takes it (the
    /// trigger is off after it); a later call changes nothing and returns the same type.
    /// </summary>
    public WeaponType GetWeapon()
    {
        if (_taken) return Weapon;
        _taken = true;
        int shown = (int)Weapon;
        if (shown >= 0 && shown < _weapons.Length && _weapons[shown] is { } model)
        {
            model.Transform.SetParent(null, keepWorldPose: true);
            if (Engine.Instance<Player>() is { } leader) StartRoutine(ZelvoLibrary.LinearMovementUpdated(model.Transform, leader.Transform, FlightSeconds));
            StartRoutine(ZelvoLibrary.Deactivate(model, FlightSeconds));
        }
        _startFx?.SetActive(false);
        _getFx?.SetActive(true);
        if (_getCollider is not null) _getCollider.Enabled = false;
        if (_rotateAnimator is not null) _rotateAnimator.Enabled = false;
        return Weapon;
    }
}
