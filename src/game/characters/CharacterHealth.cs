using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A character's health and its small bar: full at first enable, the bar's filler showing the
/// fraction left, the bar hidden when a hit takes health to zero or below. The bar leaves its
/// character for the top level, so it does not turn with it, and follows it from above while the
/// character lives. Health reads 0 until the character has set it, as before its first enable.
/// </summary>
public sealed class CharacterHealth
{
    private readonly Vector3 _barOffset;
    private Transform? _canvas;
    private UIImage? _filler;
    private float _full;
    private float _current;

    /// <param name="barOffset">Where the bar stands above the character.</param>
    public CharacterHealth(Vector3 barOffset) => _barOffset = barOffset;

    public float Current => _current;

    public bool IsDead => _current <= 0f;

    /// <summary>Full health, a full bar, and the bar taken off the character.</summary>
    public void Begin(float full, Transform? canvas, UIImage? filler)
    {
        _full = full;
        _current = full;
        _canvas = canvas;
        _filler = filler;
        _canvas?.SetParent(null);
        if (_filler is not null) _filler.FillAmount = 1f;
    }

    /// <summary>Keeps the bar above <paramref name="character"/> while it lives.</summary>
    public void FollowBar(Transform character)
    {
        if (_current > 0f && _canvas is not null) _canvas.Position = character.Position + _barOffset;
    }

    /// <summary>Takes <paramref name="damage"/> off; true when health is now zero or below, and the bar is hidden then.</summary>
    public bool Lose(float damage)
    {
        _current -= damage;
        ShowFill();
        if (_current > 0f) return false;
        HideBar();
        return true;
    }

    /// <summary>Adds <paramref name="amount"/>, never past full health.</summary>
    public void Heal(float amount)
    {
        _current = MathF.Min(_full, _current + amount);
        ShowFill();
    }

    public void HideBar() => _canvas?.GameObject.SetActive(false);

    private void ShowFill()
    {
        if (_filler is not null) _filler.FillAmount = _current / _full;
    }
}
