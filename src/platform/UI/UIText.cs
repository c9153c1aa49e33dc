namespace SquadTrail.Platform;

/// <summary>A text of the user interface, drawn in the shipped TrueType font inside its rectangle.</summary>
public sealed class UIText : Component
{
    [Configured] public string Text { get; set; } = "";

    [Configured] public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in reference units.</summary>
    [Configured] public float FontSize { get; set; } = 64f;

    [Configured] public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A rim around the letters; alpha 0 draws none.</summary>
    [Configured] public Color OutlineColor { get; set; } = Color.Clear;

    [Configured] public float OutlineWidth { get; set; } = 4f;

    [Configured] public bool Enabled { get; set; } = true;
}
