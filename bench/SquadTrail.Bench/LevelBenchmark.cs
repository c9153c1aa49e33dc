using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// Two scenes, headless, with the draw list collected every frame as the window would:
/// microseconds per frame, bytes allocated per frame, and how many frames allocated at all.
/// The first is a shipped level played by the automatic player; its allocating frames are event
/// frames (a crate shoved for the first time, which Jitter2 meets with new contact storage; the
/// finish, whose transitions cost one routine each). The second is a fight built in code
/// (<see cref="BattleScene"/>) that runs the same way for ever. Both are warmed up until the
/// runtime has optimised them (<see cref="Steady"/>).
/// </summary>
public sealed class LevelBenchmark : IBenchmark
{
    private const int WarmUpFrames = 120;

    // The level's code is optimised in waves for a few seconds (a play touches much more code than a
    // steady fight), and two quiet blocks between waves agree on a figure 20 % too slow.
    private static readonly TimeSpan LevelWarmUp = TimeSpan.FromSeconds(5);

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
        RunLevelsInARow();
        return 0;
    }

    /// <summary>
    /// The level does not run for ever, so each block is a fresh play from the start: the same
    /// warm-up frames, then the measured ones. Blocks repeat until the runtime has optimised it.
    /// </summary>
    private static void RunShippedLevel(int measured)
    {
        string summary = "";
        var figures = Steady.Run(() =>
        {
            var settings = new MemorySettingsStore();
            settings.SetInt(GlobalGameManager.LevelKey, 3);
            using var engine = BenchEngines.WithScenes(settings: settings);
            var player = new AutoPlayer(1, _ => { });
            var frames = new FrameDriver(engine);
            engine.Scenes.LoadImmediately("Boot");
            frames.BeforeStep = () => player.FeedPointer(engine, default, false);
            frames.Run(WarmUpFrames);
            // Building the scene left garbage; collected now, it does not land in a measured frame.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var block = FrameFigures.Measure(frames.Step, measured);
            summary = $"level: {engine.Scenes.ActiveSceneName}, {measured} frames after {WarmUpFrames} from its start, " +
                $"leader at z={engine.Instance<Player>()?.Transform.Position.Z:0.0}, {frames.Frame.Meshes.Count} meshes drawn";
            return block;
        }, LevelWarmUp);
        Console.WriteLine(summary);
        figures.Print("level");
    }

    /// <summary>
    /// Every shipped level twice over in one engine, as a player plays them: the bytes of every steady
    /// frame (one that loads no scene) per level and pass, the full collections of each pass, and the
    /// frame that loads each level against the level's median steady frame (headless, so without the
    /// draw; the window's own figure is the levelstart benchmark's).
    /// </summary>
    private static void RunLevelsInARow()
    {
        var settings = new MemorySettingsStore();
        using var engine = BenchEngines.WithScenes(settings: settings);
        engine.Scenes.LoadImmediately("Boot");
        int levels = engine.Instance<GlobalGameManager>()!.SceneNames.Count;
        var player = new AutoPlayer(2 * levels, _ => { });
        var frames = new FrameDriver(engine);
        Console.WriteLine($"levels in a row: the {levels} shipped levels twice in one engine, bytes of the game's steady frames (those that load no scene);");
        Console.WriteLine("the automatic player's own bytes (its path searches) are counted apart");
        Console.WriteLine("| Pass | Level | Steady frames | Frames that allocated | Bytes | Automatic player's bytes | Full collections in the pass | Load frame ms | Median steady frame ms |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        int level = settings.GetInt(GlobalGameManager.LevelKey);
        long steady = 0, allocating = 0, bytes = 0, driver = 0;
        int gen2AtPass = GC.CollectionCount(2);
        var steadyTimes = new List<double>(1 << 16);
        double loadMs = 0;
        while (!player.Done)
        {
            int load = engine.Scenes.LoadCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.FeedPointer(engine, default, false);
            long fed = GC.GetAllocatedBytesForCurrentThread();
            driver += fed - before;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            frames.Step();
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - fed;
            if (engine.Scenes.LoadCount == load)
            {
                steady++;
                if (allocated > 0) allocating++;
                bytes += allocated;
                steadyTimes.Add(ms);
            }
            else
            {
                loadMs = ms;
            }
            int now = settings.GetInt(GlobalGameManager.LevelKey);
            if (now == level && !player.Done) continue;
            int pass = (level - 1) / levels + 1;
            bool passEnds = level % levels == 0 || player.Done;
            string collections = passEnds ? (GC.CollectionCount(2) - gen2AtPass).ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            steadyTimes.Sort();
            double median = steadyTimes.Count > 0 ? steadyTimes[steadyTimes.Count / 2] : 0;
            Console.WriteLine($"| {pass} | {(level - 1) % levels + 1} | {steady} | {allocating} | {bytes:N0} | {driver:N0} | {collections} | {loadMs:F1} | {median:F2} |");
            steadyTimes.Clear();
            if (passEnds) gen2AtPass = GC.CollectionCount(2);
            level = now;
            steady = allocating = bytes = driver = 0;
        }
    }

    private static void RunBattle(int measured, int enemies)
    {
        using var engine = BenchEngines.WithScenes();
        var frames = new FrameDriver(engine);
        BattleScene.Build(engine, enemies);
        var figures = Steady.Run(frames.Step, measured);
        Console.WriteLine($"battle: {BattleScene.Soldiers} soldiers, {enemies} enemies with agents, {BattleScene.Movers} pooled movers; " +
            $"{frames.Frame.Meshes.Count} meshes drawn");
        figures.Print("battle");
    }
}
