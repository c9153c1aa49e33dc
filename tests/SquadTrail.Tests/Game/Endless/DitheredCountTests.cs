using SquadTrail.Game;

namespace SquadTrail.Tests.Game.Endless;

public class DitheredCountTests
{
    /// <summary>Each count is the amount rounded down or up, and the running total never strays a whole one from the sum asked for.</summary>
    [Theory]
    [InlineData(4.3f, 0f, 10, 43)]
    [InlineData(4.3f, 0.95f, 10, 43)]
    [InlineData(1f / 3f, 0.5f, 9, 3)]
    [InlineData(5f, 0.2f, 4, 20)]
    [InlineData(0f, 0.7f, 5, 0)]
    public void CountsFollowTheAmountWithinOne(float amount, float phase, int calls, int total)
    {
        var counts = new DitheredCount(phase);
        int sum = 0;
        for (int i = 1; i <= calls; i++)
        {
            int count = counts.Next(amount);
            Assert.InRange(count, (int)MathF.Floor(amount), (int)MathF.Ceiling(amount));
            sum += count;
            Assert.InRange(sum - amount * i, -1f, 1f);
        }
        Assert.Equal(total, sum);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1f)]
    public void APhaseOutsideZeroToOneIsRefused(float phase) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new DitheredCount(phase));
}
