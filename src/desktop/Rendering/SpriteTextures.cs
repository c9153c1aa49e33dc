using System.Numerics;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Textures of sprites by name: content/sprites/NAME.png when it exists, else a built-in shape
/// drawn here with smooth edges. An unknown name draws as a rounded square, with one log line.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Log _log;

    public SpriteTextures(string spriteFolder, Log log)
    {
        _folder = spriteFolder;
        _log = log;
        SoftDot = Build("SoftDot");
    }

    /// <summary>A round blob that fades out to its edge: particles and shadows.</summary>
    public Texture2D SoftDot { get; }

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Name, out var texture)) return texture;
        var file = Path.Combine(_folder, sprite.Name + ".png");
        if (ContentFolder.ProblemWithName(sprite.Name) is null && File.Exists(file))
        {
            texture = Raylib.LoadTexture(file);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _textures[sprite.Name] = texture;
            return texture;
        }
        return Build(sprite.Name);
    }

    private Texture2D Build(string name)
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
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        _textures[name] = texture;
        return texture;
    }

    private Func<Vector2, float> ShapeOf(string name)
    {
        switch (name)
        {
            case "SoftDot": return p => MathF.Pow(Math.Clamp(1f - p.Length(), 0f, 1f), 1.6f);
            case "Circle": return p => Edge(p.Length() - 0.96f);
            case "Ring": return p => Edge(MathF.Abs(p.Length() - 0.78f) - 0.18f);
            case "Rounded": return p => Edge(RoundedBox(p, new Vector2(0.96f), 0.3f));
            case "Coin": return p => Edge(p.Length() - 0.96f) * (0.78f + 0.22f * Edge(MathF.Abs(p.Length() - 0.66f) - 0.06f));
            case "Heart": return p => Edge(Heart(p));
            case "Star": return p => Edge(Star(p));
            case "Key":
                return p =>
                {
                    float bow = MathF.Abs((p - new Vector2(-0.5f, 0f)).Length() - 0.3f) - 0.12f;
                    float shaft = RoundedBox(p - new Vector2(0.25f, 0f), new Vector2(0.5f, 0.09f), 0.05f);
                    float teeth = MathF.Min(RoundedBox(p - new Vector2(0.55f, -0.16f), new Vector2(0.07f, 0.12f), 0.02f),
                        RoundedBox(p - new Vector2(0.33f, -0.14f), new Vector2(0.06f, 0.1f), 0.02f));
                    return Edge(MathF.Min(bow, MathF.Min(shaft, teeth)));
                };
            default:
                _log.Write($"Sprite '{name}' has no file in {_folder} and is not a built-in shape; drawing a rounded square.");
                return p => Edge(RoundedBox(p, new Vector2(0.96f), 0.3f));
        }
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
    }
}
