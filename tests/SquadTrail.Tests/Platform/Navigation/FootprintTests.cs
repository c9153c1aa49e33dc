using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Navigation;

public class FootprintTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(3.9f, 0f, true)]
    [InlineData(4.1f, 0f, false)]
    [InlineData(0f, 0.9f, true)]
    [InlineData(0f, 1.1f, false)]
    public void ABoxFootprintIsScaledAndTurnedWithItsObject(float alongX, float alongZ, bool inside)
    {
        using var engine = new Engine();
        var wall = engine.CreateObject("Wall");
        wall.Transform.Position = new Vector3(5f, 1f, 5f);
        wall.Transform.EulerAnglesDegrees = new Vector3(0f, 90f, 0f);
        wall.Transform.LocalScale = new Vector3(8f, 2f, 2f);
        // Turned a quarter, the wall's own x (8 long) runs along world z and its z (2 deep) along world x.
        var footprint = Footprint.OfBox(wall.Transform, Vector3.Zero, Vector3.One);

        Assert.Equal(inside, footprint.Contains(5f + alongZ, 5f - alongX));
        Assert.True(footprint.Grow(0.5f).Contains(5f + alongZ, 5f - alongX));
    }
}
