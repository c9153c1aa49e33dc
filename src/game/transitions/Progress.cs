namespace SquadTrail.Game;

/// <summary>
/// How far a timed transition has got: the ratio grows by frame delta / time at each step, in
/// scaled game time, so a lower time scale slows it down and a time scale of 0 freezes it.
/// </summary>
internal struct Progress
{
    private readonly float _multiplier;

    public Progress(float time)
    {
        Ratio = 0f;
        _multiplier = 1f / time;
    }

    public float Ratio { get; private set; }

    public void Advance(float frameDelta) => Ratio += frameDelta * _multiplier;

    /// <summary>The test made at the top of every step: below 1, or up to and including 1.</summary>
    public readonly bool Continues(ProgressTest test) => test == ProgressTest.BelowOne ? Ratio < 1f : Ratio <= 1f;
}

internal enum ProgressTest
{
    /// <summary>Runs while the ratio is below 1: the step that reaches 1 is the last.</summary>
    BelowOne,

    /// <summary>Runs while the ratio is at most 1: a ratio of exactly 1 takes one more step.</summary>
    ThroughOne,
}
