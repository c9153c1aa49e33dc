using System.Diagnostics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// A shipped level played by the automatic player, headless, with the draw list collected every
/// frame as the window would: microseconds per frame, bytes allocated per frame, and how many
/// frames allocated at all. Those are event frames (a crate shoved for the first time, which
/// Jitter2 meets with new contact storage; the finish, whose transitions cost one routine each);
/// the frames between events allocate nothing.
/// </summary>
public sealed class LevelBenchmark : IBenchmark
{
    private const float FrameDelta = 1f / 60f;
    private const int WarmUpFrames = 120;

    public string Name => "level";

    public string Description => "the longest shipped level, played headless with the draw list collected [--frames N]";

    public int Run(string[] args)
    {
        int measured = args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], out int n) && n > 0 ? n : 600;
        var settings = new MemorySettingsStore();
        settings.SetInt(GlobalGameManager.LevelKey, 3);
        var library = new SceneLibrary(BenchEngines.ContentFolder, GameAssembly.Assembly);
        using var engine = GameEngine.Create(new EngineServices
        {
            Settings = settings,
            Log = new Log(),
            SceneSource = library,
            Layers = PhysicsLayersFile.Read(library.Content),
        });
        engine.Input.SetScreenSize(540, 960);
        var player = new AutoPlayer(1, _ => { });
        var collector = new RenderCollector();
        var frame = new RenderFrame();
        engine.Scenes.LoadImmediately("Boot");

        void Step()
        {
            player.FeedPointer(engine, default, false);
            engine.Step(FrameDelta);
            collector.Collect(engine, frame);
        }

        for (int i = 0; i < WarmUpFrames; i++) Step();
        long bytes = 0;
        int allocatingFrames = 0;
        var elapsed = TimeSpan.Zero;
        for (int i = 0; i < measured; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Step();
            elapsed += Stopwatch.GetElapsedTime(start);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += allocated;
            if (allocated > 0) allocatingFrames++;
        }

        Console.WriteLine($"level: {engine.Scenes.ActiveSceneName}, {measured} frames after {WarmUpFrames} of warm-up, " +
            $"leader at z={Player.Instance?.Transform.Position.Z:0.0}, {frame.Meshes.Count} meshes drawn");
        Console.WriteLine($"  {elapsed.TotalMicroseconds / measured:0.0} us per frame");
        Console.WriteLine($"  {bytes / (double)measured:0.###} bytes allocated per frame, in {allocatingFrames} event frames; the other {measured - allocatingFrames} allocated nothing");
        return 0;
    }
}
