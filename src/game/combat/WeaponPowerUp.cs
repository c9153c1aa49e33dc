using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A weapon pick-up on the route: it shows its kind's model spinning over a ring in the kind's
/// colours. Taken by the leader, the model flies into the leader and vanishes, the collect effect
/// shows, the trigger goes off, and the weapon kind is handed back for the squad to switch to. It can
/// be taken once. The display models the file lists are matched with the kind by name; a kind none of
/// them is named after is built from the kind's <see cref="WeaponKind.PickUpModel"/> template.
/// </summary>
public sealed class WeaponPowerUp : Behaviour, ISceneCompleteCheck
{
    public const float FlightSeconds = 0.5f;

    [Configured] public WeaponKind? Weapon;
    [Configured] private GameObject[] _weapons = [];
    [Configured] private Transform? _display;
    [Configured] private Renderer? _ring;
    [Configured] private GameObject? _startFx;
    [Configured] private GameObject? _getFx;
    [Configured] private Collider? _getCollider;
    [Configured] private Animator? _rotateAnimator;

    private GameObject? _shown;
    private bool _taken;

    /// <summary>True once the leader has taken it.</summary>
    public bool IsTaken => _taken;

    /// <summary>The model shown, or null when the kind has none.</summary>
    public GameObject? Shown => _shown;

    public void CheckSceneComplete(ConfiguredCheck check) => Weapon?.CheckCarried(check, nameof(Weapon));

    protected override void OnFirstEnable()
    {
        for (int i = 0; i < _weapons.Length; i++)
        {
            var model = _weapons[i];
            if (model is null) continue;
            bool ours = Weapon is not null && model.Name == Weapon.Name;
            model.SetActive(ours);
            if (ours) _shown = model;
        }
        if (Weapon is null) return;
        _shown ??= BuildModel(Weapon);
        if (_shown is not null) _shown.Transform.LocalScale = new Vector3(Weapon.PickUpScale);
        if (_ring is not null && Weapon.PickUpRing is { } ring) _ring.Material.Color = ring;
        if (_ring is not null && Weapon.PickUpGlow is { } glow) _ring.Material.EmissionColor = glow;
    }

    /// <summary>
    /// Takes the pick-up and returns the weapon kind it gives. Only the first call takes it (the
    /// trigger is off after it); a later call changes nothing and returns the same kind.
    /// </summary>
    public WeaponKind? GetWeapon()
    {
        if (_taken) return Weapon;
        _taken = true;
        if (_shown is { } model)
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

    private GameObject? BuildModel(WeaponKind kind)
    {
        if (kind.PickUpModel is not { } template || _display is null) return null;
        var model = Engine.Instantiate(Engine.Scenes.Template(template), _display);
        model.Name = kind.Name;
        return model;
    }
}
