using System.Globalization;

namespace SquadTrail.Game;

/// <summary>
/// How the win rate moves with the level over a report's rows: the plays won in bands of
/// consecutive levels, and the slope of the straight line through every play's result (a win 1,
/// anything else 0) against its level. A report over many levels says with it whether they get
/// harder gently, in steps, or not at all.
/// </summary>
public static class WinTrend
{
    /// <summary>Levels to a band: a week of play, and few enough to show a step.</summary>
    public const int BandLevels = 7;

    /// <summary>Rows <paramref name="from"/> to <paramref name="to"/>'s levels and their plays won of played.</summary>
    public readonly record struct Band(int From, int To, int Wins, int Runs)
    {
        public double Rate => (double)Wins / Runs;
    }

    /// <summary>The rows in order of level, <paramref name="size"/> at a time; the last band may hold fewer.</summary>
    public static IReadOnlyList<Band> Bands(IReadOnlyList<LevelBalance> rows, int size = BandLevels)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        return rows.OrderBy(row => row.Level).Chunk(size)
            .Select(band => new Band(band[0].Level, band[^1].Level, band.Sum(row => row.Wins), band.Sum(row => row.Runs)))
            .ToArray();
    }

    /// <summary>The least-squares slope of a play's win against its level, in wins a play per level; 0 for one level.</summary>
    public static double Slope(IReadOnlyList<LevelBalance> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int runs = rows.Sum(row => row.Runs);
        if (runs == 0) return 0;
        double meanLevel = rows.Sum(row => (double)row.Level * row.Runs) / runs;
        double meanWin = rows.Sum(row => (double)row.Wins) / runs;
        double across = 0, spread = 0;
        foreach (var row in rows)
        {
            double off = row.Level - meanLevel;
            across += off * (row.Wins - row.Runs * meanWin);
            spread += off * off * row.Runs;
        }
        return spread == 0 ? 0 : across / spread;
    }

    /// <summary>"13-19: 100 % (70 of 70), ...; the line through every play falls 0.4 points a level."</summary>
    public static string Describe(IReadOnlyList<LevelBalance> rows)
    {
        var bands = string.Join(", ", Bands(rows).Select(band => string.Create(CultureInfo.InvariantCulture,
            $"{band.From}-{band.To}: {band.Rate * 100:F1} % ({band.Wins} of {band.Runs})")));
        double points = Slope(rows) * 100;
        string line = points switch
        {
            < 0 => string.Create(CultureInfo.InvariantCulture, $"falls {-points:F2} points a level"),
            > 0 => string.Create(CultureInfo.InvariantCulture, $"rises {points:F2} points a level"),
            _ => "is flat",
        };
        return $"Win rate by bands of {BandLevels} levels: {bands}; the line through every play's result {line}.";
    }
}
