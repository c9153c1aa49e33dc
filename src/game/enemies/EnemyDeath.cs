using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// What every enemy's death shares, a leader's and a soldier's alike: its <see cref="DeathLook"/>
/// shows, the level counts one kill, and the ragdoll is thrown
/// <see cref="ThrowSpeed"/> away from the player and <see cref="ThrowLift"/> up, to freeze
/// <see cref="RagdollSeconds"/> later.
/// </summary>
public static class EnemyDeath
{
    public const float ThrowSpeed = 18f;
    public const float ThrowLift = 25f;
    public const float RagdollSeconds = 1.7f;

    /// <summary>The dead look (when the body has one) and one kill counted.</summary>
    public static void Mark(Behaviour body)
    {
        body.GetComponent<DeathLook>()?.Show();
        if (body.Engine.Instance<GameController>() is { } controller) controller.EnemyCount++;
    }

    /// <summary>
    /// The throw of a fall: away from the player plus the lift; a body standing on the player (or with
    /// no player) has no direction away and is only lifted.
    /// </summary>
    public static Vector3 Throw(Behaviour body)
    {
        var away = Vector3.Zero;
        if (body.Engine.Instance<Player>() is { } player)
        {
            var apart = body.Transform.Position - player.Transform.Position;
            if (apart.LengthSquared() > 1e-8f) away = Vector3.Normalize(apart);
        }
        return away * ThrowSpeed + new Vector3(0f, ThrowLift, 0f);
    }
}
