using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// The squad's fire at its busiest, headless with the draw list collected each frame: the shipped
/// RangeBench scene (a leader and seven soldiers with automatic rifles, thirty sturdy targets that
/// the search lists and casts rays at, walls in the way) with every rifle made quicker and its
/// bullets slower, so that about 200 bullets are in flight. It warms up and measures with
/// <see cref="Steady"/> (at least 2 s), then plays
/// 60 s of game time and prints the bullets in flight and the bullet copies the pool has made every
/// 10 s: a flat count means bullets are reused, not made anew.
/// </summary>
public sealed class CombatBenchmark : IBenchmark
{
    // A shot every 0.05 s at 15 units a second: with the nearest target about 24 units off, each rifle keeps about 25 shots in the air.
    private static readonly WeaponSettings QuickRifle = new() { Damage = 0.01f, FireRate = 0.05f, BulletSpeed = 15f, BulletPerShot = 1 };

    private const int SetUpFrames = 300;
    private const int SampleSeconds = 10;
    private const int PlaySeconds = 60;

    public string Name => "combat";

    public string Description => "a squad of 8 rifles firing at 30 targets past walls, about 200 bullets in flight [--frames N]";

    public int Run(string[] args)
    {
        int measured = 600;
        if (args.Length > 0 && (args.Length != 2 || args[0] != "--frames" || !int.TryParse(args[1], out measured) || measured <= 0))
        {
            Console.Error.WriteLine($"combat: '{string.Join(' ', args)}' is not an option; use --frames N with N a positive count");
            return 2;
        }
        using var engine = BenchEngines.WithScenes();
        engine.Scenes.LoadImmediately("RangeBench");
        var frames = new FrameDriver(engine);
        frames.Run(1);
        var weapons = new List<Weapon>();
        engine.FindAll(weapons);
        foreach (var weapon in weapons) weapon.CurrentWeaponSetting = QuickRifle;

        // The soldiers join and the leader walks up to the line before anything is measured.
        frames.Run(SetUpFrames);
        var count = new BulletCount(engine);
        var figures = Steady.Run(frames.Step, measured, TimeSpan.FromSeconds(2));
        count.Take();
        Console.WriteLine($"combat: {engine.Instance<Player>()?.SoldiersList.Count} soldiers and the leader, {engine.Instance<PlayerSearchSphere>()?.ActiveEnemyList.Count} targets listed, " +
            $"after {SetUpFrames} frames of set-up, {count.InFlight} bullets in flight, {frames.Frame.Meshes.Count} meshes drawn");
        figures.Print("combat");

        Console.WriteLine($"  over {PlaySeconds} s of game time (bullets in flight / bullet copies made):");
        var line = new System.Text.StringBuilder("   ");
        for (int second = 0; second <= PlaySeconds; second += SampleSeconds)
        {
            if (second > 0) frames.Run((int)(SampleSeconds / FrameDriver.FrameDelta));
            count.Take();
            line.Append(System.Globalization.CultureInfo.InvariantCulture, $" {second} s: {count.InFlight}/{count.Copies}");
        }
        Console.WriteLine(line);
        return 0;
    }

    /// <summary>Counts the player's bullets: those flying, and every copy the pool holds, flying or put back.</summary>
    private sealed class BulletCount(Engine engine)
    {
        private readonly List<Bullet> _bullets = new();

        public int InFlight { get; private set; }

        public int Copies { get; private set; }

        public void Take()
        {
            _bullets.Clear();
            engine.FindAll(_bullets);
            Copies = _bullets.Count;
            InFlight = _bullets.Count(b => b.IsActiveAndEnabled);
        }
    }
}
