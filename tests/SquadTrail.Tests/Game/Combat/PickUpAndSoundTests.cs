/*
 * Checks what happens when a weapon pick-up is entered and which clips SoundManager plays for a
 * weapon kind. The pick-up test moves a PowerUpTaker in and out of a shipped pick-up and reads
 * both what it collected and the state the pick-up is left in. The sound tests call SoundManager
 * directly and compare the clip names kept by a RecordingAudio, which has to be handed to the game
 * when it is created.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Combat;

/// <summary>Stands in for the leader: takes every weapon pick-up it enters and keeps what it got.</summary>
public sealed class PowerUpTaker : Behaviour
{
    /// <summary>
    /// Gets one entry per pick-up contact, so taking the same one twice would show as a second
    /// entry. An entry is null when GetWeapon gives nothing.
    /// </summary>
    public List<string?> Taken { get; } = new();

    protected internal override void OnContactEnter(Collider other)
    {
        // The tag is tested first because the component is then assumed to be there: an object
        // tagged PowerUp must carry a WeaponPowerUp beside its collider.
        if (other.GameObject.CompareTag("PowerUp")) Taken.Add(other.GameObject.GetComponent<WeaponPowerUp>()!.GetWeapon()?.Name);
    }
}

public class PickUpAndSoundTests
{
    private static readonly string[] PickUpTemplates =
        ["WeaponPowerUp", "ShotgunPowerUp", "PistolModel", "ShotgunModel", "SemiModel", "AutoModel"];

    [Fact]
    public void APickUpShowsItsWeaponAndIsTakenOnce()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        // Templates and kinds must be in the content folder before the scene that names them is
        // loaded.
        WeaponRange.CopyShipped(game, PickUpTemplates);
        WeaponRange.WriteKinds(game);
        game.LoadSceneJson("""
            { "objects": [
              { "template": "ShotgunPowerUp", "name": "PickUp", "position": [0, 0, 5] },
              { "name": "Taker", "layer": "Leader", "position": [0, 1, -5],
                "components": [ { "type": "PowerUpTaker" }, { "type": "SphereCollider", "Radius": 0.4 } ] }
            ] }
            """);
        game.Step(2);
        var shown = new[] { "Pistol", "Shotgun", "Semi", "Auto" }.Where(m => game.Find("PickUp/Models/" + m).ActiveSelf);
        Assert.Equal(["Shotgun"], shown);
        // Held by reference from here on, since taking the pick-up detaches the model and its path
        // under PickUp no longer leads to it.
        var model = game.Find("PickUp/Models/Shotgun");
        var taker = game.Find("Taker");

        // The taker waited ten units away, so this jump makes the first contact, and the steps
        // after it let the contact be reported.
        taker.Transform.Position = new Vector3(0f, 1f, 5f);
        game.Step(2);
        var pickUp = game.Find("PickUp");
        Assert.Equal(["Shotgun"], taker.GetComponent<PowerUpTaker>()!.Taken);
        Assert.True(pickUp.GetComponent<WeaponPowerUp>()!.IsTaken);
        Assert.False(pickUp.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(game.Find("PickUp/Models").GetComponent<Animator>()!.Enabled);
        Assert.False(game.Find("PickUp/StartFx").ActiveSelf);
        Assert.True(game.Find("PickUp/GetFx").ActiveSelf);
        Assert.True(game.Find("PickUp/GetFx").GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Null(model.Transform.Parent);

        // Out and back in: nothing more to take.
        taker.Transform.Position = new Vector3(0f, 1f, -5f);
        game.Step(2);
        taker.Transform.Position = new Vector3(0f, 1f, 5f);
        // Serves two checks: the second visit has time to register, and the model's flight has
        // time to end.
        game.StepSeconds(0.6f);
        Assert.Single(taker.GetComponent<PowerUpTaker>()!.Taken);
        Assert.False(model.ActiveSelf, "the model vanishes when its flight ends");
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("Shotgun")]
    [InlineData("Semi")]
    [InlineData("Auto")]
    public void TheShippedSoundManagerPlaysEachKindsClips(string name)
    {
        var audio = new RecordingAudio();
        using var game = TestGame.WithCopyOfRepositoryContent(audio: audio);
        game.LoadSceneJson($$"""{ "objects": [ { "template": "SoundManager" }, { "name": "Gun", "components": [ { "type": "Weapon", "Type": "{{name}}" } ] } ] }""");
        game.Step();
        var sounds = game.Instance<SoundManager>()!;
        var kind = game.Find("Gun").GetComponent<Weapon>()!.Type!;

        // Sixty shots give each variant ample chance to come up. Distinct and Order then remove
        // repeats and the order of choice, so only the set of names is compared.
        for (int i = 0; i < 60; i++) sounds.Shot(kind);
        Assert.Equal(Enumerable.Range(0, SoundBank.ShotVariants).Select(v => $"Shot.{name}.{v}"), audio.Played.Distinct().Order());
        // Cleared so that the last check sees just the two calls below, in their order.
        audio.Played.Clear();
        sounds.EnemyShot(kind);
        sounds.PickUp(kind);
        Assert.Equal([$"EnemyShot.{name}", $"PickUp.{name}"], audio.Played);
    }

    [Fact]
    public void AShotArrayWithOneClipAlwaysPlaysIt()
    {
        var audio = new RecordingAudio();
        using var game = new TestGame(audio: audio);
        WeaponRange.WriteSettings(game, "Solo", """{ "ShotSounds": ["Shot.Auto.1"] }""");
        WeaponRange.WriteSettings(game, "Mute", "{}");
        game.LoadSceneJson("""
            { "objects": [ { "name": "Sounds", "components": [ { "type": "AudioSource" }, { "type": "SoundManager" } ] },
              { "name": "Solo", "components": [ { "type": "Weapon", "Type": "Solo" } ] },
              { "name": "Mute", "components": [ { "type": "Weapon", "Type": "Mute" } ] } ] }
            """);
        game.Step();
        WeaponKind Kind(string name) => game.Find(name).GetComponent<Weapon>()!.Type!;
        // Repeated so that a choice reaching past the single clip would show up. The Mute shot
        // comes after, and any sound from it would make the list longer than 20.
        for (int i = 0; i < 20; i++) game.Instance<SoundManager>()!.Shot(Kind("Solo"));
        game.Instance<SoundManager>()!.Shot(Kind("Mute")); // no clips given: silent
        Assert.Equal(Enumerable.Repeat("Shot.Auto.1", 20), audio.Played);
    }
}
