/*
 * Checks how weapon settings and weapon kinds are read from files in weapons/ when a scene names
 * them, and how a bad one stops the load. Most failing cases go through AssertTheLoadStops, which
 * writes weapons/Test.json, loads a scene whose gun names it and examines the SceneFileException.
 * The error has to point both at the scene field that named the file and at the field inside the
 * file. The remaining tests cover sharing of loaded assets and the values of the shipped guns.
 */
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Combat;

public class WeaponSettingsTests
{
    /// <summary>
    /// Used by the tests whose file is missing or unreadable, where no field inside the file can be
    /// named.
    /// </summary>
    private static readonly string Scene = Naming("CurrentWeaponSetting");

    /// <summary>
    /// Each row breaks one rule and keeps its other values acceptable, so the reported field can
    /// only be the broken one. Several sit just past a limit: 81 against a top speed of 80, and 33
    /// or -1 against 0 to 32 bullets.
    /// </summary>
    public static TheoryData<string, string, string> BadSettings => new()
    {
        // the settings file, its field, part of the problem
        { """{ "Damage": 1, "FireRate": -0.1, "BulletSpeed": 20, "BulletPerShot": 1 }""", "FireRate", "0 or more" },
        { """{ "Damage": -1, "FireRate": 0.2, "BulletSpeed": 20, "BulletPerShot": 1 }""", "Damage", "0 or more" },
        { """{ "Damage": 1, "FireRate": 0.2, "BulletSpeed": 0, "BulletPerShot": 1 }""", "BulletSpeed", "above 0" },
        { """{ "Damage": 1, "FireRate": 0.2, "BulletSpeed": 81, "BulletPerShot": 1 }""", "BulletSpeed", "at most 80" },
        { """{ "Damage": 1, "FireRate": 0.2, "BulletSpeed": 20, "BulletPerShot": -1 }""", "BulletPerShot", "0 to 32" },
        { """{ "Damage": 1, "FireRate": 0.2, "BulletSpeed": 20, "BulletPerShot": 33 }""", "BulletPerShot", "0 to 32" },
        { """{ "Damage": 1, "FireRate": 0.2, "BulletSpeed": 20, "BulletPerShot": 1.5 }""", "BulletPerShot", "not a whole number" },
        { """{ "Damage": 1, "FireRate": 0.2, "BulletSpeed": 20, "Rate": 1 }""", "Rate", "no configured field" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void ABadValueStopsTheLoadNamingTheSceneFieldAndTheSettingsFileField(string settings, string field, string problem) =>
        AssertTheLoadStops("CurrentWeaponSetting", settings, field, problem);

    /// <summary>
    /// Rows hold only the keys, and the test adds the braces. 1e39 is valid JSON but exceeds the
    /// largest float, about 3.4e38. In the ShotSounds row the first clip exists and the second does
    /// not, so the error must carry index 1.
    /// </summary>
    public static TheoryData<string, string, string> BadKinds => new()
    {
        // the kind's keys, its field, part of the problem
        { """ "Carried": "NoSuchGun" """, "Carried", "there is no template 'NoSuchGun' (templates/NoSuchGun.json)" },
        { """ "PickUpModel": "../Wall" """, "PickUpModel", "not a plain template name" },
        { """ "PickUpScale": 0 """, "PickUpScale", "above 0" },
        { """ "PickUpScale": 11 """, "PickUpScale", "at most 10" },
        { """ "PickUpScale": 1e39 """, "PickUpScale", "too large" },
        { """ "PickUpRing": "#12345" """, "PickUpRing", "#12345" },
        { """ "ShotSounds": ["Shot.Pistol.0", "Shot.Laser.0"] """, "ShotSounds[1]", "no clip named \"Shot.Laser.0\"" },
        { """ "EnemyShotSound": "Bang" """, "EnemyShotSound", "no clip named \"Bang\"" },
        { """ "PickUpSound": 3 """, "PickUpSound", "a clip name" },
        { """ "BulletPerShot": 40 """, "BulletPerShot", "0 to 32" },
        { """ "Sounds": [] """, "Sounds", "no configured field" },
    };

    /// <summary>
    /// Names the file through Type instead of CurrentWeaponSetting, so the same file name is read
    /// as a kind, with its extra keys for models, colours and sounds.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadKinds))]
    public void ABadValueOfAKindStopsTheLoadNamingTheSceneFieldAndTheKindsFileAndField(string keys, string field, string problem) =>
        AssertTheLoadStops("Type", "{" + keys + "}", field, problem);

    [Theory]
    [InlineData("WeaponPowerUp", "Weapon")]
    [InlineData("ShotSystem", "StartWeapon")]
    [InlineData("EnemyShotSystem", "StartWeapon")]
    public void AKindCarriedAsATemplateWithoutAWeaponStopsTheLoadOfTheSceneThatBringsIt(string component, string field)
    {
        using var game = new TestGame();
        // Wall must really exist in the content folder. Otherwise the load would stop at a missing
        // template and never reach the check for a Weapon.
        WeaponRange.CopyShipped(game, "Wall");
        WeaponRange.WriteSettings(game, "Test", """{ "Carried": "Wall" }""");

        var error = Assert.Throws<SceneFileException>(() => game.LoadSceneJson($$"""
            { "objects": [ { "name": "Holder", "components": [ { "type": "{{component}}", "{{field}}": "Test" } ] } ] }
            """, "Broken"));
        Assert.Equal(("scenes/Broken.json", "Holder", $"{component}.{field}"), (error.File, error.ObjectPath, error.Field));
        Assert.Contains("weapons/Test.json, field 'Carried': the template 'Wall' has no Weapon", error.Message);
        // The failed load must leave nothing behind, not even the Holder object.
        Assert.Empty(game.Engine.RootObjects);
    }

    /// <summary>
    /// Type takes only a name, unlike CurrentWeaponSetting, which also accepts an object written in
    /// the scene.
    /// </summary>
    [Fact]
    public void AKindIsNamedByItsFileNotWrittenInPlace()
    {
        using var game = new TestGame();
        var error = Assert.Throws<SceneFileException>(() => game.LoadSceneJson("""
            { "objects": [ { "name": "Gun", "components": [ { "type": "Weapon", "Type": { "Damage": 1 } } ] } ] }
            """, "Broken"));
        Assert.Equal(("Gun", "Weapon.Type"), (error.ObjectPath, error.Field));
        Assert.Contains("the name of a WeaponKind in weapons/", error.Message);
    }

    [Fact]
    public void AnUnknownNameStopsTheLoadAndListsTheKnownOnes()
    {
        using var game = new TestGame();
        // Written in the opposite order to the one expected in the message, so the list of known
        // names has to be sorted.
        WeaponRange.WriteSettings(game, "Pistol", "{}");
        WeaponRange.WriteSettings(game, "Auto", "{}");

        var error = Assert.Throws<SceneFileException>(() => game.LoadSceneJson(Scene, "Broken"));
        Assert.Equal("Weapon.CurrentWeaponSetting", error.Field);
        Assert.Contains("no WeaponSettings named \"Test\" (weapons/Test.json; known: Auto, Pistol)", error.Message);
    }

    [Fact]
    public void ATruncatedSettingsFileStopsTheLoadAtTheFieldNamingIt()
    {
        using var game = new TestGame();
        // The text ends right after a key, so it cannot be parsed. The check therefore asks only
        // for the file's name in the message, not for a field in it.
        WeaponRange.WriteSettings(game, "Test", """{ "Damage": 1, "FireRate": """);

        var error = Assert.Throws<SceneFileException>(() => game.LoadSceneJson(Scene, "Broken"));
        Assert.Equal(("scenes/Broken.json", "Squad/Gun", "Weapon.CurrentWeaponSetting"), (error.File, error.ObjectPath, error.Field));
        Assert.Contains("weapons/Test.json", error.Message);
    }

    /// <summary>
    /// A and B name the same file and must get the same object, so a change made through one gun
    /// would be seen by the other. C writes its settings in the scene and is checked only for the
    /// two values it gives.
    /// </summary>
    [Fact]
    public void ANamedAssetIsOneSharedInstanceAndAnInlineObjectStillWorks()
    {
        using var game = new TestGame();
        WeaponRange.WriteSettings(game, "Test", """{ "Damage": 2, "FireRate": 0.5, "BulletSpeed": 30, "BulletPerShot": 3 }""");
        game.LoadSceneJson("""
            { "objects": [
              { "name": "A", "components": [ { "type": "Weapon", "CurrentWeaponSetting": "Test" } ] },
              { "name": "B", "components": [ { "type": "Weapon", "CurrentWeaponSetting": "Test" } ] },
              { "name": "C", "components": [ { "type": "Weapon", "CurrentWeaponSetting": { "Damage": 4, "BulletPerShot": 2 } } ] } ] }
            """);

        WeaponSettings Of(string name) => game.Find(name).GetComponent<Weapon>()!.CurrentWeaponSetting!;
        Assert.Same(Of("A"), Of("B"));
        Assert.Equal((2f, 0.5f, 30f, 3), (Of("A").Damage, Of("A").FireRate, Of("A").BulletSpeed, Of("A").BulletPerShot));
        Assert.Equal((4f, 2), (Of("C").Damage, Of("C").BulletPerShot));
    }

    [Fact]
    public void TheShippedKindsLoadOnceAndFeelDifferent()
    {
        using var game = TestGame.WithRepositoryContent();
        var kinds = WeaponRange.ShippedKinds;
        // Templates are found by kind name plus Weapon, as in PistolWeapon. The list keeps the
        // order of ShippedKinds, which the lookup by index in Of depends on.
        var held = kinds.Select(kind => game.Library.GetTemplate(game.Engine, kind + "Weapon").GetComponent<Weapon>()!).ToList();
        Assert.Equal(kinds, held.Select(w => w.Type!.Name));
        var settings = held.Select(w => w.CurrentWeaponSetting!).ToList();
        // One asset per name, shared by everything that names it.
        Assert.Same(settings[0], game.Library.GetTemplate(game.Engine, "PistolWeapon").GetComponent<Weapon>()!.CurrentWeaponSetting);
        // Sharing must not go too far: four kinds need four different settings.
        Assert.Equal(kinds.Length, settings.Distinct().Count());

        // Works only for a name in ShippedKinds; any other gives index -1 and throws.
        WeaponSettings Of(string kind) => settings[Array.IndexOf(kinds, kind)];
        var shotgun = Of("Shotgun");
        var auto = Of("Auto");
        Assert.Equal(shotgun.BulletPerShot, settings.Max(s => s.BulletPerShot));
        Assert.True(shotgun.BulletPerShot >= 5, "a shotgun throws a wide fan");
        // A lower FireRate means faster fire, so the automatic is expected to hold the minimum,
        // not the maximum.
        Assert.Equal(auto.FireRate, settings.Min(s => s.FireRate));
        // With an automatic at 0.1, for example, the pistol would have to be above 0.3.
        Assert.True(auto.FireRate * 3 < Of("Pistol").FireRate, "an automatic fires far faster than a pistol");

        // The copy constructor has to carry over all four values; one it missed would differ here.
        var copy = new WeaponSettings(shotgun);
        Assert.Equal((shotgun.Damage, shotgun.FireRate, shotgun.BulletSpeed, shotgun.BulletPerShot), (copy.Damage, copy.FireRate, copy.BulletSpeed, copy.BulletPerShot));
    }

    /// <summary>A gun whose weapon field <paramref name="gunField"/> names weapons/Test.json.</summary>
    private static string Naming(string gunField) => $$"""
        { "objects": [ { "name": "Squad", "children": [
          { "name": "Gun", "components": [ { "type": "Weapon", "{{gunField}}": "Test" } ] } ] } ] }
        """;

    /// <summary>
    /// Runs one bad file through a load. The gunField argument is the Weapon field that names the
    /// file, while field and problem are what the message must say about the file's content. The
    /// scene is called Broken, which is where scenes/Broken.json in the error comes from.
    /// </summary>
    private static void AssertTheLoadStops(string gunField, string file, string field, string problem)
    {
        using var game = new TestGame();
        WeaponRange.WriteSettings(game, "Test", file);

        var error = Assert.Throws<SceneFileException>(() => game.LoadSceneJson(Naming(gunField), "Broken"));
        Assert.Equal(("scenes/Broken.json", "Squad/Gun", "Weapon." + gunField), (error.File, error.ObjectPath, error.Field));
        Assert.Contains($"weapons/Test.json, field '{field}'", error.Message);
        Assert.Contains(problem, error.Message);
        // The scene has a parent and a child, and neither may remain once the load has failed.
        Assert.Empty(game.Engine.RootObjects);
    }
}
