using System.Collections;
using System.Diagnostics;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// The frame loop's own cost: 1,000 behaviours with a frame hook, 1,000 without, behaviours that
/// keep delayed calls pending and routines that only wait. Prints microseconds and bytes allocated
/// per steady frame; fails (exit 1) when a steady frame allocates.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    private const int WarmUpFrames = 300;
    private const float FrameDelta = 1f / 60f;

    public string Name => "core";

    public string Description => "frame loop: 2,000 behaviours, delayed calls, waiting routines [--frames N]";

    public int Run(string[] args)
    {
        int frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) && n > 0 ? n : 1000;
        using var engine = BuildScene();
        for (int i = 0; i < WarmUpFrames; i++) engine.Step(FrameDelta);

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) engine.Step(FrameDelta);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Console.WriteLine($"core: {frames} frames after {WarmUpFrames} of warm-up; {engine.RootObjects.Count} objects, " +
            $"{engine.DelayedCalls.PendingCount} delayed calls pending, {engine.Routines.RunningCount} routines");
        Console.WriteLine($"  {elapsed.TotalMicroseconds / frames:0.0} us per frame");
        Console.WriteLine($"  {bytes / (double)frames:0.###} bytes allocated per frame");
        return bytes == 0 ? 0 : 1;
    }

    private static Engine BuildScene()
    {
        var engine = BenchEngines.Create();
        using (engine.BeginCreation())
        {
            for (int i = 0; i < 1000; i++) engine.CreateObject($"Busy{i}").AddComponent<Spinner>();
            for (int i = 0; i < 1000; i++) engine.CreateObject($"Idle{i}").AddComponent<Idle>();
            for (int i = 0; i < 100; i++) engine.CreateObject($"Caller{i}").AddComponent<Caller>();
            for (int i = 0; i < 100; i++) engine.CreateObject($"Waiter{i}").AddComponent<Waiter>();
        }
        return engine;
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void OnFrame()
        {
            _angle += 90f * Time.DeltaTime;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    // No hooks: must cost nothing per frame.
    private sealed class Idle : Behaviour;

    /// <summary>Keeps one delayed call pending and asks for the next one when it runs.</summary>
    private sealed class Caller : Behaviour
    {
        protected override void OnFirstEnable() => CallLater(nameof(Tick), Random.Range(0.05f, 0.2f));

        private void Tick() => CallLater(nameof(Tick), 0.1f);
    }

    /// <summary>One routine that waits a long time, one that wakes often on a shared wait.</summary>
    private sealed class Waiter : Behaviour
    {
        private static readonly Wait Long = new(1e6f);
        private static readonly Wait Short = new(0.05f);

        protected override void OnFirstEnable()
        {
            StartRoutine(Forever(Long));
            StartRoutine(Forever(Short));
        }

        private static IEnumerator Forever(Wait wait)
        {
            while (true) yield return wait;
        }
    }
}
