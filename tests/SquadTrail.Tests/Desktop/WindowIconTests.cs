using SquadTrail.Desktop;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public sealed class WindowIconTests
{
    /// <summary>At every size the files show the window's drawing: a sky-blue disc, the white stickman's head and body, clear corners.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void TheIconFileIsTheWindowsDrawingAtThatSize(int size)
    {
        using var folder = new TempFolder();
        var path = folder.File("icon.png");

        WindowIcon.WritePng(size, path);

        var png = PngImage.Read(path);
        Assert.Equal((size, size), (png.Width, png.Height));
        (byte R, byte G, byte B, byte A) At(float x, float y) => png[(int)(x / 64 * size), (int)(y / 64 * size)];
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(63, 63).A);
        Assert.Equal((46, 134, 222, 255), At(12, 32));
        Assert.Equal((255, 255, 255, 255), At(32, 16));
        // The body is a line 5 units wide, under two pixels at 16: blended with the disc there, still far lighter.
        Assert.InRange(At(32, 36).R, 150, 255);
    }
}
