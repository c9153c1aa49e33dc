/*
 * Tests the engine's timed work: calls by name after a delay, routines that yield null or a Wait,
 * and the fixed physics steps within a frame. Most tests get a worker from Start, ask for work,
 * step a set number of frames and compare the worker's journal, whose entries carry the game time
 * or frame number. Expected times therefore depend on the frame length and on the 0.10 seconds
 * already spent in Start.
 */
using System.Collections;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

/// <summary>Delayed calls and routines: when they run, and what stops them.</summary>
public sealed class TimedWorkTests
{
    public sealed class Worker : Behaviour
    {
        public List<string> Journal = new();

        public void Ping() => Journal.Add($"ping {Time.TimeExact:0.00}");

        public void Pong() => Journal.Add($"pong {Time.TimeExact:0.00}");

        /// <summary>
        /// Asks for another call while the engine is running the due ones, to show that the new
        /// call is not run in the same pass.
        /// </summary>
        public void PingThenAgain()
        {
            Journal.Add($"first {Time.TimeExact:0.00}");
            CallLater(nameof(Pong), 0f);
        }

        /// <summary>
        /// Logs after each wait, so the journal stays empty until the first wait is over.
        /// </summary>
        public IEnumerator WaitThenLog(float seconds, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                yield return new Wait(seconds);
                Journal.Add($"woke {Time.TimeExact:0.00}");
            }
        }

        /// <summary>
        /// Logs before yielding, so starting it gives one entry at once and each later frame one
        /// more.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Journal.Add($"tick {Time.FrameCount}");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Steps one frame before returning, so the worker has been through its first enable and game
    /// time stands at one frame, 0.10 by default. The caller must dispose the returned game.
    /// </summary>
    private static (TestGame Game, Worker Worker) Start(float frameDelta = 0.1f)
    {
        var game = new TestGame { FrameDelta = frameDelta };
        var worker = game.Add<Worker>("Worker");
        game.Step();
        return (game, worker);
    }

    [Fact]
    public void DelayedCallsRunOnTheFirstFrameTheyAreDueInTheOrderAskedFor()
    {
        var (game, worker) = Start();
        using var _ = game;
        // Asked at 0.10, these fall due at 0.35, 0.25, 0.35 and 0.15, and run on the frames at
        // 0.40, 0.30, 0.40 and 0.20. The two due at 0.35 keep the order of asking, Pong before
        // Ping. The Pong asked for at 0.20 runs at 0.30, behind the Ping that was asked for
        // earlier.
        worker.CallLater(nameof(Worker.Pong), 0.25f);
        worker.CallLater(nameof(Worker.Ping), 0.15f);
        worker.CallLater(nameof(Worker.Ping), 0.25f);
        worker.CallLater(nameof(Worker.PingThenAgain), 0.05f);

        game.Step(4);

        // Asked for at 0.10. A call asked for by a running call waits for the next frame, even with no delay.
        Assert.Equal(new[] { "first 0.20", "ping 0.30", "pong 0.30", "pong 0.40", "ping 0.40" }, worker.Journal);
    }

    [Fact]
    public void AnUnknownOperationThrowsAtTheCallNamingTypeAndOperation()
    {
        var (game, worker) = Start();
        using var _ = game;
        // The name is checked when the call is asked for, not when it falls due, so the mistake
        // surfaces at its source and nothing is queued.
        var error = Assert.Throws<MissingMethodException>(() => worker.CallLater("Pnig", 1f));
        Assert.Contains("Worker", error.Message);
        Assert.Contains("'Pnig'", error.Message);
        Assert.Equal(0, game.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void PendingCallsRunOnInactiveObjectsButAreDroppedForDestroyedOnes()
    {
        var (game, worker) = Start();
        using var _ = game;
        var other = game.Add<Worker>("Other");
        worker.CallLater(nameof(Worker.Ping), 0.1f);
        other.CallLater(nameof(Worker.Ping), 0.1f);
        // Both switches are turned off, yet the pending call still runs once. Only destroying the
        // owner drops it, as with the other worker.
        worker.GameObject.SetActive(false);
        worker.Enabled = false;
        game.Engine.Destroy(other.GameObject);

        game.Step(2);

        Assert.Single(worker.Journal);
        Assert.Empty(other.Journal);
        Assert.Equal(0, game.Engine.DelayedCalls.PendingCount);
    }

    // Started at game time 0.10 with frames of 0.10 real seconds.
    [Theory]
    [InlineData(1f, 0.25f, "woke 0.40")]
    [InlineData(0.5f, 0.25f, "woke 0.35")]
    [InlineData(1f, 0f, "woke 0.20")]
    public void AWaitResumesOnTheFirstFrameAfterThatMuchScaledTime(float timeScale, float seconds, string expected)
    {
        var (game, worker) = Start();
        using var _ = game;
        game.Engine.Time.TimeScale = timeScale;
        // The wait counts from 0.10 in scaled time. At scale 1, 0.25 seconds end at 0.35 and the
        // next frame is 0.40. At scale 0.5 each frame adds 0.05, so the fifth lands on 0.35. A
        // wait of 0 still takes one frame and wakes at 0.20.
        worker.StartRoutine(worker.WaitThenLog(seconds));

        game.Step(10);

        Assert.Equal(expected, Assert.Single(worker.Journal));
    }

    [Fact]
    public void ATimeScaleOfZeroFreezesWaits()
    {
        var (game, worker) = Start();
        using var _ = game;
        game.Engine.Time.TimeScale = 0f;
        worker.StartRoutine(worker.WaitThenLog(0.1f));
        // Fifty frames add no game time at scale 0, so the wait keeps its full 0.1 seconds and a
        // single normal frame then completes it.
        game.Step(50);
        Assert.Empty(worker.Journal);

        game.Engine.Time.TimeScale = 1f;
        game.Step(1);
        Assert.Single(worker.Journal);
    }

    [Fact]
    public void StoppedAndFinishedRoutinesAreNeverAdvancedAgainAndStaleHandlesStopNothing()
    {
        var (game, worker) = Start();
        using var _ = game;
        var ticking = worker.StartRoutine(worker.EveryFrame());
        var waiting = worker.StartRoutine(worker.WaitThenLog(0.1f));
        // Two frames are enough for the 0.1 second wait to end, which gives the test one finished
        // routine and one still running.
        game.Step(2);
        Assert.False(game.Engine.Routines.IsRunning(waiting));

        worker.StopRoutine(ticking);
        int ticks = worker.Journal.Count(e => e.StartsWith("tick", StringComparison.Ordinal));
        game.Step(3);
        Assert.Equal(ticks, worker.Journal.Count(e => e.StartsWith("tick", StringComparison.Ordinal)));

        // New routines take the freed slots; the old handles must not reach them.
        var fresh = worker.StartRoutine(worker.EveryFrame());
        var second = worker.StartRoutine(worker.EveryFrame());
        worker.StopRoutine(ticking);
        worker.StopRoutine(waiting);
        // The empty handle must be accepted too and stop nothing.
        worker.StopRoutine(RoutineHandle.None);
        Assert.True(game.Engine.Routines.IsRunning(fresh));
        Assert.True(game.Engine.Routines.IsRunning(second));
    }

    [Fact]
    public void ARoutineThatStopsItselfOrEndsItsOwnerEndsQuietly()
    {
        var (game, worker) = Start();
        using var _ = game;
        RoutineHandle handle = default;
        IEnumerator StopsItself()
        {
            // This yield is needed: StartRoutine runs the body up to here before it returns, so
            // the handle is not assigned until afterwards. Stopping earlier would use the default
            // handle.
            yield return null;
            // Stopping from inside does not cut the body short. It runs on to its next yield, so
            // "after stop" is written, and it is not resumed after that.
            worker.StopRoutine(handle);
            worker.Journal.Add("after stop");
            yield return null;
            worker.Journal.Add("never");
        }
        IEnumerator DestroysOwner()
        {
            yield return null;
            // The routine destroys its own owner while being advanced. It still reaches the next
            // yield, then is dropped without an error.
            game.Engine.Destroy(worker.GameObject);
            yield return null;
            worker.Journal.Add("never");
        }
        handle = worker.StartRoutine(StopsItself());
        worker.StartRoutine(DestroysOwner());

        game.Step(5);

        Assert.Equal(new[] { "after stop" }, worker.Journal);
        Assert.Equal(0, game.Engine.Routines.RunningCount);
    }

    public static TheoryData<string, bool> OwnerChanges => new()
    {
        // what happens to the owner, whether its routines go on
        { "disabled", true },
        { "deactivated", false },
        { "parent deactivated", false },
        { "destroyed", false },
    };

    [Theory]
    [MemberData(nameof(OwnerChanges))]
    public void RoutinesGoOnWhileTheOwnerIsDisabledAndStopWhenItIsDeactivatedOrDestroyed(string change, bool goesOn)
    {
        var (game, worker) = Start();
        using var _ = game;
        var parent = game.Create("Parent");
        // Lets one case deactivate the worker through its parent, with the worker's own active
        // flag left on.
        worker.Transform.SetParent(parent.Transform);
        var handle = worker.StartRoutine(worker.EveryFrame());
        switch (change)
        {
            case "disabled": worker.Enabled = false; break;
            case "deactivated": worker.GameObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            default: game.Engine.Destroy(worker.GameObject); break;
        }
        // Counted after the change, so it includes the entry written at the start. A surviving
        // routine adds four more, three from the first steps and one from the last.
        int before = worker.Journal.Count;

        game.Step(3);
        // Coming back does not bring a stopped routine back.
        worker.Enabled = true;
        worker.GameObject.SetActive(true);
        parent.SetActive(true);
        game.Step(1);

        Assert.Equal(goesOn, game.Engine.Routines.IsRunning(handle));
        Assert.Equal(goesOn ? before + 4 : before, worker.Journal.Count);
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(0.5f, 50)]
    [InlineData(2f, 200)]
    [InlineData(0f, 0)]
    public void PhysicsStepsFollowScaledTime(float timeScale, int expectedSteps)
    {
        // A hundred frames of 0.02 make 2 real seconds. At scale 0.5 that is 1 second of game
        // time, or 50 steps of 0.02; at scale 2 each frame holds two steps.
        using var game = new TestGame { FrameDelta = 0.02f };
        var counter = game.Add<StepCounter>("Counter");
        game.Engine.Time.TimeScale = timeScale;

        game.Step(100);

        Assert.Equal(expectedSteps, counter.Steps);
        Assert.True(counter.SawFixedDelta);
    }

    [Fact]
    public void AStallIsCutAndTheStepsPerFrameAreCapped()
    {
        using var game = new TestGame();
        var counter = game.Add<StepCounter>("Counter");
        game.Engine.Time.FixedDeltaTime = 0.01f;

        // Uncut, 5 seconds at 0.01 per step would ask for 500 steps in this one frame. Both the
        // frame time and the number of steps are limited instead.
        game.Engine.Step(5f);

        Assert.Equal(game.Engine.Time.MaxPhysicsStepsPerFrame, counter.Steps);
        Assert.Equal(game.Engine.Time.MaxFrameDelta, game.Engine.Time.FrameDeltaTime);
        // The dropped backlog is not caught up later.
        game.Engine.Step(0.01f);
        Assert.Equal(game.Engine.Time.MaxPhysicsStepsPerFrame + 1, counter.Steps);
    }

    public sealed class StepCounter : Behaviour
    {
        public int Steps;
        /// <summary>
        /// Starts true so that the run with a time scale of 0, which takes no steps, still passes.
        /// </summary>
        public bool SawFixedDelta = true;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // One wrong step turns this false for good. Inside the physics hook DeltaTime must
            // read as the fixed step, not as the frame's length.
            SawFixedDelta &= Time.DeltaTime == Time.FixedDeltaTime;
        }
    }
}
