using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// The stress level played headless at half, the shipped and double its enemy counts: seven squad
/// soldiers and the leader against 30 gun leaders with 60 soldiers (15/30 and 60/120 beside), every
/// gun on both sides made quick with slow bullets so that about 200 are in flight. For each size it
/// measures, with <see cref="Steady"/> (at least 2 s of warm-up), the simulation alone and the
/// simulation with the draw list collected, and the bytes allocated per frame.
/// </summary>
public sealed class StressBenchmark : IBenchmark
{
    // Slow bullets keep many in the air; tiny damage keeps both sides standing.
    private static readonly WeaponSettings QuickGun = new() { Damage = 0.001f, FireRate = 0.05f, BulletSpeed = 8f, BulletPerShot = 1 };
    private const int SetUpFrames = 360;
    private const double TargetMicroseconds = 0.02 * 1e6 / 60;

    public string Name => "stress";

    public string Description => "the stress level: 7 soldiers, 30 gun leaders, 60 enemy soldiers, ~200 bullets, at 0.5x/1x/2x [--frames N] [--write-scene]";

    public int Run(string[] args)
    {
        int measured = 600;
        var shipped = Path.Combine(BenchEngines.ContentFolder, ContentFolder.ScenesFolder, StressScene.Name + ".json");
        if (args is ["--write-scene"])
        {
            File.WriteAllText(shipped, StressScene.Json(StressScene.Leaders));
            Console.WriteLine($"stress: wrote {shipped}");
            return 0;
        }
        if (args.Length > 0 && (args.Length != 2 || args[0] != "--frames" || !int.TryParse(args[1], out measured) || measured <= 0))
        {
            Console.Error.WriteLine($"stress: '{string.Join(' ', args)}' is not an option; use --frames N with N a positive count, or --write-scene");
            return 2;
        }
        if (!File.Exists(shipped) || File.ReadAllText(shipped) != StressScene.Json(StressScene.Leaders))
        {
            Console.Error.WriteLine($"stress: {shipped} is not the level this benchmark plays; write it again with `-- stress --write-scene`");
            return 2;
        }
        Console.WriteLine($"stress: {measured} frames per figure at 60 Hz; target: simulation within 2 % of a frame ({TargetMicroseconds:0} us)");
        foreach (int leaders in new[] { StressScene.Leaders / 2, StressScene.Leaders, StressScene.Leaders * 2 })
        {
            using var content = new ContentCopy(leaders);
            using var engine = BenchEngines.WithScenes(content.Folder);
            RunOne(engine, leaders, measured);
        }
        return 0;
    }

    private static void RunOne(Engine engine, int leaders, int measured)
    {
        engine.Scenes.LoadImmediately(StressScene.Name);
        var frames = new FrameDriver(engine);
        frames.Run(1);
        var weapons = new List<Weapon>();
        engine.FindAll(weapons);
        foreach (var weapon in weapons) weapon.CurrentWeaponSetting = QuickGun;
        frames.Run(SetUpFrames);
        var warmUp = TimeSpan.FromSeconds(2);
        var simulation = Steady.Run(frames.Simulate, measured, warmUp);
        var drawn = Steady.Run(frames.Step, measured, warmUp);
        var bullets = new List<Bullet>();
        engine.FindAll(bullets);
        var joined = new List<EnemySoldier>();
        engine.FindAll(joined);
        Console.WriteLine($"  {leaders} gun leaders, {joined.Count} enemy soldiers ({joined.Count(s => s.IsJoined)} gathered), " +
            $"{engine.Instance<Player>()?.SoldiersList.Count} squad soldiers, {bullets.Count(b => b.IsActiveAndEnabled)} bullets in flight, " +
            $"after {SetUpFrames} frames of set-up");
        Console.WriteLine($"    simulation: {simulation.Median / TargetMicroseconds * 100:0} % of the target");
        simulation.Print("simulation");
        Console.WriteLine($"    with the draw list: {frames.Frame.Meshes.Count} meshes");
        drawn.Print("with draw list");
    }

    /// <summary>The shipped templates, weapons and layers in a folder of its own, beside a stress level of the size asked.</summary>
    private sealed class ContentCopy : IDisposable
    {
        public ContentCopy(int leaders)
        {
            Folder = Directory.CreateTempSubdirectory("squadtrail-stress-").FullName;
            var shipped = BenchEngines.ContentFolder;
            File.Copy(Path.Combine(shipped, PhysicsLayersFile.FileName), Path.Combine(Folder, PhysicsLayersFile.FileName));
            foreach (var sub in new[] { ContentFolder.TemplatesFolder, "weapons" })
            {
                var to = Directory.CreateDirectory(Path.Combine(Folder, sub)).FullName;
                foreach (var file in Directory.GetFiles(Path.Combine(shipped, sub), "*.json")) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
            var scenes = Directory.CreateDirectory(Path.Combine(Folder, ContentFolder.ScenesFolder)).FullName;
            File.WriteAllText(Path.Combine(scenes, StressScene.Name + ".json"), StressScene.Json(leaders));
        }

        public string Folder { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
