using System.Collections;
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// What a timed transition costs: the bytes to build and start one of each family (its routine,
/// plus its wait for those that wait first), then the time and bytes per steady frame with about
/// 1,000 of them running at once, beside the same transitions advanced by a plain loop, and what
/// a count-down text costs as its figures change. Fails
/// (exit 1) when a steady frame of the non-text transitions allocates.
/// </summary>
public sealed class TransitionsBenchmark : IBenchmark
{
    private const int Count = 1000;
    private const int PerFamily = 100;
    private const float FrameDelta = 1f / 60f;
    // Long enough that nothing ends while it is measured.
    private const float Long = 1e6f;

    public string Name => "transitions";

    public string Description => "timed transitions: bytes per start, us and bytes per frame with 1,000 running, beside a plain loop [--frames N per block]";

    public int Run(string[] args)
    {
        int frames = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) && n > 0 ? n : 1000;
        using var engine = BenchEngines.Create();
        var owner = engine.CreateObject("Owner").AddComponent<Owner>();
        var targets = new Target[Count];
        for (int i = 0; i < Count; i++) targets[i] = new Target(engine, i);
        engine.Step(FrameDelta);
        // Grow the runner's slots once, so that the starts below measure only the transitions.
        for (int i = 0; i < Count + 10; i++) owner.StartRoutine(Idle());
        owner.StopAllRoutines();

        // Warm up first, so that start-up work (compiling, static set-up) is not counted below.
        for (int i = 0; i < 200; i++)
        {
            foreach (var family in Families) owner.StopRoutine(owner.StartRoutine(family.Build(targets[0])));
        }

        Console.WriteLine($"transitions: bytes to build and start one ({PerFamily} of each, averaged)");
        var handles = new RoutineHandle[PerFamily];
        var textHandles = new List<RoutineHandle>(PerFamily);
        foreach (var family in Families)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < PerFamily; i++) handles[i] = owner.StartRoutine(family.Build(targets[i]));
            double perStart = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)PerFamily;
            Console.WriteLine($"  {family.Name,-24} {perStart,6:0} bytes");
            if (family.ShowsText) textHandles.AddRange(handles);
        }
        // A text that changes needs a new string; those are measured on their own below.
        foreach (var handle in textHandles) owner.StopRoutine(handle);

        var figures = Steady.Run(() => engine.Step(FrameDelta), frames);
        var peer = HandRun(frames);
        Console.WriteLine($"  {engine.Routines.RunningCount} running");
        figures.Print("engine", peer, "plain loop");

        owner.StopAllRoutines();
        owner.StartRoutine(ZelvoLibrary.TimeToText(targets[0].Text, 600f));
        long textBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Step(FrameDelta);
        long textBytes = GC.GetAllocatedBytesForCurrentThread() - textBefore;
        Console.WriteLine($"  a count-down text: {textBytes} bytes over {frames * FrameDelta:0.#} s, only as its shown seconds change");
        return figures.Bytes == 0 ? 0 : 1;
    }

    /// <summary>The peer: the same transitions on a second engine's objects, advanced by a plain loop instead of the runner.</summary>
    private static Steady HandRun(int frames)
    {
        using var engine = BenchEngines.Create();
        var targets = new Target[Count];
        for (int i = 0; i < Count; i++) targets[i] = new Target(engine, i);
        // Routines read the frame delta from their object's engine: one frame sets it.
        engine.Step(FrameDelta);
        var routines = new HandRoutines(Count);
        foreach (var family in Families.Where(f => !f.ShowsText))
        {
            for (int i = 0; i < PerFamily; i++) routines.Start(family.Build(targets[i]));
        }
        return Steady.Run(() => routines.Step(FrameDelta), frames);
    }

    private static readonly Family[] Families =
    [
        new("LocalLinearMovement", t => ZelvoLibrary.LocalLinearMovement(t.Transform, Vector3.One, Long)),
        new("LinearMovementWithDelay", t => ZelvoLibrary.LinearMovementWithDelay(t.Transform, Vector3.One, Long, 0f)),
        new("RotateEuler", t => ZelvoLibrary.RotateEuler(t.Transform, new Vector3(0f, 90f, 0f), Long)),
        new("LookAtObjectForAWhile", t => ZelvoLibrary.LookAtObjectForAWhile(t.Transform, t.Other, Long)),
        new("ImageAlphaToZeroDelay", t => ZelvoLibrary.ImageAlphaToZeroDelay(t.Image, Long, 0f)),
        new("SmoothCameraOrthoSize", t => ZelvoLibrary.SmoothCameraOrthoSize(t.Camera, 1f, Long)),
        new("SmoothFillerAmount", t => ZelvoLibrary.SmoothFillerAmount(t.Image, 0f, 1f, Long)),
        new("ChangeMaterialMeshColor", t => ZelvoLibrary.ChangeMaterialMeshColor(t.Transform.GameObject, Color.Red, Long)),
        new("Deactivate", t => ZelvoLibrary.Deactivate(t.Other.GameObject, Long)),
        new("TimeToText", t => ZelvoLibrary.TimeToText(t.Text, Long), ShowsText: true),
    ];

    private static IEnumerator Idle()
    {
        yield return null;
    }

    private sealed record Family(string Name, Func<Target, IEnumerator> Build, bool ShowsText = false);

    private sealed class Target
    {
        public Target(Engine engine, int index)
        {
            var body = engine.CreateObject($"Target{index}");
            Transform = body.Transform;
            Other = engine.CreateObject($"Other{index}").Transform;
            Other.Position = new Vector3(index, 0f, 10f);
            Image = body.AddComponent<UIImage>();
            Text = body.AddComponent<UIText>();
            Camera = body.AddComponent<Camera>();
            var mesh = body.AddComponent<MeshRenderer>();
            _ = mesh.Material;
        }

        public Transform Transform { get; }

        public Transform Other { get; }

        public UIImage Image { get; }

        public UIText Text { get; }

        public Camera Camera { get; }
    }

    private sealed class Owner : Behaviour;
}
