using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// What a bullet does to the character it strikes, the same for every character: the damage first,
/// so a fatal hit has run the whole death before the effects show, then the sparks and the blood at
/// the bullet's place, each back to the pool after its time, and the bullet back to the pool at
/// once. A bullet that entered two of the character's triggers in one step is spent at its first
/// contact.
/// </summary>
/// <param name="Sparks">The hit effect, or none.</param>
/// <param name="Blood">The blood effect, or none (a character without blood, or one that bleeds only by option).</param>
/// <param name="PlayBlood">Start the blood's particles after the spawn, besides any play of its own on spawn.</param>
public readonly record struct HitEffects(GameObject? Sparks, float SparksSeconds, GameObject? Blood, float BloodSeconds, bool PlayBlood = false)
{
    public void TakeBullet(GameObject bullet, Character target)
    {
        if (!bullet.ActiveInHierarchy) return;
        var position = bullet.Transform.Position;
        if (bullet.GetComponent<Bullet>() is { } shot) target.GetDamage(shot.Damage);
        var pool = bullet.Engine.Pool;
        if (Sparks is not null) pool.Despawn(pool.Spawn(Sparks, position, Quaternion.Identity), SparksSeconds);
        if (Blood is not null)
        {
            var blood = pool.Spawn(Blood, position, Quaternion.Identity);
            if (PlayBlood) blood.GetComponent<ParticleEffect>()?.Play();
            pool.Despawn(blood, BloodSeconds);
        }
        pool.Despawn(bullet);
    }
}
