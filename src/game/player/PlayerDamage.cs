using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The leader's damage, shared with the squad's tail, and its death.</summary>
public sealed partial class Player
{
    public const float HitFxSeconds = 1f;
    public const float BlueBloodSeconds = 3f;
    public const float RagdollSeconds = 1.5f;
    private static readonly Vector3 RagdollThrow = new(0f, 40f, 0f);
    private bool _reachedFinish;

    /// <summary>
    /// Damage to the player's side: while the squad has soldiers the tail soldier takes it and the
    /// leader is unharmed; otherwise the leader loses health and dies at zero or below.
    /// </summary>
    public void GetDamage(float damage)
    {
        // Once through the finish the level is won: a late strike or bullet must not turn it into a loss.
        if (_reachedFinish) return;
        if (SoldiersList.Count > 0)
        {
            SoldiersList[^1].GetDamage(damage);
            return;
        }
        _currentHealth -= damage;
        if (_healthFiller is not null) _healthFiller.FillAmount = _currentHealth / _startHealth;
        if (_currentHealth <= 0f)
        {
            _healthbarCanvas?.GameObject.SetActive(false);
            Death();
        }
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
    public void EnableRagdoll()
    {
        if (_ragdoll is null) throw new InvalidOperationException($"The leader '{GameObject.Path}' has no ragdoll to fall with.");
        _ragdoll.Enable(RagdollThrow);
        CallLater(nameof(DisableRagdoll), RagdollSeconds);
    }

    public void DisableRagdoll() => _ragdoll?.Disable();

    /// <summary>The hit effects where an enemy bullet struck, each returned to the pool after its time.</summary>
    private void PlayHitEffects(Vector3 at)
    {
        var pool = Engine.Pool;
        if (_bulletFx is not null) pool.Despawn(pool.Spawn(_bulletFx, at, Quaternion.Identity), HitFxSeconds);
        if (_useBlueBlood && _blueBloodTemplate is not null) pool.Despawn(pool.Spawn(_blueBloodTemplate, at, Quaternion.Identity), BlueBloodSeconds);
    }
}
