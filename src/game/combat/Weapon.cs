using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A gun in someone's hands. A shot request is accepted only once the settings' fire-rate interval
/// has passed since the last accepted one; the volley follows a moment later (0.03 s for the
/// player's side, 0.05 s for the enemies'), spawning <see cref="WeaponSettings.BulletPerShot"/>
/// pooled bullets at the muzzle, each with a muzzle flash, then one shot sound of its kind. When its carrier
/// dies the weapon drops: its physics model falls on its own and comes to rest, and the weapon
/// refuses every request from then on.
/// </summary>
public sealed class Weapon : Behaviour
{
    public const float PlayerVolleyDelay = 0.03f;
    public const float EnemyVolleyDelay = 0.05f;
    public const float DropSeconds = 1.2f;

    /// <summary>
    /// Frame times are sums of doubles and fire rates are floats; a request this close to the
    /// interval counts as on it, so a request exactly one interval after the last is accepted.
    /// </summary>
    private const double IntervalTolerance = 1e-6;

    /// <summary>Spread of a volley, in degrees, handed to each bullet.</summary>
    private const float SpreadAngle = 10f;

    /// <summary>The kind of gun: its sounds, and its settings unless the weapon is given its own.</summary>
    [Configured] public WeaponKind? Type;
    [Configured] private Transform? _bulletSpawnPoint;
    [Configured] private GameObject? _bulletTemplate;
    [Configured] private GameObject? _enemyBulletTemplate;
    [Configured] private ParticleEffect? _shotParticle;
    [Configured] private Rigidbody? _physicModelRb;
    [Configured] private Collider? _physicModelCollider;

    private WeaponSettings? _ownSettings;
    private Transform? _currentTarget;
    private float _currentDistance;
    // Double, not float: a float clock loses milliseconds after a few hours of play.
    private double _lastShotTime;
    private int _bulletCount;
    private bool _isActive = true;

    /// <summary>What the gun does: settings given to this weapon itself, else its kind's.</summary>
    [Configured]
    public WeaponSettings? CurrentWeaponSetting
    {
        get => _ownSettings ?? Type;
        set => _ownSettings = value;
    }

    /// <summary>False once the weapon has dropped.</summary>
    public bool IsActive => _isActive;

    /// <summary>The bullet count handed in with the last accepted request (the volley size is the settings').</summary>
    public int BulletCount => _bulletCount;

    protected override void OnCreate()
    {
        // Held: the physics model rides along without a volume of its own.
        if (_physicModelCollider is not null) _physicModelCollider.Enabled = false;
        if (_physicModelRb is not null)
        {
            _physicModelRb.IsKinematic = true;
            _physicModelRb.UseGravity = false;
        }
    }

    /// <summary>
    /// Asks for a shot at <paramref name="target"/>; true when accepted, which schedules the volley.
    /// The target is aimed at where it is when the volley spawns.
    /// </summary>
    public bool TryToShoot(Transform target, float distance, bool enemyShot, int bulletCount)
    {
        if (!_isActive) return false;
        double now = Time.TimeExact;
        if (now - _lastShotTime < FireRate - IntervalTolerance) return false;
        _lastShotTime = now;
        _currentTarget = target;
        _currentDistance = distance;
        _bulletCount = bulletCount;
        if (enemyShot) CallLater(nameof(SpawnEnemyBullet), EnemyVolleyDelay);
        else CallLater(nameof(SpawnPlayerBullet), PlayerVolleyDelay);
        return true;
    }

    /// <summary>A one-bullet-count request at <paramref name="target"/> from a carrier standing at <paramref name="from"/>, the distance being theirs.</summary>
    public bool TryToShootFrom(Vector3 from, Transform target, bool enemyShot) =>
        TryToShoot(target, Vector3.Distance(from, target.Position), enemyShot, 1);

    public void SpawnPlayerBullet() => SpawnVolley(_bulletTemplate, enemyShot: false);

    public void SpawnEnemyBullet() => SpawnVolley(_enemyBulletTemplate, enemyShot: true);

    /// <summary>Restarts the fire-rate wait from now.</summary>
    public void UpdateShotTimeToDelay() => _lastShotTime = Time.TimeExact;

    /// <summary>The carrier died: the weapon takes no more requests and its physics model falls away.</summary>
    public void EnablePhysicMode()
    {
        if (!_isActive) return;
        _isActive = false;
        if (_physicModelCollider is null || _physicModelRb is null) return;
        _physicModelCollider.Transform.SetParent(null, keepWorldPose: true);
        _physicModelCollider.Enabled = true;
        _physicModelRb.IsKinematic = false;
        _physicModelRb.UseGravity = true;
        // Drawn x, then y, then z.
        float x = Random.Range(-5f, 5f);
        float y = Random.Range(3f, 8f);
        float z = Random.Range(-5f, 5f);
        _physicModelRb.Velocity = new Vector3(x, y, z);
        CallLater(nameof(DisablePhysicMode), DropSeconds);
    }

    /// <summary>The dropped model has landed: it stays where it lies, without a volume.</summary>
    public void DisablePhysicMode()
    {
        if (_physicModelRb is not null)
        {
            _physicModelRb.IsKinematic = true;
            _physicModelRb.UseGravity = false;
        }
        if (_physicModelCollider is not null) _physicModelCollider.Enabled = false;
    }

    private float FireRate => CurrentWeaponSetting?.FireRate ?? 0f;

    private void SpawnVolley(GameObject? template, bool enemyShot)
    {
        if (template is not null && _bulletSpawnPoint is not null)
        {
            // The settings are read afresh on every pass.
            for (int b = 0; CurrentWeaponSetting is { } settings && b < settings.BulletPerShot; b++)
            {
                var copy = Engine.Pool.Spawn(template, _bulletSpawnPoint.Position, _bulletSpawnPoint.Rotation);
                copy.GetComponent<Bullet>()?.SetSettings(enemyShot, _currentTarget, settings.BulletSpeed, 0f, _currentDistance, b,
                    settings.BulletPerShot, settings.Damage, SpreadAngle);
                _shotParticle?.Play();
            }
        }
        PlayShotSound(enemyShot);
    }

    private void PlayShotSound(bool enemyShot)
    {
        if (Type is not { } kind || Engine.Instance<SoundManager>() is not { } sounds) return;
        if (enemyShot) sounds.EnemyShot(kind);
        else sounds.Shot(kind);
    }
}
