/*
 * Gives fades one way to read and write colour across component types, choosing the property by
 * the component's runtime type. Get and Set accept the same four types and throw ArgumentException
 * for other components.
 */
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The colour of the things the fades drive: UI images and texts, 3D texts and sprites.</summary>
internal static class Tint
{
    public static Color Get(Component tinted) => tinted switch
    {
        UIImage image => image.Color,
        UIText text => text.Color,
        TextMesh text => text.Color,
        SpriteRenderer sprite => sprite.Color,
        _ => throw Unsupported(tinted),
    };

    /// <summary>
    /// A type added here needs an arm in Get too, or a fade could write its colour but not read it.
    /// </summary>
    public static void Set(Component tinted, Color color)
    {
        switch (tinted)
        {
            case UIImage image: image.Color = color; break;
            case UIText text: text.Color = color; break;
            case TextMesh text: text.Color = color; break;
            case SpriteRenderer sprite: sprite.Color = color; break;
            default: throw Unsupported(tinted);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so both a switch expression and a switch
    /// statement can throw it.
    /// </summary>
    private static ArgumentException Unsupported(Component tinted) =>
        new($"A {tinted.GetType().Name} has no colour that a fade can drive.", nameof(tinted));
}
