namespace SquadTrail.Platform;

/// <summary>
/// How many sides a round shape needs on screen: the fewest, from a host's list, whose outline
/// strays from the true circle by no more than <see cref="MaxErrorPixels"/>. A polygon of n sides
/// around a circle of radius r falls short by r (1 - cos(pi / n)) between its corners.
/// </summary>
public static class RoundDetail
{
    /// <summary>Half a pixel: with multisampling a larger miss starts to show as flat facets on an outline.</summary>
    public const float MaxErrorPixels = 0.5f;

    /// <summary>The index in <paramref name="sides"/> (ascending) to draw a circle of that radius in pixels with.</summary>
    public static int Pick(ReadOnlySpan<int> sides, float radiusPixels)
    {
        for (int i = 0; i < sides.Length; i++)
        {
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / sides[i])) <= MaxErrorPixels) return i;
        }
        return sides.Length - 1;
    }
}
