using System.Numerics;
using Raylib_cs;

namespace SquadTrail.Desktop;

/// <summary>
/// The game's icon, drawn in code: a stickman on a sky-blue disc. The window shows it, and the desktop
/// files (tools/IconWriter) are written from the same drawing in the sizes menus and launchers use.
/// </summary>
public static class WindowIcon
{
    private const int WindowSize = 64;

    /// <summary>The drawing's grid: every coordinate below is on a 64-pixel square, scaled to the size asked.</summary>
    private const float Grid = 64f;

    /// <summary>Drawn this many times larger, then scaled down, so that the edges are smooth.</summary>
    private const int Oversample = 4;

    /// <summary>The sizes of the icon theme's usual folders (16x16 to 512x512).</summary>
    public static readonly int[] FileSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static void Apply()
    {
        var image = Draw(WindowSize);
        try
        {
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Writes the icon as a PNG of <paramref name="size"/> pixels square; needs no window.</summary>
    public static void WritePng(int size, string path)
    {
        var image = Draw(size);
        try
        {
            if (!Raylib.ExportImage(image, path)) throw new IOException($"The icon could not be written to {path}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The icon, <paramref name="size"/> pixels square; the caller unloads it.</summary>
    public static Image Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        int drawn = size * Oversample;
        float scale = drawn / Grid;
        var sky = new Color(46, 134, 222, 255);
        // The clear pixels are the disc's colour, so that scaling down blends its edge with no dark rim.
        var image = Raylib.GenImageColor(drawn, drawn, sky with { A = 0 });
        var ink = new Color(255, 255, 255, 255);
        Circle(ref image, 32, 32, 31, sky, scale);
        Circle(ref image, 32, 16, 7, ink, scale);
        Line(ref image, 32, 22, 32, 40, ink, scale);
        Line(ref image, 32, 28, 21, 35, ink, scale);
        Line(ref image, 32, 28, 44, 24, ink, scale);
        Line(ref image, 32, 40, 24, 54, ink, scale);
        Line(ref image, 32, 40, 40, 54, ink, scale);
        Raylib.ImageResize(ref image, size, size);
        return image;
    }

    private static void Circle(ref Image image, float x, float y, float radius, Color color, float scale) =>
        Raylib.ImageDrawCircle(ref image, (int)(x * scale), (int)(y * scale), (int)(radius * scale), color);

    private static void Line(ref Image image, float x0, float y0, float x1, float y1, Color color, float scale) =>
        Raylib.ImageDrawLineEx(ref image, new Vector2(x0, y0) * scale, new Vector2(x1, y1) * scale, (int)MathF.Round(5 * scale), color);
}
