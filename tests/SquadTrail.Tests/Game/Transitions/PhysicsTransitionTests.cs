/*
 * Checks the two transitions that act on physics bodies: sinking an object out of play, and
 * damping a body's speed to almost nothing. The stage steps frames of 0.125 s, and the tests
 * change position or velocity between frames to show what the routine reads, what it overwrites
 * and when it stops.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Transitions;

public class PhysicsTransitionTests
{
    [Fact]
    public void HideDetailLeavesPhysicsAndSinksToExactlyDeltaYBelowWhereTheWaitLeftIt()
    {
        using var stage = new RoutineStage();
        var detail = stage.CreateObject("Detail");
        var collider = detail.AddComponent<BoxCollider>();
        var body = detail.AddComponent<Rigidbody>();
        // Without this the body could fall during the wait and spoil the expected heights.
        body.UseGravity = false;
        detail.Transform.Position = new Vector3(1f, 5f, 2f);
        stage.Start(ZelvoLibrary.HideDetailWithDelay(detail, -2f, 0.5f, 0.25f));
        stage.Step();
        // Halfway through the wait the object still takes part in physics; both flags change only
        // when the wait is over.
        Assert.Equal((true, false), (collider.Enabled, body.IsKinematic));

        // Moved during the wait: the sinking starts from here.
        detail.Transform.Position = new Vector3(1f, 4f, 2f);
        var heights = new List<float>();
        while (stage.IsRunning)
        {
            stage.Step();
            heights.Add(detail.Transform.Position.Y);
            // The next step must overwrite this push, since heights are computed from the stored
            // start: 4 - 2 * 0.25 = 3.5, then 3, and so on. The push after the last step stays,
            // hence the 9 at the end.
            detail.Transform.Position += new Vector3(0f, 7f, 0f);
        }

        Assert.Equal((false, true), (collider.Enabled, body.IsKinematic));
        // The advance that ends writes the end position once more.
        Assert.Equal([3.5f, 3f, 2.5f, 2f, 2f], heights);
        Assert.Equal(new Vector3(1f, 9f, 2f), detail.Transform.Position);
    }

    [Fact]
    public void HideDetailOfAnObjectDestroyedDuringTheWaitDoesNothing()
    {
        using var stage = new RoutineStage();
        var detail = stage.CreateObject("Detail");
        var collider = detail.AddComponent<BoxCollider>();
        stage.Start(ZelvoLibrary.HideDetailWithDelay(detail, -2f, 0.5f, 0.25f));

        stage.Engine.Destroy(detail);
        stage.Step(2);

        Assert.False(stage.IsRunning);
        // Still enabled because the routine ended before it reached the collider.
        Assert.True(collider.Enabled);
    }

    [Fact]
    public void DampingRunsExactlyAHundredStepsAndDampsSpeedGainedMeanwhile()
    {
        using var stage = new RoutineStage();
        var body = stage.CreateObject("Crate").AddComponent<Rigidbody>();
        // Nothing but the damping slows the body.
        (body.UseGravity, body.Drag, body.AngularDrag) = (false, 0f, 0f);
        body.Velocity = new Vector3(10f, 0f, -20f);
        body.AngularVelocity = new Vector3(0f, 4f, 0f);

        stage.Start(ZelvoLibrary.SmoothDisableRigidbody(body));
        // The start took the first step, so 49 more make fifty.
        stage.Step(49);
        // Fifty steps so far; a push now is damped by the remaining fifty.
        body.Velocity += new Vector3(0f, 8f, 0f);
        int frames = stage.StepUntilEnded();

        // Fifty frames finish the hundred steps and one more ends the routine.
        Assert.Equal(51, frames);
        float left = MathF.Pow(0.95f, 100);
        Assert.Equal(10f * left, body.Velocity.X, 4);
        Assert.Equal(-20f * left, body.Velocity.Z, 4);
        // The push met only the last fifty factors: 8 * 0.95^50 is about 0.62, while the first
        // speed of 10 is down to about 0.06.
        Assert.Equal(8f * MathF.Pow(0.95f, 50), body.Velocity.Y, 4);
        Assert.Equal(4f * left, body.AngularVelocity.Y, 4);
        Assert.False(body.IsKinematic);
    }
}
