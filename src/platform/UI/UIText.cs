namespace SquadTrail.Platform;

/// <summary>A text of the user interface, drawn in the shipped TrueType font inside its rectangle.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 64f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>A rim around the letters; alpha 0 draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; } = 4f;

    public bool Enabled { get; set; } = true;
}
