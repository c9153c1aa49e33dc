using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// What one kind of gun does: the damage each bullet carries, the least time between two accepted
/// shots, the bullets' speed and how many make one volley. The first keys of a weapon kind's file
/// (<see cref="WeaponKind"/>, which extends it); a file of these keys alone may be named as a
/// weapon's settings by itself. Shared by every weapon that names it and never changed while
/// playing. Each setter checks its value, so a bad file stops the load at that field.
/// </summary>
[ContentAsset("weapons")]
public class WeaponSettings
{
    /// <summary>
    /// Bullets move once a frame and the physics sweeps what they travelled between two steps; this
    /// keeps the longest frame's move (0.25 s) well inside the sweep's reach, so no wall is jumped.
    /// </summary>
    public const float MaxBulletSpeed = 80f;

    /// <summary>A volley larger than this is a typing mistake, not a gun.</summary>
    public const int MaxBulletPerShot = 32;

    private float _damage;
    private float _fireRate;
    private float _bulletSpeed = 1f;
    private int _bulletPerShot = 1;

    public WeaponSettings() { }

    public WeaponSettings(WeaponSettings other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _damage = other._damage;
        _fireRate = other._fireRate;
        _bulletSpeed = other._bulletSpeed;
        _bulletPerShot = other._bulletPerShot;
    }

    /// <summary>Damage carried by each bullet; finite and not negative.</summary>
    public float Damage
    {
        get => _damage;
        set => _damage = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentException($"Damage must be a finite number of 0 or more, found {value}.");
    }

    /// <summary>Least seconds between two accepted shots; 0 accepts every request.</summary>
    public float FireRate
    {
        get => _fireRate;
        set => _fireRate = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentException($"FireRate must be a finite number of seconds, 0 or more, found {value}.");
    }

    /// <summary>Units per second, above 0 and at most <see cref="MaxBulletSpeed"/>.</summary>
    public float BulletSpeed
    {
        get => _bulletSpeed;
        set => _bulletSpeed = float.IsFinite(value) && value > 0f && value <= MaxBulletSpeed
            ? value
            : throw new ArgumentException($"BulletSpeed must be above 0 and at most {MaxBulletSpeed} units per second, found {value}.");
    }

    /// <summary>
    /// Bullets in one volley, 0 to <see cref="MaxBulletPerShot"/>. A volley of none is still a shot:
    /// its sound plays and the fire-rate wait starts over.
    /// </summary>
    public int BulletPerShot
    {
        get => _bulletPerShot;
        set => _bulletPerShot = value is >= 0 and <= MaxBulletPerShot
            ? value
            : throw new ArgumentException($"BulletPerShot must be 0 to {MaxBulletPerShot}, found {value}.");
    }
}
