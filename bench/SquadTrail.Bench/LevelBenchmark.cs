using System.Diagnostics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// Two scenes, headless, with the draw list collected every frame as the window would:
/// microseconds per frame, bytes allocated per frame, and how many frames allocated at all.
/// The first is a shipped level played by the automatic player; its allocating frames are event
/// frames (a crate shoved for the first time, which Jitter2 meets with new contact storage; the
/// finish, whose transitions cost one routine each). The second is a fight built in code
/// (<see cref="BattleScene"/>) that runs the same way for ever, warmed up until its figures settle.
/// </summary>
public sealed class LevelBenchmark : IBenchmark
{
    private const float FrameDelta = 1f / 60f;
    private const int WarmUpFrames = 120;

    public string Name => "level";

    public string Description => "the longest shipped level played headless, then a fight of 60 stickmen and 100 pooled movers [--frames N] [--enemies N]";

    public int Run(string[] args)
    {
        int measured = 600;
        int enemies = BattleScene.DefaultEnemies;
        for (int i = 0; i < args.Length; i += 2)
        {
            bool known = args[i] is "--frames" or "--enemies";
            if (!known || i + 1 == args.Length || !int.TryParse(args[i + 1], out int value) || value <= 0)
            {
                Console.Error.WriteLine($"level: '{args[i]}' is not an option or lacks a positive count; use --frames N, --enemies N");
                return 2;
            }
            if (args[i] == "--frames") measured = value;
            else enemies = value;
        }
        RunShippedLevel(measured);
        RunBattle(measured, enemies);
        return 0;
    }

    private static void RunShippedLevel(int measured)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GlobalGameManager.LevelKey, 3);
        using var engine = NewEngine(settings);
        var player = new AutoPlayer(1, _ => { });
        var frames = new FrameDriver(engine);
        engine.Scenes.LoadImmediately("Boot");
        frames.BeforeStep = () => player.FeedPointer(engine, default, false);

        frames.Run(WarmUpFrames);
        var figures = frames.Measure(measured);
        Console.WriteLine($"level: {engine.Scenes.ActiveSceneName}, {measured} frames after {WarmUpFrames} of warm-up, " +
            $"leader at z={Player.Instance?.Transform.Position.Z:0.0}, {frames.Frame.Meshes.Count} meshes drawn");
        figures.Print();
    }

    private static void RunBattle(int measured, int enemies)
    {
        using var engine = NewEngine(new MemorySettingsStore());
        var frames = new FrameDriver(engine);
        BattleScene.Build(engine, enemies);

        // Settled: at least 1.5 s in (the JIT's later tiers are in), and a block of frames that
        // allocates nothing and runs within 5 % of the block before. Without the time, two agreeing
        // blocks of first-tier code could pass for settled.
        const int block = 120;
        int warmUp = 0;
        long start = Stopwatch.GetTimestamp();
        var previous = frames.Measure(block);
        warmUp += block;
        while (warmUp < 60 * block)
        {
            var next = frames.Measure(block);
            warmUp += block;
            bool settled = Stopwatch.GetElapsedTime(start) >= TimeSpan.FromSeconds(1.5)
                && next.Bytes == 0 && Math.Abs(next.MicrosecondsPerFrame - previous.MicrosecondsPerFrame) <= 0.05 * previous.MicrosecondsPerFrame;
            previous = next;
            if (settled) break;
        }
        var figures = frames.Measure(measured);
        Console.WriteLine($"battle: {BattleScene.Soldiers} soldiers, {enemies} enemies with agents, {BattleScene.Movers} pooled movers; " +
            $"{measured} frames after {warmUp} of warm-up, {frames.Frame.Meshes.Count} meshes drawn");
        figures.Print();
    }

    private static Engine NewEngine(ISettingsStore settings)
    {
        var scenes = new SceneLibrary(BenchEngines.ContentFolder, GameAssembly.Assembly);
        SoundBank.Default.RegisterWith(scenes.Clips);
        var engine = GameEngine.Create(new EngineServices
        {
            Settings = settings,
            Log = new Log(),
            SceneSource = scenes,
            Layers = PhysicsLayersFile.Read(scenes.Content),
        });
        engine.Input.SetScreenSize(540, 960);
        return engine;
    }


    /// <summary>Steps an engine at 60 frames a second and collects its draw list after each frame.</summary>
    private sealed class FrameDriver(Engine engine)
    {
        private readonly RenderCollector _collector = new();

        public RenderFrame Frame { get; } = new();

        public Action? BeforeStep { get; set; }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Step();
        }

        public Figures Measure(int frames)
        {
            long bytes = 0;
            int allocatingFrames = 0;
            var elapsed = TimeSpan.Zero;
            for (int i = 0; i < frames; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                Step();
                elapsed += Stopwatch.GetElapsedTime(start);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += allocated;
                if (allocated > 0) allocatingFrames++;
            }
            return new Figures(frames, elapsed.TotalMicroseconds / frames, bytes, allocatingFrames);
        }

        private void Step()
        {
            BeforeStep?.Invoke();
            engine.Step(FrameDelta);
            _collector.Collect(engine, Frame);
        }
    }

    private readonly record struct Figures(int Frames, double MicrosecondsPerFrame, long Bytes, int AllocatingFrames)
    {
        public void Print()
        {
            Console.WriteLine($"  {MicrosecondsPerFrame:0.0} us per frame");
            Console.WriteLine($"  {Bytes / (double)Frames:0.###} bytes allocated per frame, in {AllocatingFrames} frames; the other {Frames - AllocatingFrames} allocated nothing");
        }
    }
}
