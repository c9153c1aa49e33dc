/*
 * Checks that RoundDetail picks the coarsest polygon whose outline stays close enough to a true
 * circle of a given pixel radius.
 */
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Rendering;

public class RoundDetailTests
{
    private static readonly int[] Sides = [6, 8, 10, 14, 18, 24, 32];

    [Theory]
    [InlineData(0.5f, 6)]
    [InlineData(3.5f, 6)]
    [InlineData(5f, 8)]
    [InlineData(8f, 10)]
    [InlineData(40f, 24)]
    [InlineData(60f, 32)]
    [InlineData(500f, 32)]   // the finest there is when none is fine enough
    public void TheFewestSidesThatKeepTheOutlineTrueArePicked(float radiusPixels, int sides)
    {
        int picked = RoundDetail.Pick(RoundDetail.Limits(Sides), radiusPixels);
        Assert.Equal(sides, Sides[picked]);
        if (picked > 0)
        {
            // The next coarser choice must miss the limit. At radius 8, eight sides would be off
            // by 8 * (1 - cos 22.5°), about 0.61 pixels.
            float coarser = Sides[picked - 1];
            Assert.True(radiusPixels * (1f - MathF.Cos(MathF.PI / coarser)) > RoundDetail.MaxErrorPixels);
        }
    }
}
