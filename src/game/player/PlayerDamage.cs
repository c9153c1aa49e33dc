using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The leader's damage, shared with the squad's tail, and its death.</summary>
public sealed partial class Player
{
    public const float RagdollSeconds = 1.5f;
    private static readonly Vector3 RagdollThrow = new(0f, 40f, 0f);
    private bool _reachedFinish;

    /// <summary>
    /// Damage to the player's side: while the squad has soldiers the tail soldier takes it and the
    /// leader is unharmed; otherwise the leader loses health and dies at zero or below.
    /// </summary>
    public override void GetDamage(float damage)
    {
        // Once through the finish the level is won: a late strike or bullet must not turn it into a loss.
        if (_reachedFinish || Column.PassToTail(damage)) return;
        // No guard for a dead leader: later damage lowers its health further, and Death runs once.
        if (Health.Lose(damage)) Death();
    }

    /// <summary>Falls as a ragdoll, drops the weapon, stops the detection and loses the level; runs once.</summary>
    public void Death()
    {
        if (State == States.Death) return;
        if (_playerAnimator is not null) _playerAnimator.Enabled = false;
        _snakeFx?.SetActive(false);
        State = States.Death;
        EnableRagdoll();
        Engine.Instance<ShotSystem>()?.MyWeapon?.EnablePhysicMode();
        FinishMovePlayer();
        Engine.Instance<EnemiesSearcher>()?.StopSearchMode();
        Engine.Instance<GameController>()?.GameOver();
        if (Engine.Instance<PlayerSearchZoneCircle>() is { } marker && !marker.IsDestroyed) marker.GameObject.SetActive(false);
    }

    /// <summary>The limbs go limp and the body is thrown straight up; they freeze 1.5 s later.</summary>
    public void EnableRagdoll() => Fall(RagdollThrow, RagdollSeconds, "leader");
}
