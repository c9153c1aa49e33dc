/*
 * Proves that a clock routine receives its runner's clock before it first advances, using a probe
 * that notes the clock it holds at that moment.
 */
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Transitions;

public class ClockRoutineTests
{
    [Fact]
    public void RunnerHandsItsClockToAClockRoutineBeforeTheFirstAdvance()
    {
        using var stage = new RoutineStage();
        var routine = new ClockProbe();

        stage.Start(routine);

        Assert.Same(stage.Engine.Time, routine.ClockAtFirstAdvance);
    }

    private sealed class ClockProbe : IClockRoutine
    {
        private GameTime? _clock;

        public GameTime? ClockAtFirstAdvance { get; private set; }

        public object? Current => null;

        public void UseClock(GameTime clock) => _clock = clock;

        public bool MoveNext()
        {
            // Stays null if the clock arrives only after this advance, because returning false
            // ends the routine here.
            ClockAtFirstAdvance ??= _clock;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
