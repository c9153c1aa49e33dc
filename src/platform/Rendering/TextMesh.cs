namespace SquadTrail.Platform;

/// <summary>Where a text sits relative to its anchor point or box.</summary>
public enum TextAlignment
{
    UpperLeft,
    Upper,
    UpperRight,
    Left,
    Center,
    Right,
    LowerLeft,
    Lower,
    LowerRight,
}

/// <summary>Text in the world at the object's position, always turned to face the camera.</summary>
public sealed class TextMesh : Component
{
    [Configured] public string Text { get; set; } = "";

    [Configured] public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in scene units, before the transform's scale.</summary>
    [Configured] public float Size { get; set; } = 0.5f;

    [Configured] public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A dark rim around the letters so that they read over any background; alpha 0 turns it off.</summary>
    [Configured] public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    [Configured] public bool Enabled { get; set; } = true;
}
