using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// Plays the stress level of one size headless and prints one line: the simulation's time per
/// frame (median and range of <see cref="Steady"/>'s blocks) and the enemies it held. Run by the
/// stress benchmark, once per size and build: `--leaders N --frames N`.
/// </summary>
public static class StressProbe
{
    /// <summary>The start of the one line of figures, as the stress benchmark reads it.</summary>
    private const string LinePrefix = "stress-probe ";

    // Slow bullets keep many in the air; tiny damage keeps both sides standing.
    private static readonly WeaponSettings QuickGun = new() { Damage = 0.001f, FireRate = 0.05f, BulletSpeed = 8f, BulletPerShot = 1 };
    private const int SetUpFrames = 360;

    public static int Main(string[] args)
    {
        if (args is not ["--leaders", var leadersText, "--frames", var framesText]
            || !int.TryParse(leadersText, CultureInfo.InvariantCulture, out int leaders) || leaders <= 0
            || !int.TryParse(framesText, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
        {
            Console.Error.WriteLine($"stress probe: '{string.Join(' ', args)}' is not '--leaders N --frames N' with N positive counts");
            return 2;
        }
        using var content = new StressContent(leaders);
        using var engine = BenchEngines.WithScenes(content.Folder);
        engine.Scenes.LoadImmediately(StressScene.Name);
        var driver = new FrameDriver(engine);
        driver.Run(1);
        var weapons = new List<Weapon>();
        engine.FindAll(weapons);
        foreach (var weapon in weapons) weapon.CurrentWeaponSetting = QuickGun;
        driver.Run(SetUpFrames);
        var simulation = Steady.Run(driver.Simulate, frames, TimeSpan.FromSeconds(2));
        var soldiers = new List<EnemySoldier>();
        engine.FindAll(soldiers);
        var bullets = new List<Bullet>();
        engine.FindAll(bullets);
        int enemies = leaders + soldiers.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix}leaders={leaders} enemies={enemies} bullets={bullets.Count(b => b.IsActiveAndEnabled)} median={simulation.Median:F1} fastest={simulation.Fastest:F1} slowest={simulation.Slowest:F1} settled={simulation.Settled}"));
        return 0;
    }
}

/// <summary>The shipped templates, weapons and layers in a folder of its own, beside a stress level of the size asked.</summary>
internal sealed class StressContent : IDisposable
{
    public StressContent(int leaders)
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
