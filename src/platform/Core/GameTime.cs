namespace SquadTrail.Platform;

/// <summary>
/// The clock of the frame loop. Game time is scaled by <see cref="TimeScale"/> (0 freezes it);
/// real time is not. Inside a physics step <see cref="DeltaTime"/> reads the fixed step.
/// </summary>
public sealed class GameTime
{
    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the engine started, kept in double so long runs stay exact.</summary>
    public double TimeExact { get; internal set; }

    public float Time => (float)TimeExact;

    /// <summary>Scaled seconds of the current frame, or the fixed step while physics steps run.</summary>
    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; internal set; }

    public double RealTime { get; internal set; }

    public float RealDeltaTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Longest real frame that is turned into game time; a longer stall is cut to this.</summary>
    public float MaxFrameDelta { get; set; } = 0.25f;

    /// <summary>Most physics steps in one frame; a backlog beyond it is dropped rather than caught up.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (value <= 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    internal double PhysicsAccumulator { get; set; }
}
