namespace SquadTrail.Platform;

public enum FillMethod
{
    None,

    /// <summary>Drawn from the left edge to the fill amount of the width.</summary>
    Horizontal,

    /// <summary>A sector from the top, clockwise, of the fill amount of a full turn.</summary>
    Radial360,
}

/// <summary>
/// A coloured rectangle of the user interface, with an optional sprite, rounded corners and a fill.
/// With <see cref="RaycastTarget"/> on it catches the pointer, for the button or pointer surface on
/// its object or above it.
/// </summary>
public sealed class UIImage : Component
{
    private float _fillAmount = 1f;

    [Configured] public Color Color { get; set; } = Color.White;

    [Configured] public Sprite? Sprite { get; set; }

    [Configured] public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Held within [0, 1]; NaN reads as 0.</summary>
    [Configured]
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    [Configured] public bool RaycastTarget { get; set; } = true;

    /// <summary>Radius of the rounded corners in reference units (no sprite only).</summary>
    [Configured] public float CornerRadius { get; set; }

    /// <summary>A soft drop shadow under the image, drawn with this colour; alpha 0 draws none.</summary>
    [Configured] public Color ShadowColor { get; set; } = Color.Clear;

    [Configured] public bool Enabled { get; set; } = true;
}
