/*
 * Runs a stick figure through one full DemoRagdoll cycle in a small built scene: it stands, is
 * thrown limp, and is set upright again where it began. The test reads the state at three moments,
 * and the later two are compared with the hip position noted in the first.
 */
using System.Numerics;
using SquadTrail.Game.Demo;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Demo;

public class DemoRagdollTests
{
    [Fact]
    public void TheTumblerIsThrownLimpAndThenStoodUpInItsOwnPoseWithTheAnimatorBack()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        StickmanLimbs? limbs = null;
        Animator? animator = null;
        game.Build(engine =>
        {
            var ground = engine.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            var character = engine.CreateObject("Tumbler");
            limbs = Stickman.Build(engine, character.Transform);
            animator = limbs.Model.GameObject.AddComponent<Animator>();
            var tumbler = character.AddComponent<DemoRagdoll>();
            tumbler.Period = 2f;
            tumbler.ThrowVelocity = new Vector3(4f, 6f, 0f);
        });
        game.Step();
        var ragdoll = game.Find("Tumbler").GetComponent<Ragdoll>()!;
        var standing = limbs!.Hips.Position;
        Assert.Equal(11, ragdoll.Bodies.Length);
        Assert.False(ragdoll.IsLimp);

        game.StepSeconds(1f);
        Assert.True(ragdoll.IsLimp);
        Assert.False(animator!.Enabled);
        Assert.True(Vector3.Distance(limbs.Hips.Position, standing) > 0.3f, $"the hips are at {limbs.Hips.Position}");

        // One frame, 1 s and 1.1 s add up to 2.12 s, just past the 2 s Period, so the figure has
        // been stood up again.
        game.StepSeconds(1.1f);
        Assert.False(ragdoll.IsLimp);
        Assert.True(animator.Enabled);
        // Kinematic bodies are not moved by forces or gravity, so the restored pose holds.
        Assert.All(ragdoll.Bodies, body => Assert.True(body.IsKinematic));
        Assert.True(Vector3.Distance(standing, limbs.Hips.Position) < 0.05f, $"the hips are at {limbs.Hips.Position}");
    }
}
