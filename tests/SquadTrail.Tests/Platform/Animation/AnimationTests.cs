/*
 * Checks how an Animator moves a stickman's limbs through its bool parameters and named states.
 * Each test builds a character with limbs and an Animator, switches a parameter or state, steps
 * the engine in frames of a sixtieth of a second and measures the limb transforms. Positions are
 * judged by ranges, since the tests fix the visible effect of a motion and not its exact curve.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Animation;

public class AnimationTests
{
    private const float Frame = 1f / 60f;

    private static (Engine Engine, Animator Animator, StickmanLimbs Limbs) Stickman()
    {
        using var engine = new Engine();
        var character = engine.CreateObject("Soldier");
        var limbs = SquadTrail.Platform.Stickman.Build(engine, character.Transform);
        var animator = character.AddComponent<Animator>();
        return (engine, animator, limbs);
    }

    /// <summary>
    /// Takes a point 0.4 below the limb's origin in its own space, so a turn of the limb shows up
    /// as a shift of this point in world space.
    /// </summary>
    private static Vector3 Tip(Transform limb) => limb.TransformPoint(new Vector3(0f, -0.4f, 0f));

    private static void Run(Engine engine, float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame) engine.Step(Frame);
    }

    [Fact]
    public void WalkingSwingsTheFeetInTurnsWhileStandingKeepsThemUnderTheHips()
    {
        var (engine, animator, limbs) = Stickman();
        Run(engine, 1f);
        Assert.InRange(Tip(limbs.UpperLegL).Z, -0.05f, 0.05f);

        animator.SetBool("Walk", true);
        // Half a second passes before measuring, so the change from standing to walking does not
        // count as part of the stride.
        Run(engine, 0.5f);
        float leftMin = float.MaxValue, leftMax = float.MinValue, apartMax = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Frame);
            float left = Tip(limbs.UpperLegL).Z, right = Tip(limbs.UpperLegR).Z;
            leftMin = MathF.Min(leftMin, left);
            leftMax = MathF.Max(leftMax, left);
            apartMax = MathF.Max(apartMax, MathF.Abs(left - right));
        }
        // Two measures are needed. The range of the left foot shows that it swings, but both legs
        // swinging together would pass that too; only the distance between the feet, which would
        // then stay near 0, shows that they take turns.
        Assert.True(leftMax - leftMin > 0.3f, $"the left foot moved {leftMax - leftMin}");
        Assert.True(apartMax > 0.3f, "the feet should be apart in a stride");
    }

    [Theory]
    [InlineData("Walk", null)]
    [InlineData("Fire", null)]
    [InlineData("MeleeFire", null)]
    [InlineData(null, "TiedUp")]
    public void SwitchingAMotionOnBlendsWithoutASnap(string? parameter, string? state)
    {
        var (engine, animator, limbs) = Stickman();
        Run(engine, 0.5f);
        if (parameter is not null) animator.SetBool(parameter, true);
        if (state is not null) animator.Play(state);
        var previous = limbs.UpperArmR.LocalRotation;
        float largestStep = 0f;
        for (int i = 0; i < 30; i++)
        {
            engine.Step(Frame);
            var now = limbs.UpperArmR.LocalRotation;
            // The angle between two rotations is twice the arc cosine of their dot product: a dot
            // of 0.9962 gives about 5 degrees, doubled to 10. Abs is needed because q and -q are
            // the same rotation, and Clamp because rounding can push the dot above 1, where Acos
            // returns NaN.
            float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(previous, now)), 0f, 1f)) * EulerAngles.Rad2Deg;
            largestStep = MathF.Max(largestStep, angle);
            previous = now;
        }
        // The lower bound fails if the arm never moved at all, the upper one if it jumped to the
        // new pose within one frame.
        Assert.InRange(largestStep, 0.01f, 25f);
    }

    [Fact]
    public void TiedUpPutsTheHandsBehindAndFireRaisesThemForward()
    {
        var (engine, animator, limbs) = Stickman();
        animator.Play("TiedUp");
        Run(engine, 1f);
        var character = limbs.Model.Parent!;
        // Measured in the character's own space, where negative Z is behind the body whichever way
        // it faces.
        Assert.True(character.InverseTransformPoint(Tip(limbs.LowerArmL)).Z < -0.05f);

        animator.Play("UnTiedUp");
        animator.SetBool("Fire", true);
        Run(engine, 1.5f);
        Assert.True(character.InverseTransformPoint(Tip(limbs.LowerArmR)).Z > 0.4f);
    }

    [Fact]
    public void ADisabledAnimatorLeavesTheLimbsToTheRagdoll()
    {
        var (engine, animator, limbs) = Stickman();
        animator.SetBool("Walk", true);
        Run(engine, 0.3f);
        animator.Enabled = false;
        var thrown = Quaternion.CreateFromAxisAngle(WorldAxes.Right, 1.2f);
        limbs.UpperLegL.LocalRotation = thrown;
        Run(engine, 0.5f);
        // Exact equality is meant: a disabled animator may not write the limb even once, or blend
        // it slightly.
        Assert.Equal(thrown, limbs.UpperLegL.LocalRotation);
    }

    [Fact]
    public void ParametersAndStatesAreKeptByName()
    {
        var (engine, animator, _) = Stickman();
        Assert.False(animator.GetBool("Idle"));
        animator.SetBool("Idle", true);
        animator.Play("HillCamera");
        animator.Speed = 2f;
        engine.Step(0.1f);
        Assert.True(animator.GetBool("Idle"));
        Assert.True(animator.IsInState("HillCamera"));
        // State time runs at the animator's speed: one step of 0.1 at speed 2 gives 0.2.
        Assert.Equal(0.2f, animator.StateTime, 4);
    }
}
