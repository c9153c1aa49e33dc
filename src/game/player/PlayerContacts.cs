using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The leader's contacts: enemy bullets, the finish run, weapon pick-ups, first-aid kits, and boxes pushed aside.</summary>
public sealed partial class Player
{
    private const float BoxPushFactor = 6f;

    protected override void OnContactEnter(Collider other)
    {
        var gameObject = other.GameObject;
        if (gameObject.CompareTag("EnemyBullet")) TakeBullet(gameObject);
        else if (gameObject.CompareTag("Finish")) RunToEvacuation();
        else if (gameObject.CompareTag("PowerUp")) TakeWeapon(gameObject);
        else if (gameObject.CompareTag("Aid")) TakeAid(gameObject);
    }

    protected override void OnCollision(Collision collision)
    {
        var other = collision.GameObject;
        if (!other.CompareTag("Box")) return;
        Log.Detail("BOX");
        var body = other.GetComponent<Rigidbody>();
        if (body is not null) body.Velocity = (other.Transform.Position - Transform.Position) * BoxPushFactor;
    }

    /// <summary>The damage comes first, so a fatal hit has run the whole death before the effects show.</summary>
    private void TakeBullet(GameObject bullet)
    {
        var shot = bullet.GetComponent<Bullet>();
        if (shot is not null) GetDamage(shot.Damage);
        PlayHitEffects(bullet.Transform.Position);
        Engine.Pool.Despawn(bullet);
    }

    private void TakeWeapon(GameObject pickUp)
    {
        var powerUp = pickUp.GetComponent<WeaponPowerUp>();
        if (powerUp is null) return;
        var type = powerUp.GetWeapon();
        Engine.Instance<ShotSystem>()?.ChangeWeapon(type);
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].ChangeWeapon(type);
    }

    private void RunToEvacuation()
    {
        // A dead leader's body rolling into the gate wins nothing, and the gate counts once.
        if (State == States.Death || _reachedFinish) return;
        _reachedFinish = true;
        FinishMovePlayer();
        Engine.Instance<GameController>()?.Finish();
        _playerAnimator?.SetBool(AnimatorNames.Idle, false);
        _playerAnimator?.SetBool(AnimatorNames.Walk, true);
        _healthbarCanvas?.GameObject.SetActive(false);
        var evacuation = Engine.Instance<FinishZone>()?.EvacuationPoint;
        if (evacuation is not null)
        {
            StartRoutine(ZelvoLibrary.LinearMovementWithDelay(Transform, evacuation.Position, 1f, 0.3f));
            StartRoutine(ZelvoLibrary.RotateEuler(Transform, HeadingTowards(Transform, evacuation.Position), 0.5f));
        }
        StartRoutine(ZelvoLibrary.Deactivate(GameObject, 1.5f));
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].GoToFinish(i);
        if (Engine.Instance<PlayerSearchZoneCircle>() is { } marker && !marker.IsDestroyed) marker.GameObject.SetActive(false);
    }

    private void TakeAid(GameObject kit)
    {
        kit.GetComponent<Aid>()?.GetAid();
        _currentHealth = MathF.Min(_startHealth, _currentHealth + 0.5f * _startHealth);
        if (_healthFiller is not null) _healthFiller.FillAmount = _currentHealth / _startHealth;
    }

    /// <summary>The world Euler angles that would face a point, leaving the transform as it was.</summary>
    internal static Vector3 HeadingTowards(Transform transform, Vector3 point)
    {
        var kept = transform.Rotation;
        transform.LookAt(point, WorldAxes.Up);
        var angles = transform.EulerAnglesDegrees;
        transform.Rotation = kept;
        return angles;
    }
}
