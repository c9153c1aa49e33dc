using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Transitions;

/// <summary>
/// An engine stepped at a steady frame delta with one behaviour that owns the routines under test.
/// One frame is stepped before anything starts, so that a routine's first advance (taken inside
/// start) already sees the steady delta, as it would when started from a frame hook.
/// </summary>
internal sealed class RoutineStage : IDisposable
{
    public RoutineStage(float frameDelta = 0.125f)
    {
        FrameDelta = frameDelta;
        Engine = SquadTrail.Tests.Harness.TestGame.CreateEngine();
        // Long frames are cut to this; keep the steady delta whole.
        Engine.Time.MaxFrameDelta = MathF.Max(Engine.Time.MaxFrameDelta, frameDelta);
        Owner = Engine.CreateObject("Owner").AddComponent<RoutineOwner>();
        Engine.Step(frameDelta);
    }

    public Engine Engine { get; }

    public void Dispose() => Engine.Dispose();

    public RoutineOwner Owner { get; }

    public float FrameDelta { get; }

    public RoutineHandle Handle { get; private set; }

    public bool IsRunning => Engine.Routines.IsRunning(Handle);

    public GameObject CreateObject(string name = "Target") => Engine.CreateObject(name);

    public RoutineHandle Start(IEnumerator routine)
    {
        Handle = Owner.StartRoutine(routine);
        return Handle;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameDelta);
    }

    /// <summary>Steps until the routine ends and returns how many frames that took after the start.</summary>
    public int StepUntilEnded(int maxFrames = 10_000)
    {
        int frames = 0;
        while (IsRunning)
        {
            if (frames == maxFrames) throw new InvalidOperationException($"The routine was still running after {maxFrames} frames.");
            Step();
            frames++;
        }
        return frames;
    }

    /// <summary>
    /// Starts the routine and samples a value after its first advance and after every frame while
    /// it runs. Before each frame, <paramref name="poke"/> (if given) disturbs the value, so a step
    /// that writes nothing shows up as the poked value in the last sample.
    /// </summary>
    public List<T> Record<T>(IEnumerator routine, Func<T> sample, Action? poke = null, int maxFrames = 10_000)
    {
        var samples = new List<T>();
        Start(routine);
        samples.Add(sample());
        while (IsRunning)
        {
            if (samples.Count > maxFrames) throw new InvalidOperationException($"The routine was still running after {maxFrames} frames.");
            poke?.Invoke();
            Step();
            samples.Add(sample());
        }
        return samples;
    }
}

internal sealed class RoutineOwner : Behaviour
{
}
