namespace SquadTrail.Platform;

/// <summary>Yielded by a routine: resume it on the first frame after this many seconds of scaled time.</summary>
public sealed class Wait
{
    public Wait(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
