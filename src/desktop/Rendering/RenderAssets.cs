using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// What the renderer draws with, made in memory on any thread: the shape meshes, the built-in
/// sprites' pictures and the fonts a first frame needs. The start makes them while the window
/// opens; the renderer puts them on the graphics card. Dispose them on the window's thread, after
/// the renderer and before the window closes.
/// </summary>
internal sealed class RenderAssets : IDisposable
{
    public RenderAssets(string contentRoot, Log log)
    {
        ShaderFolder = Path.Combine(contentRoot, "shaders");
        Meshes = new ShapeMeshes(RoundSides.Game);
        Sprites = new SpriteTextures(Path.Combine(contentRoot, "sprites"), log);
        Sprites.PrepareBuiltIns();
        Text = new TextPainter(Path.Combine(contentRoot, "fonts", "DejaVuSans-Bold.ttf"));
    }

    public string ShaderFolder { get; }

    public ShapeMeshes Meshes { get; }

    public SpriteTextures Sprites { get; }

    public TextPainter Text { get; }

    /// <summary>Rasterises the fonts that <paramref name="frame"/>'s texts are drawn with in <paramref name="area"/>.</summary>
    public void PrepareFonts(RenderFrame frame, PlayArea area) => FrameTextSizes.Prepare(frame, area, Text);

    public void Dispose()
    {
        Meshes.Dispose();
        Sprites.Dispose();
        Text.Dispose();
    }
}
