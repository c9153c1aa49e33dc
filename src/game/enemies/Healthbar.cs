/*
 * Animates a floating health bar and its pop-up damage number with timed routines started on the
 * bar's own behaviour. The first enable records the resting scale and text position, collapses the
 * bar and grows it back. After that a caller such as HealthbarFeed reports each hit through
 * ShowDamage and UpdateValue, which may be called again while earlier movement is still running.
 * Each stops the routines it started before, through the stored handles, so that one routine at a
 * time drives a given movement.
 */
using System.Globalization;
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A floating health bar for a level object: a filler whose local x scale is the health fraction, a
/// health number, and a damage number that pops up with each hit, rises, shrinks and is hidden. All
/// its movement is done by routines of the bar itself.
/// </summary>
public sealed class Healthbar : Behaviour, IConfiguredCheck
{
    public const float ScaleTime = 0.3f;
    public const float DamageShrinkDelay = 0.4f;
    public const float DamageRiseTime = 0.7f;
    /// <summary>
    /// Later than the end of both the rise (0.7 s) and the shrink (0.4 + 0.3 = 0.7 s), so the
    /// number is switched off only once its movement is over.
    /// </summary>
    public const float DamageHideTime = 0.8f;
    public static readonly Vector3 DamageRise = new(0f, 0.5f, 0f);

    [Configured] private Transform? _healthBarFiller;
    [Configured] private TextMesh? _healthText;
    [Configured] private TextMesh? _damageText;

    private RoutineHandle _healthBarRoutine;
    private RoutineHandle _damageMoveRoutine;
    private RoutineHandle _damageScaleRoutine;
    private RoutineHandle _damageActivateRoutine;
    private Vector3 _defaultScale;
    private Vector3 _damageTextPos;

    public void CheckConfigured(ConfiguredCheck check)
    {
        if (_healthBarFiller is null) throw check.Fail(nameof(_healthBarFiller), "is missing");
        if (_healthText is null) throw check.Fail(nameof(_healthText), "is missing");
        if (_damageText is null) throw check.Fail(nameof(_damageText), "is missing");
    }

    protected override void OnFirstEnable()
    {
        // Must be read before the scale is zeroed below, because ShowHealthbar grows the bar back
        // to this value.
        _defaultScale = Transform.LocalScale;
        Filler.LocalScale = Vector3.One;
        Transform.LocalScale = Vector3.Zero;
        var damage = DamageText.GameObject;
        _damageTextPos = damage.Transform.LocalPosition;
        damage.SetActive(false);
        ShowHealthbar();
    }

    public void ShowHealthbar() => StartRoutine(ZelvoLibrary.LocalScale(Transform, _defaultScale, ScaleTime));

    public void HideHealthbar() => StartRoutine(ZelvoLibrary.LocalScale(Transform, Vector3.Zero, ScaleTime));

    /// <summary>
    /// The fraction goes to the filler unclamped, so the caller keeps it within 0 to 1: 3 health
    /// left of 4 gives an x scale of 0.75. The second argument is the health itself and only feeds
    /// the label.
    /// </summary>
    public void UpdateValue(float value, float healthCounter)
    {
        HealthText.Text = HealthLabel(healthCounter);
        if (!_healthBarRoutine.IsNone)
        {
            StopRoutine(_healthBarRoutine);
            _healthBarRoutine = RoutineHandle.None;
        }
        _healthBarRoutine = StartRoutine(ZelvoLibrary.LocalScale(Filler, new Vector3(value, 1f, 1f), ScaleTime));
    }

    public void ShowDamage(float damage)
    {
        var text = DamageText;
        var t = text.GameObject.Transform;
        text.Text = DamageLabel(damage);
        // An earlier hit may have left the number raised, shrunk and inactive, so all three are
        // reset before it moves again.
        t.LocalPosition = _damageTextPos;
        t.LocalScale = Vector3.One;
        text.GameObject.SetActive(true);

        // Without these stops, a hit 0.5 s after another would have its number hidden 0.3 s later
        // by the first hit's pending deactivation.
        Forget(ref _damageMoveRoutine);
        Forget(ref _damageActivateRoutine);
        Forget(ref _damageScaleRoutine);

        _damageScaleRoutine = StartRoutine(ZelvoLibrary.LocalScaleWithDelay(DamageShrinkDelay, t, Vector3.Zero, ScaleTime));
        _damageMoveRoutine = StartRoutine(ZelvoLibrary.LocalLinearMovement(t, _damageTextPos + DamageRise, DamageRiseTime));
        _damageActivateRoutine = StartRoutine(ZelvoLibrary.Deactivate(text.GameObject, DamageHideTime));
    }

    /// <summary>The health number: whole numbers without decimals, others with one; nothing at zero or below.</summary>
    public static string HealthLabel(float healthCounter)
    {
        if (healthCounter <= 0f) return "";
        return healthCounter == MathF.Truncate(healthCounter)
            ? healthCounter.ToString("F0", CultureInfo.InvariantCulture)
            : healthCounter.ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>The damage number: a minus sign, then one decimal when there is a fraction, else the whole part.</summary>
    public static string DamageLabel(float damage)
    {
        // Truncating splits off the fraction: 2 gives "-2", while 1.5 leaves 0.5 and gives "-1.5".
        var whole = MathF.Truncate(damage);
        return damage - whole > 0f
            ? "-" + damage.ToString("F1", CultureInfo.InvariantCulture)
            : "-" + whole.ToString("F0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes the handle by reference so the field itself is cleared and a stopped routine is not
    /// stopped twice.
    /// </summary>
    private void Forget(ref RoutineHandle handle)
    {
        if (handle.IsNone) return;
        StopRoutine(handle);
        handle = RoutineHandle.None;
    }

    private Transform Filler => _healthBarFiller ?? throw Missing(nameof(_healthBarFiller));

    private TextMesh HealthText => _healthText ?? throw Missing(nameof(_healthText));

    private TextMesh DamageText => _damageText ?? throw Missing(nameof(_damageText));

    private InvalidOperationException Missing(string field) =>
        new($"Healthbar on '{GameObject.Name}' has no {field}.");
}
