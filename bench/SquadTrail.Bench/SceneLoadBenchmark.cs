using System.Diagnostics;
using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// What a level start costs the main thread headless: the twelve shipped levels and a few generated
/// ones loaded one after another in one engine, as a player meets them, for several passes; the
/// later passes are the warm ones (templates built, code optimised). Each load is the step that
/// builds the scene (unload, pool warm-up, build, bodies into the physics, first enables). Then the
/// same passes again with each load done ahead as the window does it (built in 4 ms slices and the
/// scene before taken down, between frames), which shows what the load's own step keeps. Headless
/// steps of a level nobody plays cost next to nothing, so the figure to hold a load against is the
/// window's steady frame (the levelstart benchmark's): within 1.5x of a 15 to 25 ms frame leaves a
/// load 7 to 12 ms on top of the draw.
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{
    private static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(4);

    public string Name => "sceneload";

    public string Description => "each shipped level and generated levels 13 to 18 loaded in a row in one engine, headless: ms per load and pass [--passes N, default 3]";

    public int Run(string[] args)
    {
        int passes = 3;
        bool given = args.Length == 2 && args[0] == "--passes" && int.TryParse(args[1], CultureInfo.InvariantCulture, out passes) && passes > 0;
        if (args.Length != 0 && !given)
        {
            Console.Error.WriteLine("sceneload: the only option is --passes N (a positive count)");
            return 2;
        }
        var content = GameContent.Open(BenchEngines.ContentFolder);
        using var engine = GameEngine.Create(content, new EngineServices { Settings = new MemorySettingsStore(), Log = new Log() });
        engine.Input.SetScreenSize(540, 960);
        engine.Scenes.LoadImmediately("Boot");
        var scenes = engine.Instance<GlobalGameManager>()!.SceneNames.ToList();
        for (int level = LevelGenerator.LastDesigned + 1; level <= LevelGenerator.LastDesigned + 6; level++) scenes.Add(ProvenLevels.Register(content, level, 0).Name);
        var loads = new double[scenes.Count, passes];
        var allocated = new long[scenes.Count, passes];
        var collections = new int[3];
        var paused = TimeSpan.Zero;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < scenes.Count; i++)
            {
                var collectedBefore = Enumerable.Range(0, 3).Select(GC.CollectionCount).ToArray();
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var pausedBefore = GC.GetTotalPauseDuration();
                long started = Stopwatch.GetTimestamp();
                engine.Scenes.Load(scenes[i]);
                engine.Step(1f / 60f);
                loads[i, pass] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                allocated[i, pass] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                paused += GC.GetTotalPauseDuration() - pausedBefore;
                for (int generation = 0; generation < 3; generation++) collections[generation] += GC.CollectionCount(generation) - collectedBefore[generation];
            }
        }
        Console.WriteLine("| Scene | " + string.Join(" | ", Enumerable.Range(1, passes).Select(p => $"Load ms, pass {p}")) + " |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---:|", passes)));
        for (int i = 0; i < scenes.Count; i++)
        {
            var row = Enumerable.Range(0, passes).Select(p => loads[i, p].ToString("F1", CultureInfo.InvariantCulture));
            Console.WriteLine($"| {scenes[i]} | {string.Join(" | ", row)} |");
        }
        PrintSummary(scenes, loads, allocated, collections, paused);
        PrintAhead(engine, scenes, passes);
        return 0;
    }

    /// <summary>Each load done ahead in slices, then its step: what a window frame still carries at a level start.</summary>
    private static void PrintAhead(Engine engine, List<string> scenes, int passes)
    {
        var ahead = new double[scenes.Count, passes];
        var steps = new double[scenes.Count, passes];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < scenes.Count; i++)
            {
                long started = Stopwatch.GetTimestamp();
                engine.Scenes.Load(scenes[i]);
                while (!engine.Scenes.StageRequestedLoad(Slice)) { }
                long stepped = Stopwatch.GetTimestamp();
                engine.Step(1f / 60f);
                ahead[i, pass] = Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds;
                steps[i, pass] = Stopwatch.GetElapsedTime(stepped).TotalMilliseconds;
            }
        }
        Console.WriteLine();
        Console.WriteLine("Done ahead as the window does: ms ahead (over several frames) + ms of the step that loads");
        Console.WriteLine("| Scene | " + string.Join(" | ", Enumerable.Range(1, passes).Select(p => $"pass {p}")) + " |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---:|", passes)));
        for (int i = 0; i < scenes.Count; i++)
        {
            var row = Enumerable.Range(0, passes).Select(p => string.Create(CultureInfo.InvariantCulture, $"{ahead[i, p]:F1} + {steps[i, p]:F1}"));
            Console.WriteLine($"| {scenes[i]} | {string.Join(" | ", row)} |");
        }
        foreach (var (kind, rows) in Kinds(scenes))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind,-9} warm passes: {WarmMean(rows, ahead):F1} ms ahead, {WarmMean(rows, steps):F1} ms in the load's step"));
        }
    }

    /// <summary>The rows of the shipped levels and of the generated ones.</summary>
    private static IEnumerable<(string Kind, List<int> Rows)> Kinds(List<string> scenes)
    {
        foreach (var (kind, generated) in new[] { ("shipped", false), ("generated", true) })
        {
            yield return (kind, Enumerable.Range(0, scenes.Count).Where(i => scenes[i].StartsWith("Endless", StringComparison.Ordinal) == generated).ToList());
        }
    }

    /// <summary>The mean over <paramref name="rows"/> of the warm passes (the first pass builds templates and waits for the compiler).</summary>
    private static double WarmMean<T>(List<int> rows, T[,] values) where T : struct, IConvertible
    {
        int passes = values.GetLength(1), firstWarm = passes > 1 ? 1 : 0;
        return rows.Average(i => Enumerable.Range(firstWarm, passes - firstWarm).Average(p => values[i, p].ToDouble(CultureInfo.InvariantCulture)));
    }

    /// <summary>The warm passes' means (the first pass builds templates and waits for the compiler), shipped and generated apart, and what the loads allocated.</summary>
    private static void PrintSummary(List<string> scenes, double[,] loads, long[,] allocated, int[] collections, TimeSpan paused)
    {
        int passes = loads.GetLength(1);
        foreach (var (kind, rows) in Kinds(scenes))
        {
            var perPass = Enumerable.Range(0, passes).Select(p => rows.Average(i => loads[i, p]).ToString("F1", CultureInfo.InvariantCulture));
            Console.WriteLine($"{kind,-9} mean ms per pass: {string.Join(" ", perPass)}; warm passes {WarmMean(rows, loads):F1} ms, {WarmMean(rows, allocated) / (1024.0 * 1024.0):F2} MB allocated a load");
        }
        Console.WriteLine($"collections during the loads: gen0 {collections[0]}, gen1 {collections[1]}, gen2 {collections[2]}, {paused.TotalMilliseconds / loads.Length:F1} ms paused a load");
    }
}
