using System.Numerics;
using System.Runtime.CompilerServices;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Game.Combat;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Squad;

/// <summary>
/// A bare squad: a leader, the fire control with four guns, a detection that only holds the target
/// a test gives it, and soldiers built from a small template (four guns of their own, a join trigger,
/// a body trigger, a health bar), and the shipped sound manager playing into <see cref="Audio"/>. Every volley's bullet notes where and when it left the muzzle
/// (<see cref="Shots"/>); a gun's muzzle is its own object. Without bullets the guns only keep their
/// fire-rate clocks and schedule their volleys.
/// </summary>
internal sealed class SquadScene : IDisposable
{
    private static readonly string[] Kinds = ["Pistol", "Shotgun", "Semi", "Auto"];
    private int _soldiers;

    public SquadScene(float leaderFireRate = 1f, float soldierFireRate = 0f, bool bullets = true)
    {
        Game = new TestGame(audio: Audio);
        Game.FrameDelta = 1f / 240f;
        WeaponRange.CopyShipped(Game, "SoundManager");
        WeaponRange.WriteKinds(Game);
        Game.WriteTemplate("TestHitFx", """{ "name": "TestHitFx" }""");
        Game.WriteTemplate("TestBullet", """{ "components": [ { "type": "Bullet" }, { "type": "ShotLog" } ] }""");
        Game.WriteTemplate("SquadGun", Gun(soldierFireRate, bullets));
        Game.WriteTemplate("FireControlGun", Gun(leaderFireRate, bullets));
        Game.WriteTemplate("TestSoldier", """
            { "name": "TestSoldier", "layer": "Squad",
              "components": [
                { "type": "Soldier", "_joinCollider": ".#SphereCollider", "_soldierAnimator": "./Model",
                  "_weaponCollection": ["./Guns/Pistol", "./Guns/Shotgun", "./Guns/Semi", "./Guns/Auto"],
                  "MyWeapon": "./Guns/Pistol", "_healthbarCanvas": "./Bar", "_healthFiller": "./Bar/Fill",
                  "_tiedUpFx": "./Tied", "_untiedUpFx": "./Untied", "_inSnakeFx": "./Ring", "_bulletFx": "template:TestHitFx" },
                { "type": "SphereCollider", "IsTrigger": true, "Center": [0, 1, 0], "Radius": 1 },
                { "type": "CapsuleCollider", "IsTrigger": true, "Center": [0, 0.9, 0], "Radius": 0.3, "Height": 1.8 } ],
              "children": [
                { "name": "Model", "components": [ { "type": "Animator" } ] },
                { "name": "Guns", "children": [
                  { "template": "SquadGun", "name": "Pistol", "active": false },
                  { "template": "SquadGun", "name": "Shotgun", "active": false, "components": [ { "type": "Weapon", "Type": "Shotgun" } ] },
                  { "template": "SquadGun", "name": "Semi", "active": false, "components": [ { "type": "Weapon", "Type": "Semi" } ] },
                  { "template": "SquadGun", "name": "Auto", "active": false, "components": [ { "type": "Weapon", "Type": "Auto" } ] } ] },
                { "name": "Bar", "position": [0, 2, 0], "components": [ { "type": "Canvas", "Mode": "WorldSpace" } ],
                  "children": [ { "name": "Fill", "components": [ { "type": "UIImage", "RaycastTarget": false } ] } ] },
                { "name": "Tied" }, { "name": "Untied", "active": false }, { "name": "Ring" } ] }
            """);
        var guns = string.Join(", ", Kinds.Select(k =>
            $$"""{ "template": "FireControlGun", "name": "{{k}}", "active": false, "components": [ { "type": "Weapon", "Type": "{{k}}" } ] }"""));
        Game.LoadSceneJson($$"""
            { "objects": [
              { "name": "Leader", "tag": "Player", "layer": "Leader", "position": [0, 0, 0],
                "components": [
                  { "type": "Player", "_movementSpeed": 300, "_rigidbody": ".", "_playerModel": "./Model", "_playerAnimator": "./Model" },
                  { "type": "Rigidbody", "UseGravity": false, "FreezeRotation": true },
                  { "type": "CapsuleCollider", "Center": [0, 0.9, 0], "Radius": 0.35, "Height": 1.8 } ],
                "children": [ { "name": "Model", "components": [ { "type": "Animator" } ] } ] },
              { "name": "FireControl", "components": [ { "type": "ShotSystem", "StartWeapon": "Pistol",
                  "_weaponCollection": ["FireControl/Pistol", "FireControl/Shotgun", "FireControl/Semi", "FireControl/Auto"] } ],
                "children": [ {{guns}} ] },
              { "name": "Searcher", "components": [ { "type": "EnemiesSearcher" } ] },
              { "name": "Target", "tag": "Enemy", "position": [0, 0, 12] },
              { "template": "SoundManager" }
            ] }
            """);
        Game.Step();
        // The target is the test's to give; the detection's own search would clear it.
        Searcher.StopSearchMode();
        Searcher.ClosestEnemy = null;
    }

    public TestGame Game { get; }

    public RecordingAudio Audio { get; } = new();

    public Player Leader => Game.Instance<Player>()!;

    public ShotSystem FireControl => Game.Instance<ShotSystem>()!;

    public EnemiesSearcher Searcher => Game.Instance<EnemiesSearcher>()!;

    public GameObject Target => Game.Find("Target");

    public List<Soldier> Squad => Leader.SoldiersList;

    /// <summary>Every bullet spawned so far: the game time and the muzzle it left.</summary>
    public List<(double Time, Vector3 Muzzle)> Shots => ShotLog.Of(Game.Engine);

    /// <summary>A tied-up soldier, past its first frame.</summary>
    public Soldier AddSoldier(Vector3 at)
    {
        var template = Game.Library.GetTemplate(Game.Engine, "TestSoldier");
        var copy = Game.Engine.Instantiate(template, at, Quaternion.Identity);
        copy.Name = "Soldier" + _soldiers++;
        Game.Step();
        return copy.GetComponent<Soldier>()!;
    }

    /// <summary>Soldiers that have joined at once, in order, far from the leader so nothing touches.</summary>
    public Soldier[] AddSquad(int count)
    {
        var soldiers = new Soldier[count];
        for (int i = 0; i < count; i++)
        {
            soldiers[i] = AddSoldier(new Vector3(-20f - 3f * i, 0f, 0f));
            soldiers[i].JoinTeam();
        }
        return soldiers;
    }

    /// <summary>An enemy bullet, as an enemy weapon fires it, where it enters whatever is there at the next physics step.</summary>
    public GameObject EnemyBullet(float damage, Vector3 at)
    {
        var bullet = Game.Create("EnemyBullet");
        bullet.Tag = "EnemyBullet";
        bullet.LayerName = "EnemyBullet";
        bullet.Transform.Position = at;
        bullet.AddComponent<SphereCollider>().IsTrigger = true;
        bullet.AddComponent<Bullet>().Damage = damage;
        return bullet;
    }

    /// <summary>Hit effects out of the pool now.</summary>
    public int HitFxShown => Game.Engine.RootObjects.Count(o => o.Name == "TestHitFx" && o.ActiveSelf);

    /// <summary>Puts the leader's body at a point; the physics moves it there at the next step.</summary>
    public void MoveLeaderTo(Vector3 at) => Leader.Transform.Position = at;

    /// <summary>Reports the target and waits out the fire control's first 0.5 s.</summary>
    public void AimAtTarget()
    {
        Searcher.ClosestEnemy = Target;
        Game.StepSeconds(ShotSystem.FirstShotDelay + 0.01f);
    }

    /// <summary>The kind the fire control's gun of that name carries.</summary>
    public WeaponKind Kind(string name) => Game.Find("FireControl/" + name).GetComponent<Weapon>()!.Type!;

    public static GameObject Shown(GameObject[] models) => models.Single(m => m.ActiveSelf);

    public void Dispose() => Game.Dispose();

    private static string Gun(float fireRate, bool bullets) => $$"""
        { "components": [ { "type": "Weapon", "Type": "Pistol", "_bulletSpawnPoint": ".", "_bulletTemplate": {{(bullets ? "\"template:TestBullet\"" : "null")}},
            "CurrentWeaponSetting": { "Damage": 1, "FireRate": {{fireRate}}, "BulletSpeed": 30, "BulletPerShot": 1 } } ] }
        """;
}

/// <summary>Notes each spawn of the bullet it sits on, in the list of its own engine (tests run side by side).</summary>
public sealed class ShotLog : Behaviour
{
    private static readonly ConditionalWeakTable<Engine, List<(double Time, Vector3 Muzzle)>> ByEngine = new();

    private List<(double Time, Vector3 Muzzle)> _shots = null!;

    /// <summary>Every bullet spawned so far in <paramref name="engine"/>: the game time and the muzzle it left.</summary>
    public static List<(double Time, Vector3 Muzzle)> Of(Engine engine) => ByEngine.GetOrCreateValue(engine);

    protected internal override void OnCreate() => _shots = Of(Engine);

    protected internal override void OnSpawn() => _shots.Add((Engine.Time.TimeExact, Transform.Position));
}
