using System.Numerics;

namespace SquadTrail.Platform;

public enum CanvasMode
{
    /// <summary>Over the whole window, in reference units scaled to fit it.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the scene at the object's position, turned to the camera (health bars).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a user interface. Its elements (<see cref="UIRect"/> below it) are laid out in
/// reference units: a portrait 1080 x 1920 screen with the origin at the bottom left, y up. On a
/// window of another shape the canvas is scaled so that the reference size just fits, and grows on
/// the other axis to cover the window. A world-space canvas is <see cref="ReferenceSize"/> units
/// large and <see cref="UnitsPerWorldUnit"/> of them make one scene unit.
/// </summary>
public sealed class Canvas : Component, IConfiguredCheck
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    [Configured] public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    /// <summary>Canvases with a higher order are drawn later, on top, and are hit first.</summary>
    [Configured] public int SortOrder { get; set; }

    /// <summary>Size of a world-space canvas in its own units.</summary>
    [Configured] public Vector2 ReferenceSize { get; set; } = new(100f, 20f);

    [Configured] public float UnitsPerWorldUnit { get; set; } = 100f;

    public void CheckConfigured(ConfiguredCheck check)
    {
        check.Positive(ReferenceSize);
        check.Positive(UnitsPerWorldUnit);
    }

    /// <summary>Scale from reference units to window pixels: the reference size fits the window.</summary>
    public static float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);

    /// <summary>The canvas' own size in reference units for a window of that size.</summary>
    public Vector2 SizeFor(float screenWidth, float screenHeight)
    {
        if (Mode == CanvasMode.WorldSpace) return ReferenceSize;
        float scale = ScaleFor(screenWidth, screenHeight);
        return new Vector2(screenWidth / scale, screenHeight / scale);
    }
}
