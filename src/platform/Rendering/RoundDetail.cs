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

    /// <summary>For each side count (ascending), the largest radius in pixels it draws true enough; worked out once per list.</summary>
    public static float[] Limits(ReadOnlySpan<int> sides)
    {
        var limits = new float[sides.Length];
        for (int i = 0; i < sides.Length; i++) limits[i] = MaxErrorPixels / (1f - MathF.Cos(MathF.PI / sides[i]));
        return limits;
    }

    /// <summary>The index of the coarsest level whose limit (see <see cref="Limits"/>) holds that radius in pixels; the finest when none does.</summary>
    public static int Pick(ReadOnlySpan<float> limits, float radiusPixels)
    {
        for (int i = 0; i < limits.Length; i++)
        {
            if (radiusPixels <= limits[i]) return i;
        }
        return limits.Length - 1;
    }
}
