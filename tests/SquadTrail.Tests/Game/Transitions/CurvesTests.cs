/*
 * Pins the curve functions that the transitions are built on, at their ends, midway and with
 * progress outside 0 to 1.
 */
using SquadTrail.Game;

namespace SquadTrail.Tests.Game.Transitions;

public class CurvesTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0656)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.9344)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void DoubleSmoothStepIsSlowAtBothEnds(float progress, double expected)
    {
        // The figures are those of 3t² - 2t³ applied twice: 0.25 gives 0.15625, and that gives
        // 0.0656.
        Assert.Equal(expected, Curves.DoubleSmoothStep(progress), 4);
    }

    [Theory]
    [InlineData(350f, 10f, 1f, 370f)]
    [InlineData(10f, 350f, 1f, -10f)]
    [InlineData(0f, 180f, 0.5f, 90f)]
    [InlineData(180f, 0f, 1f, 360f)]
    [InlineData(720f, 45f, 1f, 765f)]
    [InlineData(90f, 100f, 2.5f, 100f)]
    [InlineData(90f, 100f, -1f, 90f)]
    public void LerpAngleTakesTheShortWayAndClampsItsProgress(float a, float b, float p, float expected)
    {
        // The result is not wrapped: 350 to 10 ends at 370, and 720 to 45 at 765. An exact half
        // turn goes the positive way, so 180 to 0 ends at 360.
        Assert.Equal(expected, Curves.LerpAngle(a, b, p), 3);
    }

    [Theory]
    [InlineData(2f, 6f, 0.25f, 3f)]
    [InlineData(2f, 6f, 1.75f, 6f)]
    [InlineData(2f, 6f, -0.5f, 2f)]
    public void LerpClampsItsProgress(float a, float b, float p, float expected)
    {
        Assert.Equal(expected, Curves.Lerp(a, b, p));
    }
}
