using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// A dip of the time scale: down by 10 % a frame to 0.1, a hold of time × 0.1 scaled seconds, back
/// up by 10 % a frame, then exactly 1. The physics step follows as 0.02 × the time scale, so physics
/// keeps stepping at the same real rate. Counted in frames, not seconds. A clock paused (time scale
/// 0) while it slows down or climbs back holds it where it stands until the clock runs again, since
/// there is no step to match (a paused slowing would otherwise skip to the hold). It
/// works on the runner's clock, which the runner hands it at start.
/// </summary>
internal sealed class SlowMotionRoutine : IClockRoutine
{
    private const int Slowing = 1;
    private const int Holding = 2;
    private const int Speeding = 3;
    private const float NormalPhysicsStep = 0.02f;

    private readonly Wait _hold;
    private GameTime? _clock;
    private int _state;

    public SlowMotionRoutine(float time) => _hold = new Wait(time * 0.1f);

    public object? Current { get; private set; }

    public void UseClock(GameTime clock) => _clock = clock;

    public bool MoveNext()
    {
        var clock = _clock ?? throw new InvalidOperationException("Slow motion must be started on a behaviour, whose runner hands it the clock.");
        switch (_state)
        {
            case 0:
            case Slowing:
                _state = -1;
                if (clock.TimeScale == 0f) return Resume(Slowing, null);
                if (clock.TimeScale > 0.1f)
                {
                    SetScale(clock, clock.TimeScale * 0.9f);
                    return Resume(Slowing, null);
                }
                return Resume(Holding, _hold);
            case Holding:
            case Speeding:
                _state = -1;
                if (clock.TimeScale * 1.1f * NormalPhysicsStep <= 0f) return Resume(Speeding, null);
                if (clock.TimeScale < 1f)
                {
                    SetScale(clock, clock.TimeScale * 1.1f);
                    return Resume(Speeding, null);
                }
                SetScale(clock, 1f);
                Current = null;
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A transition runs once; start a new one instead.");

    private static void SetScale(GameTime clock, float scale)
    {
        clock.TimeScale = scale;
        clock.FixedDeltaTime = scale * NormalPhysicsStep;
    }

    private bool Resume(int state, Wait? wait)
    {
        Current = wait;
        _state = state;
        return true;
    }
}
