using System.Numerics;
using System.Text;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Draws text in the shipped TrueType font at the pixel size it appears on screen, so that it is
/// crisp at every window size. Fonts are rasterised per size step (steps of about 6 %) and kept:
/// ahead, on any thread, for the sizes known to come (<see cref="Prepare"/>). A size first met while
/// drawing after the first frame is rasterised on a thread of its own (<see cref="FontRasteriser"/>)
/// and goes to the graphics card when asked for again once ready (<see cref="FontUpload"/> for a
/// large one); until then the text is drawn with the nearest size on hand, scaled. A panel that
/// pops in, or a number that grows as the camera nears it, passes through a size step every frame
/// or few, and rasterising each in its frame held that frame up by 5 to 15 ms. The first frame
/// rasterises in place what the start did not foresee. Textures are made on the window's thread.
/// Text goes to raylib through a reused UTF-8 buffer, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    // Raylib's own choices for a TrueType font: the printable ASCII characters, 4 pixels around each in the atlas.
    private const int GlyphCount = 95;
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, Font> _fonts = new();
    private readonly Dictionary<int, RasterisedFont> _prepared = new();
    private readonly Dictionary<int, RasterisedFont> _ready = new();
    private readonly HashSet<int> _askedInBackground = new();
    private readonly FontRasteriser _background;
    private (int Step, FontUpload Upload)? _upload;
    private long _frames;
    private readonly string _fontPath;
    private readonly byte[] _fontFile;
    private byte[] _utf8 = new byte[256];

    /// <summary>How many fonts were rasterised while drawing, neither ahead nor in the background: each one held up its frame.</summary>
    public int RasterisedWhileDrawing { get; private set; }

    public TextPainter(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"The game's font is missing: {fontPath}", fontPath);
        _fontPath = fontPath;
        _fontFile = File.ReadAllBytes(fontPath);
        _background = new FontRasteriser(Rasterise);
    }

    /// <summary>Rasterises the font for text of this pixel size now, without touching the graphics card.</summary>
    public void Prepare(float pixelSize)
    {
        int step = StepOf(pixelSize);
        if (!_fonts.ContainsKey(step) && !_prepared.ContainsKey(step)) _prepared[step] = Rasterise(step);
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

    private static int StepOf(float pixelSize) => Math.Clamp((int)MathF.Round(MathF.Log(MathF.Max(pixelSize, 6f)) / MathF.Log(1.06f)), 30, 100);

    /// <summary>
    /// Once a frame, before its texts: takes the fonts rasterised in the background, and carries on
    /// putting a large one on the graphics card, a band of rows a frame (<see cref="FontUpload"/>).
    /// </summary>
    public void BeginFrame()
    {
        _frames++;
        while (_background.TryTake(out int done, out var made)) _ready[done] = made;
        if (_upload is not { } current || !current.Upload.Continue()) return;
        _fonts[current.Step] = current.Upload.Finish();
        _upload = null;
    }

    private Font FontFor(float pixelSize)
    {
        int step = StepOf(pixelSize);
        if (_fonts.TryGetValue(step, out var font)) return font;
        if (_prepared.Remove(step, out var ahead)) return Upload(step, ahead);
        // The first frame shows every text as it is: nothing stands in for a size the start did not foresee.
        if (_frames <= 1 || _fonts.Count == 0) return Upload(step, RasteriseWhileDrawing(step));
        if (_ready.Remove(step, out var glyphs))
        {
            if (FontUpload.FitsInOneFrame(glyphs.Atlas)) return Upload(step, glyphs);
            // A large atlas waits its turn; a size asked only in passing (text growing) never takes one.
            if (_upload is null) _upload = (step, new FontUpload(glyphs));
            else _ready[step] = glyphs;
        }
        else if (_askedInBackground.Add(step))
        {
            _background.Ask(step);
        }
        return _fonts[NearestStep(step)];
    }

    private RasterisedFont RasteriseWhileDrawing(int step)
    {
        RasterisedWhileDrawing++;
        return Rasterise(step);
    }

    /// <summary>Puts the font's atlas on the graphics card in one go.</summary>
    private Font Upload(int step, RasterisedFont glyphs)
    {
        var font = glyphs.Font;
        // The glyphs keep their own small images, as raylib's loader leaves them; the atlas becomes the texture.
        font.Texture = Raylib.LoadTextureFromImage(glyphs.Atlas);
        Raylib.UnloadImage(glyphs.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[step] = font;
        return font;
    }

    /// <summary>The size step on the graphics card nearest to <paramref name="step"/>, the larger of two as near: text scaled down stays sharper.</summary>
    private int NearestStep(int step)
    {
        int nearest = -1;
        foreach (int have in _fonts.Keys)
        {
            int distance = Math.Abs(have - step), best = Math.Abs(nearest - step);
            if (nearest < 0 || distance < best || (distance == best && have > nearest)) nearest = have;
        }
        return nearest;
    }

    /// <summary>The glyphs of one size step and their atlas, in memory, as raylib's TrueType loader makes them; on any thread.</summary>
    private RasterisedFont Rasterise(int step)
    {
        int rasterSize = (int)MathF.Ceiling(MathF.Pow(1.06f, step));
        var font = new Font { BaseSize = rasterSize, GlyphCount = GlyphCount, GlyphPadding = GlyphPadding };
        fixed (byte* file = _fontFile) font.Glyphs = Raylib.LoadFontData(file, _fontFile.Length, rasterSize, null, GlyphCount, FontType.Default);
        // An IOException, as for a missing font: the program reports it by its path and exits.
        if (font.Glyphs is null) throw new IOException($"The game's font could not be read as a TrueType font: {_fontPath}");
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, GlyphCount, rasterSize, GlyphPadding, 0);
        font.Recs = recs;
        return new RasterisedFont(font, atlas);
    }

    /// <summary>A font whose atlas is not on the graphics card yet.</summary>
    internal readonly record struct RasterisedFont(Font Font, Image Atlas);

    /// <summary>The text as null-terminated UTF-8 in the shared buffer.</summary>
    private byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    /// <summary>Frees the memory of a font whose atlas is not on the graphics card, which needs no graphics card.</summary>
    public static void Free(RasterisedFont glyphs)
    {
        Raylib.UnloadFontData(glyphs.Font.Glyphs, glyphs.Font.GlyphCount);
        Raylib.MemFree(glyphs.Font.Recs);
        Raylib.UnloadImage(glyphs.Atlas);
    }

    public void Dispose()
    {
        _background.Dispose();
        while (_background.TryTake(out _, out var made)) Free(made);
        foreach (var glyphs in _ready.Values) Free(glyphs);
        _ready.Clear();
        _upload?.Upload.Abandon();
        _upload = null;
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
        foreach (var glyphs in _prepared.Values) Free(glyphs);
        _prepared.Clear();
    }
}
