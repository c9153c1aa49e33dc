using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// A practice target for the range and the benchmarks: an "Enemy"-tagged stickman that takes the
/// damage of the player's bullets ("Bullet") and, when its health runs out, falls as a ragdoll
/// pushed away from the shot. Its body collider goes off as it falls, so the search no longer sees
/// it and bullets pass; the limbs freeze where they lie a moment later.
/// </summary>
public sealed class RangeTarget : Behaviour
{
    public const float RagdollSeconds = 1.5f;
    private const float FallPush = 6f;
    private const float FallLift = 5f;

    [Configured] private float _startHealth = 5f;
    [Configured] private Collider? _bodyCollider;
    [Configured] private Animator? _animator;
    [Configured] private Ragdoll? _ragdoll;
    [Configured] private GameObject? _hitFx;

    private float _health;

    public float Health => _health;

    public bool IsDown => _health <= 0f;

    protected override void OnCreate() => _health = _startHealth;

    protected override void OnContactEnter(Collider other)
    {
        var gameObject = other.GameObject;
        if (!gameObject.CompareTag("Bullet") || IsDown) return;
        var bullet = gameObject.GetComponent<Bullet>();
        var at = gameObject.Transform.Position;
        if (bullet is not null) TakeDamage(bullet.Damage, gameObject.Transform.Forward);
        if (_hitFx is not null) Engine.Pool.Despawn(Engine.Pool.Spawn(_hitFx, at, Quaternion.Identity), 1f);
        Engine.Pool.Despawn(gameObject);
    }

    /// <summary>Loses <paramref name="damage"/>; at zero or below falls away along <paramref name="shotDirection"/>.</summary>
    public void TakeDamage(float damage, Vector3 shotDirection)
    {
        if (IsDown) return;
        _health -= damage;
        if (IsDown) Fall(shotDirection);
    }

    private void Fall(Vector3 shotDirection)
    {
        if (_bodyCollider is not null) _bodyCollider.Enabled = false;
        if (_animator is not null) _animator.Enabled = false;
        if (_ragdoll is null) return;
        var push = new Vector3(shotDirection.X, 0f, shotDirection.Z);
        if (push.LengthSquared() > 1e-6f) push = Vector3.Normalize(push) * FallPush;
        _ragdoll.Enable(push + new Vector3(0f, FallLift, 0f));
        CallLater(nameof(FreezeRagdoll), RagdollSeconds);
    }

    public void FreezeRagdoll() => _ragdoll?.Disable();
}
