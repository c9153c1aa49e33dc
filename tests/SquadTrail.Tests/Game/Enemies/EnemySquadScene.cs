using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Game.Combat;
using SquadTrail.Tests.Game.Squad;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Enemies;

/// <summary>
/// The player's leader, a level controller, a detection whose target the test sets, walkable ground, two enemy leaders ("Red" with an automatic rifle and
/// "Blue" with a shotgun, each with its fire control and four guns) far to the side, and enemy
/// soldiers built from a small template; the leaders' agents do not move (four guns, a body trigger, a health bar, a one-limb ragdoll).
/// Every enemy gun fires bullets that note where and when they left (<see cref="Shots"/>); a gun's
/// muzzle is its own object. A test walks a leader into a soldier by moving it there.
/// </summary>
internal sealed class EnemySquadScene : IDisposable
{
    private static readonly string[] Kinds = ["Pistol", "Shotgun", "Semi", "Auto"];
    private int _soldiers;

    public EnemySquadScene(float leaderFireRate = 1f, float soldierFireRate = 0f)
    {
        Game = new TestGame();
        Game.FrameDelta = 1f / 240f;
        WeaponRange.WriteKinds(Game);
        Game.WriteTemplate("TestHitFx", """{ "name": "TestHitFx" }""");
        Game.WriteTemplate("TestBlood", """{ "name": "TestBlood", "components": [ { "type": "ParticleEffect", "Capacity": 4 } ] }""");
        Game.WriteTemplate("TestBullet", """{ "components": [ { "type": "Bullet" }, { "type": "ShotLog" } ] }""");
        Game.WriteTemplate("SoldierGun", Gun(soldierFireRate));
        Game.WriteTemplate("LeaderGun", Gun(leaderFireRate));
        Game.WriteTemplate("TestEnemySoldier", """
            { "name": "TestEnemySoldier", "tag": "EnemySoldier", "layer": "EnemySoldier",
              "components": [
                { "type": "EnemySoldier", "_soldierAnimator": "./Model", "_bulletFx": "template:TestHitFx", "_bloodTemplate": "template:TestBlood",
                  "_weaponCollection": ["./Guns/Pistol", "./Guns/Shotgun", "./Guns/Semi", "./Guns/Auto"],
                  "MyWeapon": "./Guns/Pistol", "_healthbarCanvas": "./Bar", "_healthFiller": "./Bar/Fill", "_ragdoll": "./Model" },
                { "type": "DeathLook", "_snakeFx": "./Ring", "_meshedToPaint": ["./Model/Limb"], "_deathMaterial": { "Name": "Dead", "Color": "#3A3E47" } },
                { "type": "CapsuleCollider", "IsTrigger": true, "Center": [0, 0.9, 0], "Radius": 0.4, "Height": 1.8 } ],
              "children": [
                { "name": "Model", "components": [ { "type": "Animator" }, { "type": "Ragdoll", "Bodies": ["./Limb"], "Colliders": ["./Limb"] } ],
                  "children": [ { "name": "Limb", "layer": "Ragdoll", "position": [0, 1, 0], "components": [
                    { "type": "MeshRenderer", "Mesh": "Box" },
                    { "type": "Rigidbody", "IsKinematic": true, "UseGravity": false },
                    { "type": "BoxCollider", "Enabled": false, "Size": [0.3, 0.3, 0.3] } ] } ] },
                { "name": "Guns", "children": [
                  { "template": "SoldierGun", "name": "Pistol", "active": true },
                  { "template": "SoldierGun", "name": "Shotgun", "active": false, "components": [ { "type": "Weapon", "Type": "Shotgun" } ] },
                  { "template": "SoldierGun", "name": "Semi", "active": false, "components": [ { "type": "Weapon", "Type": "Semi" } ] },
                  { "template": "SoldierGun", "name": "Auto", "active": false, "components": [ { "type": "Weapon", "Type": "Auto" } ] } ] },
                { "name": "Bar", "position": [0, 2, 0], "components": [ { "type": "Canvas", "Mode": "WorldSpace" } ],
                  "children": [ { "name": "Fill", "components": [ { "type": "UIImage", "RaycastTarget": false } ] } ] },
                { "name": "Ring" } ] }
            """);
        Game.LoadSceneJson($$"""
            { "objects": [
              { "name": "Leader", "tag": "Player", "layer": "Leader", "position": [0, 0, 0],
                "components": [
                  { "type": "Player", "_movementSpeed": 300, "_rigidbody": ".", "_playerModel": "./Model", "_playerAnimator": "./Model" },
                  { "type": "Rigidbody", "UseGravity": false, "FreezeRotation": true },
                  { "type": "CapsuleCollider", "Center": [0, 0.9, 0], "Radius": 0.35, "Height": 1.8 } ],
                "children": [ { "name": "Model", "components": [ { "type": "Animator" } ] } ] },
              { "name": "Controller", "components": [ { "type": "GameController" } ] },
              { "name": "Ground", "components": [ { "type": "NavSurface", "Size": [200, 1, 200] } ] },
              { "name": "Searcher", "components": [ { "type": "EnemiesSearcher" } ] },
              {{EnemyLeader("Red", "Auto", -40f)}},
              {{EnemyLeader("Blue", "Shotgun", 40f)}}
            ] }
            """);
        Game.Step();
        // The target is the test's to give; the detection's own search would change it.
        Searcher.StopSearchMode();
        Searcher.ClosestEnemy = null;
    }

    public TestGame Game { get; }

    public EnemiesSearcher Searcher => Game.Instance<EnemiesSearcher>()!;

    public Player Player => Game.Instance<Player>()!;

    public Enemy Red => Game.Find("Red").GetComponent<Enemy>()!;

    public Enemy Blue => Game.Find("Blue").GetComponent<Enemy>()!;

    public int Kills => Game.Instance<GameController>()!.EnemyCount;

    /// <summary>Every enemy bullet spawned so far: the game time and the muzzle it left.</summary>
    public List<(double Time, Vector3 Muzzle)> Shots => ShotLog.Of(Game.Engine);

    /// <summary>A standing soldier, past its first frame.</summary>
    public EnemySoldier AddSoldier(Vector3 at)
    {
        var template = Game.Library.GetTemplate(Game.Engine, "TestEnemySoldier");
        var copy = Game.Engine.Instantiate(template, at, Quaternion.Identity);
        copy.Name = "EnemySoldier" + _soldiers++;
        Game.Step();
        return copy.GetComponent<EnemySoldier>()!;
    }

    /// <summary>Walks <paramref name="leader"/> into the soldier and waits until it has joined.</summary>
    public void Gather(Enemy leader, EnemySoldier soldier)
    {
        leader.Transform.Position = soldier.Transform.Position;
        Game.StepSeconds(EnemySoldier.JoinWait + 0.05f);
    }

    /// <summary>Soldiers of <paramref name="leader"/>'s squad at once, in order, spaced out along x.</summary>
    public EnemySoldier[] AddSquad(Enemy leader, int count)
    {
        var soldiers = new EnemySoldier[count];
        for (int i = 0; i < count; i++)
        {
            soldiers[i] = AddSoldier(new Vector3(-20f - 3f * i, 0f, 20f));
            Gather(leader, soldiers[i]);
        }
        return soldiers;
    }

    /// <summary>A bullet of the player's side where it enters whatever is there at the next physics step.</summary>
    public GameObject PlayerBullet(float damage, Vector3 at)
    {
        var bullet = Game.Create("PlayerBullet");
        bullet.Tag = "Bullet";
        bullet.LayerName = "PlayerBullet";
        bullet.Transform.Position = at + new Vector3(0f, 1f, 0f);
        bullet.AddComponent<SphereCollider>().IsTrigger = true;
        bullet.AddComponent<Bullet>().Damage = damage;
        return bullet;
    }

    /// <summary>Makes <paramref name="leader"/> the squad's target within its reach, and waits until it engages.</summary>
    public void Engage(Enemy leader)
    {
        Searcher.ClosestEnemy = leader.GameObject;
        Searcher.Transform.Position = leader.Transform.Position + new Vector3(0f, 0f, 3f);
        Game.StepSeconds(Enemy.ShootDelay + 0.02f);
    }

    public static GameObject Shown(IEnumerable<GameObject> models) => models.Single(m => m.ActiveSelf);

    public void Dispose() => Game.Dispose();

    private static string EnemyLeader(string name, string weapon, float x)
    {
        var guns = string.Join(", ", Kinds.Select(k =>
            $$"""{ "template": "LeaderGun", "name": "{{k}}", "active": false, "components": [ { "type": "Weapon", "Type": "{{k}}" } ] }"""));
        // A still agent, so the leader stays wherever a test puts it; its route is the point it starts on.
        return $$"""
            { "name": "{{name}}Point", "position": [{{x}}, 0, -20] },
            { "name": "{{name}}", "tag": "Enemy", "layer": "Enemy", "position": [{{x}}, 0, -20],
              "components": [
                { "type": "Enemy", "MyShotSystem": "{{name}}/FireControl", "_agent": "{{name}}", "_ragdoll": "{{name}}/Model", "_pathPoints": ["{{name}}Point"] },
                { "type": "NavAgent", "Speed": 0 },
                { "type": "CapsuleCollider", "Center": [0, 0.9, 0], "Radius": 0.35, "Height": 1.8 } ],
              "children": [
                { "name": "Model", "components": [ { "type": "Ragdoll", "Bodies": ["{{name}}/Model/Limb"], "Colliders": ["{{name}}/Model/Limb"] } ],
                  "children": [ { "name": "Limb", "layer": "Ragdoll", "position": [0, 1, 0], "components": [
                    { "type": "Rigidbody", "IsKinematic": true, "UseGravity": false },
                    { "type": "BoxCollider", "Enabled": false, "Size": [0.3, 0.3, 0.3] } ] } ] },
                { "name": "FireControl", "components": [ { "type": "EnemyShotSystem", "StartWeapon": "{{weapon}}", "_enemyController": "{{name}}",
                  "_weaponCollection": ["{{name}}/FireControl/Pistol", "{{name}}/FireControl/Shotgun", "{{name}}/FireControl/Semi", "{{name}}/FireControl/Auto"] } ],
                  "children": [ {{guns}} ] } ] }
            """;
    }

    private static string Gun(float fireRate) => $$"""
        { "components": [ { "type": "Weapon", "Type": "Pistol", "_bulletSpawnPoint": ".", "_enemyBulletTemplate": "template:TestBullet",
            "CurrentWeaponSetting": { "Damage": 1, "FireRate": {{fireRate}}, "BulletSpeed": 30, "BulletPerShot": 1 } } ] }
        """;
}
