/*
 * Checks how sounds travel from an AudioSource to the output and how scene files refer to clips by
 * name. A recording output stands where the speaker would be, so clip names and volumes can be
 * compared. The file tests register a clip in the game's library first and then load JSON that
 * names it. Bad names must stop the load with an error that gives file, object and field.
 */
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Audio;

public class AudioTests
{
    private static readonly AudioClip Beep = new("Beep", [0.5f, -0.5f, 0.25f]);

    /// <summary>
    /// Keeps each call in order, so the test sees the final volume after the source has applied its
    /// own settings.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<(string Clip, float Volume)> Played = new();

        public void Play(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
    }

    [Fact]
    public void OneShotsReachTheOutputWithTheirVolumeAndWithoutOutputNothingHappens()
    {
        var output = new RecordingOutput();
        using var engine = TestGame.CreateEngine(output);
        var source = engine.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.PlayOneShot(Beep);
        source.PlayOneShot(Beep, 0.5f);
        source.Mute = true;
        source.PlayOneShot(Beep);
        // The source's volume multiplies the shot's: 0.5 alone, then 0.5 * 0.5 = 0.25. The third
        // shot is muted and must not arrive, not even with volume 0.
        Assert.Equal([("Beep", 0.5f), ("Beep", 0.25f)], output.Played);

        using var silent = TestGame.CreateEngine(audio: null);
        // There is nothing to assert here: the test fails if playing without an output throws.
        silent.CreateObject("Speaker").AddComponent<AudioSource>().PlayOneShot(Beep);
    }

    [Fact]
    public void AFileNamesARegisteredClipAndGetsThatVeryClip()
    {
        using var game = new TestGame();
        game.Library.Clips.Register(Beep);
        game.LoadSceneJson("""{ "objects": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "Clip": "Beep" } ] } ] }""");

        // Same rather than Equal, because the file must lead to the registered instance and not to
        // a copy of it.
        Assert.Same(Beep, game.Find("Speaker").GetComponent<AudioSource>()!.Clip);
    }

    [Theory]
    [InlineData("\"Shot.Pistol.9\"", "there is no clip named \"Shot.Pistol.9\" (known clips include Shot.Pistol.0")]
    [InlineData("\"beep\"", "there is no clip named \"beep\"")]
    [InlineData("3", "expected a clip name in quotes, found 3")]
    public void AnUnknownClipStopsTheLoadNamingFileObjectAndField(string value, string problem)
    {
        using var game = new TestGame();
        game.Library.Clips.Register(Beep);
        // The value is pasted in as raw JSON, so the rows bring their own quotes. The "beep" row
        // shows that case matters, and the bare 3 shows that a wrong type gets its own message.
        game.WriteScene("Broken", $$"""{ "objects": [ { "name": "Gun", "children": [ { "name": "Muzzle", "components": [ { "type": "AudioSource", "Clip": {{value}} } ] } ] } ] }""");

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Broken"));

        Assert.StartsWith("scenes/Broken.json, object 'Gun/Muzzle', field 'AudioSource.Clip': ", error.Message);
        Assert.Contains(problem, error.Message);
        // The parent object is gone too, so a failed load leaves no half-built scene behind.
        Assert.Null(game.Engine.FindRoot("Gun"));
    }

    [Fact]
    public void OneNameCannotStandForTwoClips()
    {
        var clips = new AudioClips();
        clips.Register(Beep);
        // Registering the same instance twice is allowed. Only a different clip under a taken name
        // is refused, and the first one stays.
        clips.Register(Beep);

        var error = Assert.Throws<InvalidOperationException>(() => clips.Register(new AudioClip("Beep", [0f])));

        Assert.Contains("'Beep'", error.Message);
        Assert.Single(clips.All);
    }
}
