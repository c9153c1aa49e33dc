/*
 * Checks the camera from two sides: the settings CameraControl passes on to its virtual camera and
 * animator, and the point that trails the leader. The first tests build a two-object scene through
 * CameraScene; the others boot the level with SpineScenes and measure distances after whole steps.
 * Those use a 0.02 s frame, so that each frame carries one physics step and the expected gaps can
 * be worked out by hand.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

public class CameraTests
{
    /// <summary>
    /// The scene's _playCamera entry names the second object, which links the control to the camera
    /// returned here. The caller owns the game and has to dispose it.
    /// </summary>
    private static (TestGame Game, CameraControl Control, VirtualCamera Camera) CameraScene()
    {
        var game = new TestGame();
        game.LoadSceneJson("""
            { "objects": [
              { "name": "Rig", "components": [ { "type": "Animator" }, { "type": "CameraControl", "_playCamera": "Virtual" } ] },
              { "name": "Virtual", "components": [ { "type": "VirtualCamera" } ] } ] }
            """);
        return (game, game.Instance<CameraControl>()!, game.Find("Virtual").GetComponent<VirtualCamera>()!);
    }

    /// <summary>
    /// The three rows lie on one line: each unit of the factor adds 3.7 to the height and 1 to the
    /// depth, starting from 13.3 and -8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 13.3f, -8f)]
    [InlineData(1f, 0f, 17f, -7f)]
    [InlineData(-1f, 0f, 9.6f, -9f)]
    public void TheFollowOffsetRisesAndNearsWithItsFactor(float f, float x, float y, float z)
    {
        var (game, control, camera) = CameraScene();
        using var _ = game;
        control.SetCameraOffset(f);

        Assert.Equal(x, camera.FollowOffset.X, 4);
        Assert.Equal(y, camera.FollowOffset.Y, 4);
        Assert.Equal(z, camera.FollowOffset.Z, 4);
    }

    [Fact]
    public void TheViewStatePlaysItsAnimatorStateAndTheShakeHolds()
    {
        var (game, control, camera) = CameraScene();
        using var _ = game;
        var animator = control.GameObject.GetComponent<Animator>()!;
        Assert.Equal("GameCamera", animator.CurrentState);

        control.CameraState = CameraStates.FinishCamera;
        Assert.Equal("FinishCamera", animator.CurrentState);
        Assert.Equal(CameraStates.FinishCamera, control.CameraState);

        control.CameraShake(0.5f, 2f);
        // Steps beyond the 2 passed as second argument; the amplitude is still 0.5, and only the
        // call with zeros brings it down.
        game.StepSeconds(2.5f);
        Assert.Equal(0.5f, camera.NoiseAmplitudeGain);
        control.CameraShake(0f, 0f);
        Assert.Equal(0f, camera.NoiseAmplitudeGain);

        control.SetCameraSize(7f);
        Assert.Equal(7f, camera.OrthographicSize);
    }

    [Fact]
    public void TheFollowPointClosesTwelvePercentOfItsGapEachPhysicsStep()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        SpineScenes.Boot(game);
        var point = game.Find("FollowPoint").Transform;
        var leader = game.Instance<Player>()!.Transform;
        var offset = point.Position - leader.Position;

        leader.Position += new Vector3(0f, 0f, 10f);
        var goal = leader.Position + offset;
        game.Step();
        // Each step leaves 88 percent of the gap: 10 becomes 8.8, then 7.744.
        Assert.Equal(8.8f, Vector3.Distance(goal, point.Position), 3);
        game.Step();
        Assert.Equal(7.744f, Vector3.Distance(goal, point.Position), 3);
    }

    [Fact]
    public void APooledFollowPointMeasuresItsOffsetAgainEachTimeItIsSpawned()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        SpineScenes.Boot(game);
        var leader = game.Instance<Player>()!.Transform;
        var template = game.Engine.CreateTemplate("Point");
        template.AddComponent<FollowPlayerPoint>();
        var point = game.Engine.Pool.Spawn(template, leader.Position + new Vector3(0f, 0f, -2f), Quaternion.Identity);
        game.Step(5);
        game.Engine.Pool.Despawn(point);

        var offset = new Vector3(3f, 5f, -8f);
        // Getting the same object back is what gives the test its meaning, because an offset kept
        // from the first spawn would now pull the point to the wrong place.
        Assert.Same(point, game.Engine.Pool.Spawn(template, leader.Position + offset, Quaternion.Identity));
        // The leader moves before any step, so the offset must be measured during the spawn
        // itself. After 60 steps a gap of 10 has shrunk to about 0.005, inside the 0.01 allowed.
        leader.Position += new Vector3(0f, 0f, 10f);
        game.Step(60);

        Assert.True(Vector3.Distance(leader.Position + offset, point.Transform.Position) < 0.01f,
            $"at {point.Transform.Position - leader.Position} from the leader");
    }
}
