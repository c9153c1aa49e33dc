namespace SquadTrail.Game;

/// <summary>
/// Whole counts that follow a fractional amount: each call adds the amount to a carry and hands out
/// its whole part, so the running total stays within one of the sum asked for. 4.3 soldiers a squad
/// gives 4, 4, 5, 4, ...: a count that grows with a level's pressure grows a little with every
/// level, not by a whole soldier in every squad where the amount crosses a whole number.
/// </summary>
public sealed class DitheredCount
{
    private float _carry;

    /// <param name="phase">Where in [0, 1) the carry starts: drawn from the level's own random source, so levels differ in where their extra ones fall.</param>
    public DitheredCount(float phase)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(phase);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(phase, 1f);
        _carry = phase;
    }

    /// <summary>The next count for <paramref name="amount"/> (not negative).</summary>
    public int Next(float amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        _carry += amount;
        int whole = (int)MathF.Floor(_carry);
        _carry -= whole;
        return whole;
    }
}
