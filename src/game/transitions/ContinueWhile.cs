namespace SquadTrail.Game;

/// <summary>
/// The test at the top of every step of a fade or a value ramp: by its progress, or by the live
/// value compared with the end value (so a value already there ends the routine without a write).
/// </summary>
internal enum ContinueWhile
{
    RatioBelowOne,
    RatioUpToOne,
    ValueAboveEnd,
    ValueBelowEnd,
    ValueAwayFromEnd,
}

internal static class ContinueRules
{
    public static bool Holds(this ContinueWhile rule, Progress progress, float value, float end, float tolerance) => rule switch
    {
        ContinueWhile.RatioBelowOne => progress.Continues(ProgressTest.BelowOne),
        ContinueWhile.RatioUpToOne => progress.Continues(ProgressTest.ThroughOne),
        ContinueWhile.ValueAboveEnd => value > end,
        ContinueWhile.ValueBelowEnd => value < end,
        _ => MathF.Abs(value - end) > tolerance,
    };
}
