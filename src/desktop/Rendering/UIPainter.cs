using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Draws a canvas: images (rounded, sprite, horizontal and radial fills, soft drop shadows) and
/// texts, mapped from canvas units (origin bottom left, y up) to window pixels (origin top left).
/// </summary>
internal sealed class UIPainter
{
    /// <summary>Room between a focused button and its ring, and the ring's width, in reference units.</summary>
    private const float FocusGap = 10f, FocusThickness = 12f;

    private static readonly Platform.Color FocusColor = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Platform.Color FocusRim = new(0.06f, 0.1f, 0.2f, 0.85f);

    private readonly TextPainter _text;
    private readonly SpriteTextures _sprites;

    public UIPainter(TextPainter text, SpriteTextures sprites)
    {
        _text = text;
        _sprites = sprites;
    }

    /// <summary>
    /// Draws <paramref name="canvas"/> of <paramref name="size"/> units with its lower-left corner at
    /// pixel <paramref name="lowerLeft"/>, <paramref name="pixelsPerUnit"/> pixels to a unit.
    /// </summary>
    public void Draw(Canvas canvas, Vector2 size, Vector2 lowerLeft, float pixelsPerUnit, float alpha = 1f)
    {
        var visitor = new Visitor(this, lowerLeft, pixelsPerUnit, alpha);
        UILayout.Walk(canvas, size, ref visitor);
    }

    private void DrawElement(GameObject element, UIRectangle rect, Vector2 scale, in Visitor map)
    {
        if (!Shows(rect, map.PixelsPerUnit)) return;
        var box = new Rectangle(map.LowerLeft.X + rect.X * map.PixelsPerUnit, map.LowerLeft.Y - rect.Top * map.PixelsPerUnit,
            rect.Width * map.PixelsPerUnit, rect.Height * map.PixelsPerUnit);
        var image = element.GetComponent<UIImage>();
        if (image is { Enabled: true } && image.Color.A > 0f) DrawImage(image, element.GetComponent<UIButton>(), box, scale, map);
        var text = element.GetComponent<UIText>();
        float pixels = TextPixels(text, scale, map.PixelsPerUnit);
        if (text is not null && pixels > 0f)
        {
            _text.DrawInBox(text.Text, box, text.Alignment, pixels, text.Color.WithAlpha(text.Color.A * map.Alpha),
                text.OutlineColor, text.OutlineWidth * MathF.Abs(scale.Y) * map.PixelsPerUnit);
        }
    }

    /// <summary>Whether an element of this rectangle covers enough of a pixel to be drawn.</summary>
    public static bool Shows(UIRectangle rect, float pixelsPerUnit) => rect.Width * pixelsPerUnit >= 0.5f && rect.Height * pixelsPerUnit >= 0.5f;

    /// <summary>The pixel size an element's text is drawn at; 0 when it draws none.</summary>
    public static float TextPixels(UIText? text, Vector2 scale, float pixelsPerUnit)
    {
        if (text is not { Enabled: true } || text.Text.Length == 0 || text.Color.A <= 0f) return 0f;
        float pixels = text.FontSize * MathF.Abs(scale.Y) * pixelsPerUnit;
        return pixels >= 2f ? pixels : 0f;
    }

    private void DrawImage(UIImage image, UIButton? button, Rectangle box, Vector2 scale, in Visitor map)
    {
        var color = image.Color.WithAlpha(image.Color.A * map.Alpha);
        if (button is not null)
        {
            if (!button.Interactable) color = new Platform.Color(color.R * 0.55f + 0.3f, color.G * 0.55f + 0.3f, color.B * 0.55f + 0.3f, color.A);
            else if (button.IsPressed) color = new Platform.Color(color.R * 0.82f, color.G * 0.82f, color.B * 0.82f, color.A);
        }
        float radius = MathF.Min(image.CornerRadius * MathF.Abs(scale.X) * map.PixelsPerUnit, MathF.Min(box.Width, box.Height) / 2f);
        if (image.ShadowColor.A > 0f)
        {
            // A soft shadow: a few widening, fading copies below the image.
            for (int i = 3; i >= 1; i--)
            {
                float grow = i * 5f * map.PixelsPerUnit;
                var shadow = new Rectangle(box.X - grow / 2f, box.Y - grow / 2f + 12f * map.PixelsPerUnit, box.Width + grow, box.Height + grow);
                Rounded(shadow, radius + grow / 2f, RaylibMath.ToRaylib(image.ShadowColor, map.Alpha * 0.3f));
            }
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (image.FillAmount <= 0f) return;
                // The bar shortens from the right; a rounded bar keeps its round ends while it shrinks.
                Body(image, box, radius, color, image.FillAmount);
                break;
            case FillMethod.Radial360:
                if (image.FillAmount <= 0f) return;
                var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
                float outer = MathF.Min(box.Width, box.Height) / 2f;
                Raylib.DrawCircleSector(centre, outer, -90f, -90f + 360f * image.FillAmount, 64, RaylibMath.ToRaylib(color));
                break;
            default:
                Body(image, box, radius, color, 1f);
                break;
        }
        if (button is { HasFocus: true }) FocusRing(box, radius, map);
    }

    /// <summary>The keys' focus: a bright ring with a dark rim just outside the button, which reads on light and dark panels alike.</summary>
    private static void FocusRing(Rectangle box, float radius, in Visitor map)
    {
        float gap = FocusGap * map.PixelsPerUnit, thick = MathF.Max(2f, FocusThickness * map.PixelsPerUnit);
        var inner = new Rectangle(box.X - gap, box.Y - gap, box.Width + 2f * gap, box.Height + 2f * gap);
        var outer = new Rectangle(inner.X - thick, inner.Y - thick, inner.Width + 2f * thick, inner.Height + 2f * thick);
        RoundedRing(outer, radius + gap + thick, MathF.Max(1f, thick / 3f), RaylibMath.ToRaylib(FocusRim, map.Alpha));
        RoundedRing(inner, radius + gap, thick, RaylibMath.ToRaylib(FocusColor, map.Alpha));
    }

    private static void RoundedRing(Rectangle box, float radiusPixels, float thickness, Raylib_cs.Color color)
    {
        float roundness = Math.Clamp(2f * radiusPixels / MathF.Min(box.Width, box.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, 12, thickness, color);
    }

    /// <summary>The image's body, its left <paramref name="fill"/> part only.</summary>
    private void Body(UIImage image, Rectangle box, float radius, Platform.Color color, float fill)
    {
        if (image.Sprite is not null)
        {
            var texture = _sprites.Get(image.Sprite);
            var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
            var target = box with { Width = box.Width * fill };
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, RaylibMath.ToRaylib(color));
        }
        else
        {
            Rounded(box with { Width = MathF.Max(box.Width * fill, MathF.Min(2f * radius, box.Width)) }, radius, RaylibMath.ToRaylib(color));
        }
    }

    private static void Rounded(Rectangle box, float radiusPixels, Raylib_cs.Color color)
    {
        if (radiusPixels < 0.5f)
        {
            Raylib.DrawRectangleRec(box, color);
            return;
        }
        float roundness = Math.Clamp(2f * radiusPixels / MathF.Min(box.Width, box.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(box, roundness, 12, color);
    }

    private readonly struct Visitor(UIPainter painter, Vector2 lowerLeft, float pixelsPerUnit, float alpha) : IUIVisitor
    {
        public readonly Vector2 LowerLeft = lowerLeft;
        public readonly float PixelsPerUnit = pixelsPerUnit;
        public readonly float Alpha = alpha;

        public bool Visit(GameObject element, UIRectangle rect, Vector2 scale)
        {
            painter.DrawElement(element, rect, scale, this);
            return true;
        }
    }
}
