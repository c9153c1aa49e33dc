using SquadTrail.Game;

namespace SquadTrail.Tests.Game.Flow;

public class WinTrendTests
{
    private static LevelBalance Row(int level, int wins, int runs = 10) =>
        new(level, $"Endless{level}v0", runs, wins, runs - wins, 0, 20, 10, 40, 60, 10, 8, 2, 4, 1);

    /// <summary>Wins falling by one play in ten each level lie on a line falling ten points a level; a flat run has none.</summary>
    [Theory]
    [InlineData(new[] { 10, 9, 8, 7, 6 }, -0.1)]
    [InlineData(new[] { 6, 7, 8, 9, 10 }, 0.1)]
    [InlineData(new[] { 9, 9, 9, 9, 9 }, 0.0)]
    [InlineData(new[] { 7 }, 0.0)]
    public void TheSlopeIsTheLineThroughEveryPlay(int[] wins, double slope)
    {
        var rows = wins.Select((won, i) => Row(13 + i, won)).ToArray();

        Assert.Equal(slope, WinTrend.Slope(rows), 9);
    }

    /// <summary>A level played more often weighs more: a line through plays, not through levels.</summary>
    [Fact]
    public void LevelsWeighByTheirPlays()
    {
        LevelBalance[] rows = [Row(13, 10), Row(14, 0, runs: 1), Row(15, 10)];

        // The one lost play at 14 sits on the middle level and tilts nothing.
        Assert.Equal(0.0, WinTrend.Slope(rows), 9);
        Assert.Equal(20.0 / 21, WinTrend.Bands(rows, 3).Single().Rate, 9);
    }

    [Fact]
    public void BandsTakeSevenRowsInOrderOfLevelAndTheLastMayHoldFewer()
    {
        var rows = Enumerable.Range(13, 9).Select(level => Row(level, level < 20 ? 10 : 5)).Reverse().ToArray();

        Assert.Equal([new(13, 19, 70, 70), new WinTrend.Band(20, 21, 10, 20)], WinTrend.Bands(rows));
        var said = WinTrend.Describe(rows);
        Assert.Contains("13-19: 100.0 % (70 of 70), 20-21: 50.0 % (10 of 20)", said, StringComparison.Ordinal);
        Assert.Contains("falls", said, StringComparison.Ordinal);
    }
}
