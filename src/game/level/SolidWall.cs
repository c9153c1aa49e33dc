using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>A wall whose trigger takes back every bullet, of either side, that enters it.</summary>
public sealed class SolidWall : Behaviour
{
    protected override void OnContactEnter(Collider other)
    {
        var gameObject = other.GameObject;
        if (gameObject.CompareTag("Bullet") || gameObject.CompareTag("EnemyBullet")) Engine.Pool.Despawn(gameObject);
    }
}
