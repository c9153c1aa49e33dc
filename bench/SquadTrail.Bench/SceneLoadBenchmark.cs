using System.Diagnostics;
using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// What a level start costs the main thread headless: the twelve shipped levels and a few generated
/// ones loaded one after another in one engine, as a player meets them, for several passes; the
/// later passes are the warm ones (templates built, code optimised). Each load is the step that
/// builds the scene (unload, pool warm-up, build, bodies into the physics, first enables). Headless
/// steps of a level nobody plays cost next to nothing, so the figure to hold a load against is the
/// window's steady frame (the levelstart benchmark's): within 1.5x of a 15 to 25 ms frame leaves a
/// load 7 to 12 ms on top of the draw.
/// </summary>
public sealed class SceneLoadBenchmark : IBenchmark
{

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
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < scenes.Count; i++)
            {
                long started = Stopwatch.GetTimestamp();
                engine.Scenes.Load(scenes[i]);
                engine.Step(1f / 60f);
                loads[i, pass] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
        }
        Console.WriteLine("| Scene | " + string.Join(" | ", Enumerable.Range(1, passes).Select(p => $"Load ms, pass {p}")) + " |");
        Console.WriteLine("|---|" + string.Concat(Enumerable.Repeat("---:|", passes)));
        for (int i = 0; i < scenes.Count; i++)
        {
            var row = Enumerable.Range(0, passes).Select(p => loads[i, p].ToString("F1", CultureInfo.InvariantCulture));
            Console.WriteLine($"| {scenes[i]} | {string.Join(" | ", row)} |");
        }
        return 0;
    }
}
