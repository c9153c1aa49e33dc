using System.Numerics;
using SquadTrail.Desktop;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public class DemoSceneTests
{
    [Fact]
    public void TappingPlayInTheDemoSwitchesTheViewSetsOffConfettiAndPlaysItsClips()
    {
        using var data = new TempFolder();
        var speaker = new RecordingOutput();
        using var session = GameSession.Start(new DesktopOptions { DataDir = data.Path, Scene = GameSession.DemoScene }, speaker, new Log());
        var engine = session.Engine;
        engine.Input.SetScreenSize(540f, 960f);
        for (int i = 0; i < 30; i++) engine.Step(1f / 60f);
        var rig = engine.GetSystem<CameraRig>()!;
        Assert.Equal("GameCamera", rig.Live!.Name);
        var confetti = engine.FindRoot("FinishGate")!.Transform.Find("Confetti")!.GameObject.GetComponent<ParticleEffect>()!;
        Assert.False(confetti.IsPlaying);

        // PLAY sits in the lower middle of the portrait window; pointer pixels count from the bottom.
        var play = new Vector2(270f, 100f);
        engine.Input.FeedPointer(play, true);
        engine.Step(1f / 60f);
        engine.Input.FeedPointer(play, false);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);

        Assert.IsType<UIButton>(engine.GetSystem<UIEventSystem>()!.LastPressTarget);
        Assert.True(confetti.IsPlaying);
        Assert.Equal("FinishCamera", rig.Live!.Name);
        // Sparks go off with a shot at once; the button adds the pick-up jingle. Both are clips named in the scene file.
        Assert.Equal(["Shot.Pistol.0", "PickUp.Shotgun"], speaker.Played);
        Assert.Contains(session.Clips, clip => clip.Name == "PickUp.Shotgun");
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Played { get; } = new();

        public void Play(AudioClip clip, float volume) => Played.Add(clip.Name);
    }
}
