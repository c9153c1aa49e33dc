using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A pooled bullet: it flies straight and level along its heading and tests no contacts itself;
/// whatever it enters (a unit, a wall) applies <see cref="Damage"/> and returns it to the pool. One
/// that meets nothing goes back to the pool once it has flown <c>_range</c> units, so stray shots
/// never pile up. A bullet taken back before that (it hit something) leaves its hit effect where it
/// stopped.
/// </summary>
public sealed class Bullet : Behaviour
{
    /// <summary>Damage dealt to the unit this bullet enters.</summary>
    public float Damage;

    [Configured] private float _range = 60f;
    [Configured] private GameObject? _hitFx;
    [Configured] private float _hitFxSeconds = 0.5f;

    private float _speed;
    private bool _isActive;
    private float _travelled;
    private bool _outOfRange;

    /// <summary>
    /// Aims the bullet at <paramref name="target"/>'s bearing (level, at the muzzle's height) and, for a
    /// volley of more than one, turns it by a random angle that narrows along the volley. A missing
    /// target keeps the heading the bullet was spawned with, levelled. <paramref name="isEnemyShot"/>,
    /// <paramref name="accuracy"/> and <paramref name="distance"/> are not used.
    /// </summary>
    public void SetSettings(bool isEnemyShot, Transform? target, float speed, float accuracy, float distance, int bulletNum, int totalBulletNum,
        float damage, float spreadAngle)
    {
        float heading = Heading(target);
        if (totalBulletNum != 1)
        {
            float k = (bulletNum + 1) * -0.1f / totalBulletNum + 0.5f;
            heading += Random.Range(-k * spreadAngle, k * spreadAngle);
        }
        Transform.EulerAnglesDegrees = new System.Numerics.Vector3(0f, heading, 0f);
        Damage = damage;
        _speed = speed;
        _isActive = true;
        _travelled = 0f;
    }

    protected override void OnFrame()
    {
        if (!_isActive) return;
        float step = _speed * Time.DeltaTime;
        Transform.Position += Transform.Forward * step;
        _travelled += step;
        if (_travelled < _range) return;
        _outOfRange = true;
        Engine.Pool.Despawn(GameObject);
    }

    protected override void OnDespawn()
    {
        if (_isActive && !_outOfRange && _hitFx is not null)
        {
            var fx = Engine.Pool.Spawn(_hitFx, Transform.Position, System.Numerics.Quaternion.Identity);
            Engine.Pool.Despawn(fx, _hitFxSeconds);
        }
        _isActive = false;
        _outOfRange = false;
        _travelled = 0f;
    }

    /// <summary>The yaw, in degrees, that faces the target's position seen from above.</summary>
    private float Heading(Transform? target)
    {
        if (target is not null && !target.GameObject.IsDestroyed)
        {
            var to = target.Position - Transform.Position;
            if (to.X * to.X + to.Z * to.Z > 1e-10f) return MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        }
        return Transform.EulerAnglesDegrees.Y;
    }
}
