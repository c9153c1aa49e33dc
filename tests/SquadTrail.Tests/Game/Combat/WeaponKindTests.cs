using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Combat;

public class WeaponKindTests
{
    /// <summary>A fifth gun, whole: one file beside the shipped kinds, naming shipped templates and clips.</summary>
    private const string Laser = """
        // Three hard rounds a volley, carried as the rifle's model and shown on its pick-up as the semi's.
        { "Damage": 2.5, "FireRate": 0.3, "BulletSpeed": 60, "BulletPerShot": 3,
          "Carried": "AutoWeapon",
          "PickUpModel": "SemiModel", "PickUpScale": 2, "PickUpRing": "#00FFFF", "PickUpGlow": "#0080FF",
          "ShotSounds": ["Shot.Semi.1"], "EnemyShotSound": "EnemyShot.Pistol", "PickUpSound": "PickUp.Auto" }
        """;

    private const string Hand = "Model/Hips/Chest/UpperArmR/LowerArmR";

    [Fact]
    public void AFifthGunFromOneFileIsPickedUpCarriedByTheSquadAndFired()
    {
        var audio = new RecordingAudio();
        using var game = TestGame.WithCopyOfRepositoryContent(audio: audio);
        WeaponRange.WriteSettings(game, "Laser", Laser);
        game.WriteScene("LaserRange", """
            { "base": "Range", "objects": [ { "template": "WeaponPowerUp", "name": "LaserPickUp", "position": [0, 0, -2.5],
              "components": [ { "type": "WeaponPowerUp", "Weapon": "Laser" } ] } ] }
            """);
        game.LoadScene("LaserRange");
        game.Step(2);

        // The pick-up shows the model the file names, at its scale, over a ring in its colours.
        var shown = game.Find("LaserPickUp").GetComponent<WeaponPowerUp>()!.Shown!;
        Assert.Equal("LaserPickUp/Models/Laser", shown.Path);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(2f, shown.Transform.LocalScale.X);
        Assert.All(WeaponRange.ShippedKinds, kind => Assert.False(game.Find("LaserPickUp/Models/" + kind).ActiveSelf));
        var ring = game.Find("LaserPickUp/StartFx/Ring").GetComponent<MeshRenderer>()!.Material;
        Assert.Equal((Color.FromHex("#00FFFF"), Color.FromHex("#0080FF")), (ring.Color, ring.EmissionColor));

        // A step onto the pick-up behind the start and back, before the range's walk begins.
        var leader = game.Instance<Player>()!;
        leader.Transform.Position = game.Find("LaserPickUp").Transform.Position;
        game.Step(3);
        leader.Transform.Position = System.Numerics.Vector3.Zero;

        // The leader's hand had no such gun: it holds one built from the carried template, with the file's settings.
        var fireControl = game.Instance<ShotSystem>()!;
        Assert.Equal("Leader/" + Hand + "/Laser", fireControl.CurrentWeapon!.Path);
        Assert.True(fireControl.CurrentWeapon.ActiveSelf);
        Assert.False(game.Find("Leader/" + Hand + "/Auto").ActiveSelf);
        Assert.Equal("Laser", fireControl.MyWeapon!.Type!.Name);
        Assert.Equal((2.5f, 0.3f, 60f, 3), (fireControl.MyWeapon.CurrentWeaponSetting!.Damage, fireControl.MyWeapon.CurrentWeaponSetting.FireRate,
            fireControl.MyWeapon.CurrentWeaponSetting.BulletSpeed, fireControl.MyWeapon.CurrentWeaponSetting.BulletPerShot));
        Assert.Contains("PickUp.Auto", audio.Played);

        // Soldiers freed after the pick-up join with the squad's kind, each with a gun of its own.
        game.StepSeconds(2f);
        var squad = leader.SoldiersList;
        Assert.Equal(3, squad.Count);
        Assert.All(squad, soldier => Assert.Equal(soldier.Name + "/" + Hand + "/Laser", soldier.CurrentWeapon!.Path));
        Assert.All(squad, soldier => Assert.Equal("Laser", soldier.MyWeapon!.Type!.Name));

        // The squad walks up to the targets and fires the new gun: its bullets carry its damage, its shots sound its clip.
        game.StepSeconds(4f);
        var bullets = game.Engine.RootObjects.Select(o => o.GetComponent<Bullet>()).OfType<Bullet>().ToList();
        Assert.NotEmpty(bullets);
        Assert.All(bullets, bullet => Assert.Equal(2.5f, bullet.Damage));
        Assert.Contains("Shot.Semi.1", audio.Played);
        Assert.DoesNotContain(audio.Played, clip => clip.StartsWith("Shot.Auto.", StringComparison.Ordinal));
    }
}
