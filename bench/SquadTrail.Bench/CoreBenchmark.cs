using System.Collections;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// The frame loop's own cost: 1,000 behaviours with a frame hook, 1,000 without, behaviours that
/// keep delayed calls pending and routines that only wait, beside the same work done by a plain
/// loop (<see cref="PlainLoop"/>), and what the game's systems cost in an engine with no objects.
/// Prints microseconds and bytes allocated per steady frame; fails (exit 1) when a steady frame
/// allocates.
/// </summary>
public sealed class CoreBenchmark : IBenchmark
{
    private const float FrameDelta = 1f / 60f;
    private const int Busy = 1000;
    private const int Callers = 100;
    private const int Waiters = 100;

    public string Name => "core";

    public string Description => "frame loop: 2,000 behaviours, delayed calls, waiting routines, beside a plain loop [--frames N per block]";

    public int Run(string[] args)
    {
        int frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) && n > 0 ? n : 500;
        using var engine = BuildScene();
        var plain = new PlainLoop(engine);

        var figures = Steady.Run(() => engine.Step(FrameDelta), frames);
        var peer = Steady.Run(() => plain.Step(FrameDelta), frames);
        // What the game's systems cost on their own each frame, with no objects at all.
        using var empty = BenchEngines.Create();
        var systems = Steady.Run(() => empty.Step(FrameDelta), frames);

        Console.WriteLine($"core: {engine.RootObjects.Count} objects, {engine.DelayedCalls.PendingCount} delayed calls pending, " +
            $"{engine.Routines.RunningCount} routines");
        figures.Print("engine", peer, "plain loop");
        Console.WriteLine($"  of which the systems with no objects: {systems.Median:0.0} us per frame ({systems.Fastest:0.0} to {systems.Slowest:0.0})");
        return figures.Bytes == 0 && systems.Bytes == 0 ? 0 : 1;
    }

    private static Engine BuildScene()
    {
        var engine = BenchEngines.Create();
        using (engine.BeginCreation())
        {
            for (int i = 0; i < Busy; i++) engine.CreateObject($"Busy{i}").AddComponent<Spinner>();
            for (int i = 0; i < 1000; i++) engine.CreateObject($"Idle{i}").AddComponent<Idle>();
            for (int i = 0; i < Callers; i++) engine.CreateObject($"Caller{i}").AddComponent<Caller>();
            for (int i = 0; i < Waiters; i++) engine.CreateObject($"Waiter{i}").AddComponent<Waiter>();
        }
        return engine;
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void OnFrame() => Spin(Time.DeltaTime);

        public void Spin(float delta)
        {
            _angle += 90f * delta;
            if (_angle > 360f) _angle -= 360f;
        }
    }

    // No hooks: must cost nothing per frame.
    private sealed class Idle : Behaviour;

    /// <summary>Keeps one delayed call pending and asks for the next one when it runs.</summary>
    private sealed class Caller : Behaviour
    {
        public const float Period = 0.1f;

        protected override void OnFirstEnable() => CallLater(nameof(Tick), Random.Range(0.05f, 0.2f));

        private void Tick() => CallLater(nameof(Tick), Period);
    }

    /// <summary>One routine that waits a long time, one that wakes often on a shared wait.</summary>
    private sealed class Waiter : Behaviour
    {
        public static readonly Wait Long = new(1e6f);
        public static readonly Wait Short = new(0.05f);

        protected override void OnFirstEnable()
        {
            StartRoutine(Forever(Long));
            StartRoutine(Forever(Short));
        }

        public static IEnumerator Forever(Wait wait)
        {
            while (true) yield return wait;
        }
    }

    /// <summary>
    /// The peer: the same spinners' frame code called over an array, the delayed calls as timers
    /// counted down in an array, and the same routines advanced by hand when their wait is over.
    /// What the engine costs beyond this is its own bookkeeping.
    /// </summary>
    private sealed class PlainLoop
    {
        private readonly Spinner[] _spinners;
        private readonly float[] _timers = new float[Callers];
        private readonly HandRoutines _routines = new(2 * Waiters);

        public PlainLoop(Engine engine)
        {
            _spinners = engine.RootObjects.Select(o => o.GetComponent<Spinner>()).OfType<Spinner>().ToArray();
            var random = new System.Random(1);
            for (int i = 0; i < _timers.Length; i++) _timers[i] = 0.05f + 0.15f * random.NextSingle();
            for (int i = 0; i < Waiters; i++)
            {
                _routines.Start(Waiter.Forever(Waiter.Long));
                _routines.Start(Waiter.Forever(Waiter.Short));
            }
        }

        public void Step(float delta)
        {
            foreach (var spinner in _spinners) spinner.Spin(delta);
            for (int i = 0; i < _timers.Length; i++)
            {
                _timers[i] -= delta;
                if (_timers[i] <= 0f) _timers[i] += Caller.Period;
            }
            _routines.Step(delta);
        }
    }
}
