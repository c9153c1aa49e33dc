/*
 * Draws the icon into an image in main memory, hands it to raylib's window, which must already be
 * open, and then frees the image.
 */
using Raylib_cs;

namespace SquadTrail.Desktop;

/// <summary>The window's icon, drawn in code: a stickman on a sky-blue disc.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var image = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        try
        {
            var ink = new Color(255, 255, 255, 255);
            // Radius 31 around (32, 32) keeps the disc just inside the 64-pixel square.
            Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 1, new Color(46, 134, 222, 255));
            Raylib.ImageDrawCircle(ref image, 32, 16, 7, ink);
            // The head reaches down to y = 23, so a body starting at 22 joins it without a gap.
            Line(ref image, 32, 22, 32, 40, ink);
            Line(ref image, 32, 28, 21, 35, ink);
            Line(ref image, 32, 28, 44, 24, ink);
            Line(ref image, 32, 40, 24, 54, ink);
            Line(ref image, 32, 40, 40, 54, ink);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }

    private static void Line(ref Image image, int x0, int y0, int x1, int y1, Color color) =>
        Raylib.ImageDrawLineEx(ref image, new System.Numerics.Vector2(x0, y0), new System.Numerics.Vector2(x1, y1), 5, color);
}
