using System.Globalization;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Combat;

/// <summary>
/// A small range for weapon tests: a gun at (0, 1, 0) facing +z with its muzzle half a unit ahead,
/// its settings in content/weapons/Test.json, bullets that never run out of range, a target 20
/// units ahead, ground under it all and a sound manager with the game's clips.
/// </summary>
internal sealed class WeaponRange : IDisposable
{
    /// <summary>
    /// The scene below spells this name out as "template:Shot", so both have to change together.
    /// </summary>
    public const string BulletTemplate = "Shot";

    /// <summary>The four guns the game ships, by the names of their files.</summary>
    public static readonly string[] ShippedKinds = ["Pistol", "Shotgun", "Semi", "Auto"];

    public WeaponRange(string settingsJson, float frame = 1f / 60f, string extraObjects = "", IAudioOutput? audio = null, int seed = 1)
    {
        Game = new TestGame(seed: seed, audio: audio) { FrameDelta = frame };
        WriteSettings(Game, "Test", settingsJson);
        WriteKinds(Game);
        Game.WriteTemplate(BulletTemplate, """
            { "tag": "Bullet", "layer": "PlayerBullet",
              "components": [ { "type": "Bullet", "_range": 1000 }, { "type": "SphereCollider", "IsTrigger": true, "Radius": 0.12 } ] }
            """);
        Game.WriteTemplate("EnemyShot", """
            { "tag": "EnemyBullet", "layer": "EnemyBullet",
              "components": [ { "type": "Bullet", "_range": 1000 }, { "type": "SphereCollider", "IsTrigger": true, "Radius": 0.12 } ] }
            """);
        CopyShipped(Game, "SoundManager");
        Game.LoadSceneJson($$"""
            { "objects": [
              { "name": "Gun", "position": [0, 1, 0],
                "components": [ { "type": "Weapon", "Type": "Pistol", "CurrentWeaponSetting": "Test", "_bulletSpawnPoint": "Gun/Muzzle",
                  "_bulletTemplate": "template:Shot", "_enemyBulletTemplate": "template:EnemyShot",
                  "_physicModelRb": "Gun/Model", "_physicModelCollider": "Gun/Model" } ],
                "children": [
                  { "name": "Muzzle", "position": [0, 0, 0.5] },
                  { "name": "Model", "layer": "Ragdoll", "components": [
                    { "type": "Rigidbody", "IsKinematic": true, "UseGravity": false, "Mass": 0.5 },
                    { "type": "BoxCollider", "Size": [0.1, 0.2, 0.4] } ] } ] },
              { "name": "Target", "position": [0, 1, 20] },
              { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [200, 1, 200] } ] },
              { "template": "SoundManager" },
              {{extraObjects}}
            ] }
            """);
        Game.Step();
    }

    public TestGame Game { get; }

    public Weapon Weapon => Game.Find("Gun").GetComponent<Weapon>()!;

    public Transform Target => Game.Find("Target").Transform;

    /// <summary>
    /// The object the pool files its copies under; tests pass it to FreeCount to see whether a
    /// bullet has come back.
    /// </summary>
    public GameObject Template => Game.Library.GetTemplate(Game.Engine, BulletTemplate);

    /// <summary>The player-side bullets in flight.</summary>
    public List<Bullet> LiveBullets() =>
        Game.Engine.RootObjects.Where(o => o.ActiveSelf && o.CompareTag("Bullet")).Select(o => o.GetComponent<Bullet>()!).ToList();

    /// <summary>
    /// The file name is what a weapon's CurrentWeaponSetting refers to, so this must run before the
    /// scene is loaded. An existing file is replaced, and the text is written unchecked, which lets
    /// tests supply broken settings.
    /// </summary>
    public static void WriteSettings(TestGame game, string name, string json)
    {
        var folder = Path.Combine(game.ContentFolder, "weapons");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name + ".json"), json);
    }

    /// <summary>
    /// The shipped kinds by their names and with their clips, but without models: a test that needs
    /// kinds beside guns and pick-ups of its own.
    /// </summary>
    public static void WriteKinds(TestGame game)
    {
        foreach (var kind in ShippedKinds)
        {
            WriteSettings(game, kind, $$"""
                { "ShotSounds": ["Shot.{{kind}}.0", "Shot.{{kind}}.1", "Shot.{{kind}}.2"], "EnemyShotSound": "EnemyShot.{{kind}}", "PickUpSound": "PickUp.{{kind}}" }
                """);
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point: where a comma is used, a rate of 0.3 would
    /// become 0,3 and break the JSON. The doubled braces come out as single ones.
    /// </summary>
    public static string Settings(float damage, float fireRate, float bulletSpeed, int bulletPerShot) => string.Format(CultureInfo.InvariantCulture,
        "{{ \"Damage\": {0}, \"FireRate\": {1}, \"BulletSpeed\": {2}, \"BulletPerShot\": {3} }}", damage, fireRate, bulletSpeed, bulletPerShot);

    /// <summary>Copies shipped templates into the game's own content folder.</summary>
    public static void CopyShipped(TestGame game, params string[] templates)
    {
        foreach (var name in templates)
        {
            // Read from the repository's content folder; a name with no file there throws, which
            // fails the test at once.
            var from = Path.Combine(TestGame.RepositoryContentFolder, ContentFolder.TemplatesFolder, name + ".json");
            game.WriteTemplate(name, File.ReadAllText(from));
        }
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Keeps the names of the clips played, in order.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    public List<string> Played { get; } = new();

    /// <summary>
    /// Only the name is kept; the volume plays no part in the tests.
    /// </summary>
    public void Play(AudioClip clip, float volume) => Played.Add(clip.Name);
}

/// <summary>Counts the player's bullets that enter its object's trigger.</summary>
public sealed class BulletCounter : Behaviour
{
    public int Hits;

    protected internal override void OnContactEnter(Collider other)
    {
        // Enemy shots carry the tag EnemyBullet and are not counted. A bullet that leaves and
        // enters again counts twice.
        if (other.GameObject.CompareTag("Bullet")) Hits++;
    }
}
