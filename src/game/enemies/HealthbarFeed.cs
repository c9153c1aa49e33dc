using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Shows an enemy leader's health on a floating <see cref="Healthbar"/>: each frame in which the
/// leader's health has fallen, the bar takes the new fraction and pops up the damage taken; at zero
/// the bar shrinks away. It only reads the leader, so the leader's own rules stay untouched. The bar
/// keeps its own world turn, so it does not spin with the leader.
/// </summary>
public sealed class HealthbarFeed : Behaviour, IConfiguredCheck
{
    [Configured] private Enemy? _enemy;
    [Configured] private Healthbar? _healthbar;

    private float _fullHealth;
    private float _shownHealth;

    public void CheckConfigured(ConfiguredCheck check)
    {
        if (_enemy is null) throw check.Fail(nameof(_enemy), "is missing");
        if (_healthbar is null) throw check.Fail(nameof(_healthbar), "is missing");
    }

    protected override void OnFrame()
    {
        var health = _enemy!.CurrentHealth;
        if (_fullHealth <= 0f)
        {
            // The leader sets its health when first enabled, which may come after this behaviour's.
            _fullHealth = health;
            _shownHealth = health;
            _healthbar!.UpdateValue(1f, health);
            return;
        }
        if (health >= _shownHealth) return;
        var bar = _healthbar!;
        bar.ShowDamage(_shownHealth - health);
        bar.UpdateValue(MathF.Max(health, 0f) / _fullHealth, health);
        if (health <= 0f) bar.HideHealthbar();
        _shownHealth = health;
    }

    protected override void OnAfterFrame() => _healthbar!.Transform.Rotation = Quaternion.Identity;
}
