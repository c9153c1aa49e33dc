using System.Numerics;
using System.Text;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Draws text in the shipped TrueType font at the pixel size it appears on screen, so that it is
/// crisp at every window size. Fonts are rasterised per size step (steps of about 6 %) on first use
/// and kept; text goes to raylib through a reused UTF-8 buffer, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly string _fontPath;
    private byte[] _utf8 = new byte[256];

    public TextPainter(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"The game's font is missing: {fontPath}", fontPath);
        _fontPath = fontPath;
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        var font = FontFor(pixelSize);
        fixed (byte* bytes = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)bytes, pixelSize, Spacing(pixelSize));
    }

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (pixels), with an optional rim.</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, Platform.Color color, Platform.Color outline, float outlinePixels)
    {
        var font = FontFor(pixelSize);
        float spacing = Spacing(pixelSize);
        fixed (byte* bytes = Encode(text))
        {
            var chars = (sbyte*)bytes;
            if (outline.A > 0f && outlinePixels > 0f)
            {
                var rim = RaylibMath.ToRaylib(outline, color.A);
                for (int i = 0; i < 8; i++)
                {
                    float angle = i * MathF.Tau / 8f;
                    var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outlinePixels;
                    Raylib.DrawTextEx(font, chars, topLeft + offset, pixelSize, spacing, rim);
                }
            }
            Raylib.DrawTextEx(font, chars, topLeft, pixelSize, spacing, RaylibMath.ToRaylib(color));
        }
    }

    /// <summary>Draws text aligned inside a pixel rectangle (top-left origin).</summary>
    public void DrawInBox(string text, Rectangle box, TextAlignment alignment, float pixelSize, Platform.Color color, Platform.Color outline, float outlinePixels)
    {
        var size = Measure(text, pixelSize);
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - size.X) / 2f, _ => box.X + box.Width - size.X };
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - size.Y) / 2f, _ => box.Y + box.Height - size.Y };
        Draw(text, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, color, outline, outlinePixels);
    }

    private static float Spacing(float pixelSize) => pixelSize * 0.02f;

    private Font FontFor(float pixelSize)
    {
        int step = Math.Clamp((int)MathF.Round(MathF.Log(MathF.Max(pixelSize, 6f)) / MathF.Log(1.06f)), 30, 100);
        if (_fonts.TryGetValue(step, out var font)) return font;
        int rasterSize = (int)MathF.Ceiling(MathF.Pow(1.06f, step));
        font = Raylib.LoadFontEx(_fontPath, rasterSize, null, 0);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[step] = font;
        return font;
    }

    /// <summary>The text as null-terminated UTF-8 in the shared buffer.</summary>
    private byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
    }
}
