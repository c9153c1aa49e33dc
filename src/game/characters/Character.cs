using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// What the leader, the soldiers and the enemies are all made of: full health with its small bar, the
/// hit effect a bullet leaves, and the ragdoll they fall with. A scene file sets these fields on the
/// character's own component, by the same names on every character.
/// </summary>
public abstract class Character : Behaviour
{
    [Configured] private float _startHealth = 5f;
    [Configured] private Transform? _healthbarCanvas;
    [Configured] private UIImage? _healthFiller;
    [Configured] private GameObject? _bulletFx;

    /// <summary>The ragdoll's bodies and colliders, off while the character stands.</summary>
    [Configured] private Ragdoll? _ragdoll;

    /// <param name="barOffset">Where the health bar stands above the character.</param>
    protected Character(Vector3 barOffset) => Health = new CharacterHealth(barOffset);

    public float CurrentHealth => Health.Current;

    protected CharacterHealth Health { get; }

    protected float StartHealth => _startHealth;

    protected GameObject? BulletFx => _bulletFx;

    /// <summary>One hit; a leader with a squad passes it to its tail.</summary>
    public abstract void GetDamage(float damage);

    /// <summary>The ragdoll's limbs freeze where they lie.</summary>
    public void DisableRagdoll() => _ragdoll?.Disable();

    // The bar divides by full health, and a character that starts dead could never play.
    protected void CheckHealth(ConfiguredCheck check) => check.Positive(_startHealth);

    /// <summary>A fall needs at least one ragdoll body to throw.</summary>
    protected void CheckRagdoll(ConfiguredCheck check, string who)
    {
        if (_ragdoll is null || _ragdoll.Bodies.Length == 0) throw check.Fail(nameof(_ragdoll), $"{who} needs a ragdoll with at least one body to fall with");
    }

    /// <summary>Full health and a full bar; the bar leaves the character for the top level.</summary>
    protected void BeginHealth() => Health.Begin(_startHealth, _healthbarCanvas, _healthFiller);

    /// <summary>
    /// Limp with <paramref name="throwVelocity"/> on the first body; <see cref="DisableRagdoll"/> runs
    /// <paramref name="freezeSeconds"/> later. A character that must fall (<paramref name="who"/> given)
    /// and has no ragdoll is an error naming it.
    /// </summary>
    protected void Fall(Vector3 throwVelocity, float freezeSeconds, string? who = null)
    {
        if (_ragdoll is null && who is not null) throw new InvalidOperationException($"The {who} '{GameObject.Path}' has no ragdoll to fall with.");
        _ragdoll?.Enable(throwVelocity);
        CallLater(nameof(DisableRagdoll), freezeSeconds);
    }
}
