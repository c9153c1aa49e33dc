/*
 * Sorts what the leader touches by tag and applies the effect to the leader, the squad and the
 * level. Trigger contacts go through OnContactEnter to one handler each, while solid collisions
 * only push boxes. The finish run sets _reachedFinish, which GetDamage in the other half of the
 * class reads to ignore later hits.
 */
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
        // The push replaces the box's velocity and grows with the distance between the two
        // centres: 1.5 units apart gives a speed of 9.
        if (body is not null) body.Velocity = (other.Transform.Position - Transform.Position) * BoxPushFactor;
    }

    private void TakeBullet(GameObject bullet) =>
        new HitEffects(BulletFx, SparksSeconds: 1f, _useBlueBlood ? _blueBloodTemplate : null, BloodSeconds: 3f).TakeBullet(bullet, this);

    private void TakeWeapon(GameObject pickUp)
    {
        var powerUp = pickUp.GetComponent<WeaponPowerUp>();
        if (powerUp is null) return;
        var type = powerUp.GetWeapon();
        Engine.Instance<ShotSystem>()?.ChangeWeapon(type);
        // Only joined soldiers are in this list; one that joins later takes its kind from
        // ShotSystem.StartWeapon.
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].ChangeWeapon(type);
    }

    private void RunToEvacuation()
    {
        // A dead leader's body rolling into the gate wins nothing, and the gate counts once.
        if (State == States.Death || _reachedFinish) return;
        // Set before anything else, so damage arriving during the run is already ignored and a
        // second contact returns above.
        _reachedFinish = true;
        FinishMovePlayer();
        Engine.Instance<GameController>()?.Finish();
        _playerAnimator?.SetBool(AnimatorNames.Idle, false);
        _playerAnimator?.SetBool(AnimatorNames.Walk, true);
        Health.HideBar();
        var evacuation = Engine.Instance<FinishZone>()?.EvacuationPoint;
        if (evacuation is not null)
        {
            StartRoutine(ZelvoLibrary.LinearMovementWithDelay(Transform, evacuation.Position, 1f, 0.3f));
            StartRoutine(ZelvoLibrary.RotateEuler(Transform, Heading.Towards(Transform, evacuation.Position), 0.5f));
        }
        StartRoutine(ZelvoLibrary.Deactivate(GameObject, 1.5f));
        // The index staggers the squad: soldier 0 waits 0.2 s, soldier 4 waits 1 s.
        for (int i = 0; i < SoldiersList.Count; i++) SoldiersList[i].GoToFinish(i);
        if (Engine.Instance<PlayerSearchZoneCircle>() is { } marker && !marker.IsDestroyed) marker.GameObject.SetActive(false);
    }

    private void TakeAid(GameObject kit)
    {
        kit.GetComponent<Aid>()?.GetAid();
        // Heals half the starting health, whether or not the kit carries an Aid component.
        Health.Heal(0.5f * StartHealth);
    }
}
