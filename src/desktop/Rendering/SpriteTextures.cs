using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Textures of sprites by name: content/sprites/NAME.png when it exists, else a built-in shape
/// drawn here with smooth edges. An unknown name draws as a rounded square, with one log line.
/// The built-in shapes' pictures can be drawn ahead on any thread (<see cref="PrepareBuiltIns"/>);
/// textures are made on the window's thread when first asked for.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int Size = 128;

    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Image> _drawn = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Log _log;
    private Texture2D? _softDot;

    public SpriteTextures(string spriteFolder, Log log)
    {
        _folder = spriteFolder;
        _log = log;
    }

    /// <summary>A round blob that fades out to its edge: particles and shadows.</summary>
    public Texture2D SoftDot => _softDot ??= Named("SoftDot");

    /// <summary>Draws the pictures of the built-in shapes that have no file, without touching the graphics card.</summary>
    public void PrepareBuiltIns()
    {
        foreach (var name in Shapes.Keys)
        {
            if (!_drawn.ContainsKey(name) && !File.Exists(FileOf(name))) _drawn[name] = Draw(name);
        }
    }

    public Texture2D Get(Sprite sprite) => Named(sprite.Name);

    private Texture2D Named(string name)
    {
        if (_textures.TryGetValue(name, out var texture)) return texture;
        var file = FileOf(name);
        if (ContentFolder.ProblemWithName(name) is null && File.Exists(file))
        {
            texture = Raylib.LoadTexture(file);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        else
        {
            if (!_drawn.Remove(name, out var image)) image = Draw(name);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        _textures[name] = texture;
        return texture;
    }

    private string FileOf(string name) => Path.Combine(_folder, name + ".png");

    /// <summary>The shape's picture with its mipmaps, in memory.</summary>
    private Image Draw(string name)
    {
        Func<Vector2, float> shape = ShapeOf(name);
        var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        var pixels = (byte*)image.Data;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // -1..1 with y up; the shape returns coverage (alpha) and keeps colour white.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                float alpha = Math.Clamp(shape(p), 0f, 1f);
                int i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }
        // Mipmaps made here rather than by the GL: a software GL builds its mipmap path at the first
        // request, which took longer than everything else in the window's start.
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Coverage (alpha) of each built-in shape at a point from -1 to 1, y up.</summary>
    private static readonly Dictionary<string, Func<Vector2, float>> Shapes = new(StringComparer.Ordinal)
    {
        ["SoftDot"] = p => MathF.Pow(Math.Clamp(1f - p.Length(), 0f, 1f), 1.6f),
        ["Circle"] = p => Edge(p.Length() - 0.96f),
        ["Ring"] = p => Edge(MathF.Abs(p.Length() - 0.78f) - 0.18f),
        ["Rounded"] = p => Edge(RoundedBox(p, new Vector2(0.96f), 0.3f)),
        ["Coin"] = p => Edge(p.Length() - 0.96f) * (0.78f + 0.22f * Edge(MathF.Abs(p.Length() - 0.66f) - 0.06f)),
        ["Heart"] = p => Edge(Heart(p)),
        ["Star"] = p => Edge(Star(p)),
        ["Key"] = p =>
        {
            float bow = MathF.Abs((p - new Vector2(-0.5f, 0f)).Length() - 0.3f) - 0.12f;
            float shaft = RoundedBox(p - new Vector2(0.25f, 0f), new Vector2(0.5f, 0.09f), 0.05f);
            float teeth = MathF.Min(RoundedBox(p - new Vector2(0.55f, -0.16f), new Vector2(0.07f, 0.12f), 0.02f),
                RoundedBox(p - new Vector2(0.33f, -0.14f), new Vector2(0.06f, 0.1f), 0.02f));
            return Edge(MathF.Min(bow, MathF.Min(shaft, teeth)));
        },
    };

    private Func<Vector2, float> ShapeOf(string name)
    {
        if (Shapes.TryGetValue(name, out var shape)) return shape;
        _log.Write($"Sprite '{name}' has no file in {_folder} and is not a built-in shape; drawing a rounded square.");
        return Shapes["Rounded"];
    }

    /// <summary>Coverage of a signed distance (shape units) with a one-pixel soft edge.</summary>
    private static float Edge(float distance) => Math.Clamp(0.5f - distance * Size / 2f, 0f, 1f);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Heart(Vector2 p)
    {
        // Two circles and a rotated square make a heart.
        p = new Vector2(MathF.Abs(p.X), p.Y + 0.25f);
        float circle = (p - new Vector2(0.36f, 0.36f)).Length() - 0.42f;
        var rotated = new Vector2((p.X - p.Y) * 0.7071f, (p.X + p.Y) * 0.7071f);
        float square = RoundedBox(rotated, new Vector2(0.5f), 0.05f);
        return MathF.Min(circle, square);
    }

    private static float Star(Vector2 p)
    {
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        float a = (angle % sector + sector) % sector - sector / 2f;
        float radius = p.Length();
        // Radius of the star's outline at this angle, between inner 0.42 and outer 0.95.
        float t = MathF.Abs(a) / (sector / 2f);
        float outline = 0.95f + (0.42f - 0.95f) * t;
        return (radius - outline) * 0.6f;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
        foreach (var image in _drawn.Values) Raylib.UnloadImage(image);
        _drawn.Clear();
    }
}
