using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Rendering;

public class ViewVolumeTests
{
    /// <summary>A camera at the origin looking along +z, 60 degrees high, on a 540 x 960 screen (about 35 degrees wide).</summary>
    private static ViewVolume View(bool orthographic = false)
    {
        var camera = new Engine().CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FarClip = 100f;
        return new ViewVolume(camera, 540f, 960f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(0f, 0f, -3f, 1f, false)]      // behind the eye
    [InlineData(0f, 0f, -0.5f, 1f, true)]     // behind, but reaching into view
    [InlineData(0f, 0f, 150f, 1f, false)]     // past the far clip
    [InlineData(0f, 5.5f, 10f, 0.1f, true)]   // inside the top edge (tan 30 * 10 = 5.77)
    [InlineData(0f, 6.5f, 10f, 0.1f, false)]
    [InlineData(0f, 6.5f, 10f, 1f, true)]     // a bigger one touches the top edge
    [InlineData(3.5f, 0f, 10f, 0.1f, false)]  // beyond the narrow side (5.77 * 540 / 960 = 3.25)
    [InlineData(-3f, 0f, 10f, 0.1f, true)]
    public void ASphereIsSeenUnlessWhollyOutside(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, View().Sees(new Vector3(x, y, z), radius, out _));

    [Fact]
    public void PixelsShrinkWithDepthInPerspectiveOnly()
    {
        // 960 pixels span 2 tan 30 * depth units.
        float perUnitAtOne = 960f / (2f * MathF.Tan(MathF.PI / 6f));
        Assert.Equal(perUnitAtOne / 10f, View().Pixels(1f, 10f), 3);
        Assert.Equal(perUnitAtOne / 20f * 3f, View().Pixels(3f, 20f), 3);
        Assert.Equal(96f, View(orthographic: true).Pixels(1f, 10f), 3);
        Assert.Equal(96f, View(orthographic: true).Pixels(1f, 50f), 3);
        Assert.False(View(orthographic: true).Sees(new Vector3(3.5f, 0f, 10f), 0.1f, out _));
    }
}
