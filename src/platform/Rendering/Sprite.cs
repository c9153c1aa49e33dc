namespace SquadTrail.Platform;

/// <summary>
/// A named image. The host finds it as content/sprites/NAME.png, or draws one of its built-in shapes
/// ("Circle", "Ring", "Rounded", "Key", "Coin", "Heart", "Star") when there is no such file.
/// </summary>
public sealed record Sprite(string Name)
{
    public override string ToString() => Name;
}

/// <summary>A sprite drawn in the world as a quad in the object's local x-y plane, one unit per <see cref="Size"/>.</summary>
public sealed class SpriteRenderer : Component
{
    [Configured] public Sprite? Sprite { get; set; }

    [Configured] public Color Color { get; set; } = Color.White;

    /// <summary>Width and height of the quad in scene units before the transform's scale.</summary>
    [Configured] public float Size { get; set; } = 1f;

    /// <summary>Turns the quad to face the camera instead of following the object's rotation.</summary>
    [Configured] public bool FaceCamera { get; set; }

    [Configured] public bool Enabled { get; set; } = true;
}
