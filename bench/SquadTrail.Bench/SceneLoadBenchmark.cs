using System.Diagnostics;
using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// What a level start costs the main thread headless: the twelve shipped levels and a few generated
/// ones loaded one after another in one engine, as a player meets them, for several passes; the
/// later passes are the warm ones (templates built, code optimised). Each load is the step that
/// builds the scene (unload, pool warm-up, build, bodies into the physics, first enables); every
/// other pass builds the scene ahead first, as the window does, and shows what its load step keeps. Headless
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
        for (int level = LevelGenerator.LastDesigned + 1; level <= LevelGenerator.LastDesigned + 6; level++) scenes.Add(ProvenLevels.Register(content, level, 0));
        var loads = new double[scenes.Count, passes];
        var ahead = new double[scenes.Count, passes];
        var steps = new double[scenes.Count, passes];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < scenes.Count; i++)
            {
                // Odd passes build ahead as the window does, in slices, then time the step that loads.
                bool staged = pass % 2 == 1;
                long started = Stopwatch.GetTimestamp();
                engine.Scenes.Load(scenes[i]);
                while (staged && !engine.Scenes.StageRequestedLoad(Slice)) { }
                long stepped = Stopwatch.GetTimestamp();
                engine.Step(1f / 60f);
                loads[i, pass] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                ahead[i, pass] = staged ? Stopwatch.GetElapsedTime(started, stepped).TotalMilliseconds : double.NaN;
                steps[i, pass] = Stopwatch.GetElapsedTime(stepped).TotalMilliseconds;
            }
        }
        Console.WriteLine("In one go: the whole load in its step. Ahead: built in 4 ms slices before the step (as the window does), then the step that loads.");
        Console.WriteLine("| Scene | " + string.Join(" | ", Enumerable.Range(0, passes).Select(p => p % 2 == 0 ? $"pass {p + 1}: in one go, ms" : $"pass {p + 1}: ahead + load step, ms")) + " |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---:|", passes)));
        for (int i = 0; i < scenes.Count; i++)
        {
            var row = Enumerable.Range(0, passes).Select(p => p % 2 == 0
                ? loads[i, p].ToString("F1", CultureInfo.InvariantCulture)
                : string.Create(CultureInfo.InvariantCulture, $"{ahead[i, p]:F1} + {steps[i, p]:F1}"));
            Console.WriteLine($"| {scenes[i]} | {string.Join(" | ", row)} |");
        }
        return 0;
    }
}
