/*
 * Checks how the camera rig places the one real Camera from the virtual cameras in the scene. The
 * nested Rig class sets up an engine with a camera and a target, and makes virtual cameras that
 * follow and look at that target. Tests then move the target, raise the noise gain or play an
 * animator state, step the engine and read the real camera's transform. The rig works while the
 * engine steps, so a change shows only after a step.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.CameraRig;

public class CameraRigTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Engine Engine = TestGame.CreateEngine();
        public readonly Camera Camera;
        public readonly Transform Target;

        public Rig()
        {
            Camera = Engine.CreateObject("Main Camera").AddComponent<Camera>();
            Target = Engine.CreateObject("Leader").Transform;
        }

        public void Dispose() => Engine.Dispose();

        /// <summary>
        /// Follow and aim share one target, so a camera at rest stands at the target's position
        /// plus the offset.
        /// </summary>
        public VirtualCamera Virtual(string name, Vector3 offset, Transform? parent = null)
        {
            var camera = Engine.CreateObject(name, parent).AddComponent<VirtualCamera>();
            camera.Follow = Target;
            camera.LookAt = Target;
            camera.FollowOffset = offset;
            return camera;
        }

        public void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += 1f / 60f) Engine.Step(1f / 60f);
        }
    }

    [Fact]
    public void TheCameraSitsAtTheFollowOffsetAimsAtTheTargetAndLagsWhenItMoves()
    {
        using var rig = new Rig();
        var live = rig.Virtual("Game", new Vector3(0f, 13.3f, -8f));
        rig.Run(0.1f);
        AssertClose(new Vector3(0f, 13.3f, -8f), rig.Camera.Transform.Position);
        var towardTarget = Vector3.Normalize(rig.Target.Position - rig.Camera.Transform.Position);
        // A dot product above 0.999 between unit vectors allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(towardTarget, rig.Camera.Transform.Forward) > 0.999f);

        rig.Target.Position = new Vector3(0f, 0f, 10f);
        rig.Engine.Step(1f / 60f);
        // The target jumps 10 along Z, so the camera has to travel from -8 to 2. After a single
        // frame it must lie strictly between: it has started to move but has not arrived.
        Assert.InRange(rig.Camera.Transform.Position.Z, -7.99f, 1.9f);
        rig.Run(2f);
        AssertClose(new Vector3(0f, 13.3f, 2f), rig.Camera.Transform.Position);
        Assert.Equal(live, rig.Engine.GetSystem<SquadTrail.Platform.CameraRig>()!.Live);
    }

    [Fact]
    public void ShakeMovesTheAimOnlyWhileItsGainIsAboveZero()
    {
        using var rig = new Rig();
        var live = rig.Virtual("Game", new Vector3(0f, 10f, -10f));
        rig.Run(0.2f);
        var still = rig.Camera.Transform.Rotation;
        live.NoiseAmplitudeGain = 1f;
        rig.Run(0.1f);
        // A dot below 0.99999 means a turn of more than about half a degree. The second check
        // below is stricter, so the aim must come back to where it was and not stay near the last
        // shake.
        Assert.True(Quaternion.Dot(still, rig.Camera.Transform.Rotation) < 0.99999f);
        live.NoiseAmplitudeGain = 0f;
        rig.Run(0.1f);
        Assert.True(Quaternion.Dot(still, rig.Camera.Transform.Rotation) > 0.999999f, $"{still} {rig.Camera.Transform.Rotation}");
    }

    [Fact]
    public void PlayingAViewStateBlendsToTheVirtualCameraOfThatName()
    {
        using var rig = new Rig();
        var switcher = rig.Engine.CreateObject("CameraSwitch");
        var animator = switcher.AddComponent<Animator>();
        var states = switcher.AddComponent<CameraRigStates>();
        // The object's name is the link: playing a state picks the virtual camera in the Cameras
        // list that has the same name. Both are children of the object that holds the animator and
        // the state list.
        var game = rig.Virtual("GameCamera", new Vector3(0f, 13.3f, -8f), switcher.Transform);
        var finish = rig.Virtual("FinishCamera", new Vector3(6f, 4f, 6f), switcher.Transform);
        finish.FieldOfView = 30f;
        states.Cameras = [game, finish];
        animator.Play("GameCamera");
        rig.Run(0.5f);
        AssertClose(new Vector3(0f, 13.3f, -8f), rig.Camera.Transform.Position);

        animator.Play("FinishCamera");
        rig.Run(0.2f);
        var midway = rig.Camera.Transform.Position;
        // X runs from 0 to 6 in this blend, so a value strictly inside shows that the camera is on
        // its way and did not cut.
        Assert.True(midway.X is > 0.01f and < 5.99f, $"mid-blend x was {midway.X}");
        rig.Run(1.5f);
        AssertClose(new Vector3(6f, 4f, 6f), rig.Camera.Transform.Position);
        Assert.Equal(30f, rig.Camera.FieldOfView, 3);
        // Once the finish view has taken over, the camera of the state left behind is switched
        // off.
        Assert.False(game.Enabled);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
