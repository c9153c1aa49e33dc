/*
 * Checks the routines that move, scale, turn or aim a transform over time. Tables of member names
 * feed shared tests, and Build turns a name into a routine that has not started. The stage takes
 * the first advance at the start and 0.125 s with each frame, so a time of 0.5 s gives quarter
 * steps. Between frames the tests overwrite the property or move the target, which shows whether
 * an advance wrote anything and which values it read. Other tests destroy an object or stop the
 * routine midway.
 */
using System.Collections;
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Transitions;

public class SpatialTransitionTests
{
    /// <summary>
    /// Four frames of 0.125 s, so the ratio grows by exactly 0.25 at each advance.
    /// </summary>
    private const float Time = 0.5f;
    /// <summary>
    /// Two frames: the first passes inside the wait, and the second ends it and makes the first
    /// write.
    /// </summary>
    private const float Delay = 0.25f;
    /// <summary>
    /// Start and End differ on each axis, so a routine that skipped an axis would leave the line
    /// between them.
    /// </summary>
    private static readonly Vector3 Start = new(1f, 2f, 3f);
    private static readonly Vector3 End = new(9f, -2f, 7f);
    /// <summary>
    /// Lies far off the line from Start to End, so reading it back means that the last advance
    /// wrote nothing.
    /// </summary>
    private static readonly Vector3 Poked = new(-50f, -50f, -50f);
    /// <summary>
    /// About 0.0656. The curve is symmetric, so its value at 0.75 is 1 - Eased.
    /// </summary>
    private static readonly float Eased = Curves.DoubleSmoothStep(0.25f);

    /// <summary>
    /// Names the property a member writes, so one test can read and overwrite the right one.
    /// </summary>
    public enum Channel
    {
        Local,
        World,
        Scale,
    }

    /// <summary>
    /// The fraction of the way from start to end written at each advance (the first one inside
    /// start), at a steady 0.125 s frame; null is an advance that ends without writing.
    /// </summary>
    public static TheoryData<string, Channel, float?[]> WrittenValues => new()
    {
        { "LocalLinearMovement", Channel.Local, [0.25f, 0.5f, 0.75f, 1f, null] },
        { "LocalLinearMovement/4", Channel.Local, [0.25f, 0.5f, 0.75f, 1f, 1f] },
        { "LocalLinearMovementWithDelay", Channel.Local, [0.25f, 0.5f, 0.75f, 1f, null] },
        { "LinearMovementWithDelay", Channel.World, [0.25f, 0.5f, 0.75f, 1f, 1f] },
        { "SmoothMovement", Channel.World, [Eased, 0.5f, 1f - Eased, 1f, null] },
        { "LocalSmoothMovement", Channel.Local, [Eased, 0.5f, 1f - Eased, 1f, null] },
        { "LocalSmoothMovementWithDelay", Channel.Local, [Eased, 0.5f, 1f - Eased, 1f, null] },
        { "LocalScale", Channel.Scale, [0.25f, 0.5f, 0.75f, 1f, null] },
        { "LocalScaleWithDelay", Channel.Scale, [0.25f, 0.5f, 0.75f, 1f, null] },
        // Runs while the ratio is at most 1, so a ratio of exactly 1 takes one more step.
        { "ScaleFromToByTime", Channel.Scale, [0.25f, 0.5f, 0.75f, 1f, 1f, null] },
    };

    [Theory]
    [MemberData(nameof(WrittenValues))]
    public void WritesTheCurveAtEachStepAndEndsAsDeclared(string member, Channel channel, float?[] expected)
    {
        // Each round marks the property with Poked, steps once and reads it back. The result is
        // one entry per advance, including the one that ends the routine.
        using var stage = new RoutineStage();
        var target = CreateTarget(stage);
        bool delayed = member.EndsWith("Delay", StringComparison.Ordinal);
        // This member gets its start value as an argument, so the target is left at Poked to show
        // that its own scale is ignored.
        bool fixedStart = member == "ScaleFromToByTime";
        // The start value is read at the first step (after any wait), never when the starter is called.
        Write(target, channel, Poked);
        var routine = Build(member, target, stage.CreateObject("Other").Transform);
        // A routine that read its start when it was built would now run from Poked and fail the
        // check of the path.
        if (!fixedStart) Write(target, channel, Start);
        stage.Start(routine);
        if (delayed)
        {
            // Nothing is read or written while the wait runs: the value moved here is where it starts.
            Write(target, channel, Poked);
            stage.Step();
            Assert.Equal(Poked, Read(target, channel));
            // Put in place just before the frame that ends the wait, as that frame both reads the
            // start value and writes the first quarter.
            Write(target, channel, Start);
            stage.Step();
        }

        var written = new List<float?>();
        while (true)
        {
            var value = Read(target, channel);
            // The exact comparison also holds for world positions: -50 under the parent is stored
            // as (-50 - 10) / 2 = -30, which converts back without rounding.
            written.Add(value == Poked ? null : FractionAlong(value));
            // Tested after the sample is taken, so what the ending advance wrote, or left alone,
            // is in the list.
            if (!stage.IsRunning) break;
            Write(target, channel, Poked);
            stage.Step();
        }

        // The count comes first, since one step too many or too few is a failure even if the
        // shared values agree.
        Assert.Equal(expected.Length, written.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] is null) Assert.Null(written[i]);
            else Assert.Equal(expected[i]!.Value, written[i]!.Value, 4);
        }
    }

    [Fact]
    public void SnappingMoveEndsExactlyOnTheTargetWhileThePlainOneKeepsItsLastStep()
    {
        // A frame of 0.1 s and a time of 0.3 s have no exact binary form, so the last ratio need
        // not be exactly 1. That is where snapping and not snapping can differ.
        using var stage = new RoutineStage(0.1f);
        var snapping = stage.CreateObject("Snapping").Transform;
        var plain = stage.CreateObject("Plain").Transform;
        var from = new Vector3(0.1f, 0.2f, 0.3f);
        var to = new Vector3(1.7f, -3.3f, 2.9f);
        snapping.Position = from;
        plain.LocalPosition = from;

        stage.Start(ZelvoLibrary.LinearMovementWithDelay(snapping, to, 0.3f, 0f));
        // Must end before the second start, because the stage follows only the latest handle.
        stage.StepUntilEnded();
        stage.Start(ZelvoLibrary.LocalLinearMovement(plain, to, 0.3f));
        stage.StepUntilEnded();

        // Exact equality here and a small tolerance for the other mover are the point of the test.
        Assert.Equal(to, snapping.Position);
        Assert.True(Vector3.Distance(to, plain.LocalPosition) < 1e-5f);
    }

    public static TheoryData<string, float, float, float[]> Turns => new()
    {
        // 350 to 10 goes forward through 0; exactly opposite angles turn the positive way.
        { "RotateEuler", 350f, 10f, [355f, 0f, 5f, 10f, 10f] },
        { "RotateEuler", 0f, 180f, [45f, 90f, 135f, 180f, 180f] },
        { "RotateEuler", 10f, 300f, [352.5f, 335f, 317.5f, 300f, 300f] },
        { "RotateEulerDelay", 350f, 10f, [355f, 0f, 5f, 10f, 10f] },
        { "RotateLocalEuler", 350f, 10f, [355f, 0f, 5f, 10f, 10f] },
        { "RotateLocalEulerDelay", 0f, 180f, [45f, 90f, 135f, 180f, 180f] },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TurnsEachAxisTheShortWayRound(string member, float startYaw, float targetYaw, float[] expectedYaws)
    {
        using var stage = new RoutineStage();
        var parent = stage.CreateObject("Parent").Transform;
        // The turned parent keeps local and world yaw 30 degrees apart, so a member that used the
        // wrong one would miss its figures.
        parent.EulerAnglesDegrees = new Vector3(0f, 30f, 0f);
        var target = stage.CreateObject("Target").Transform;
        target.SetParent(parent);
        bool local = member.Contains("Local", StringComparison.Ordinal);
        var targetRotate = new Vector3(0f, targetYaw, 0f);
        var routine = member switch
        {
            "RotateEuler" => ZelvoLibrary.RotateEuler(target, targetRotate, Time),
            "RotateEulerDelay" => ZelvoLibrary.RotateEulerDelay(target, targetRotate, Time, Delay),
            "RotateLocalEuler" => ZelvoLibrary.RotateLocalEuler(target, targetRotate, Time),
            _ => ZelvoLibrary.RotateLocalEulerDelay(target, targetRotate, Time, Delay),
        };
        // Set after the routine was built, so the start angle has to be read when the routine
        // runs.
        if (local) target.LocalEulerAngles = new Vector3(0f, startYaw, 0f);
        else target.EulerAnglesDegrees = new Vector3(0f, startYaw, 0f);

        stage.Start(routine);
        // Steps through the wait. The second frame also makes the first turn, so sampling begins
        // at the same point as for members without a delay.
        if (member.EndsWith("Delay", StringComparison.Ordinal)) stage.Step(2);
        var yaws = new List<float>();
        while (stage.IsRunning)
        {
            // The goal appears twice because the routine is still running one advance after it
            // arrives. From 10 to 300 the short way is -70, or -17.5 a step, so the first yaw is
            // 352.5.
            yaws.Add((local ? target.LocalEulerAngles : target.EulerAnglesDegrees).Y);
            stage.Step();
        }

        Assert.Equal(expectedYaws.Length, yaws.Count);
        for (int i = 0; i < yaws.Count; i++) Assert.True(AngleGap(expectedYaws[i], yaws[i]) < 1e-3f, $"step {i}: {yaws[i]} instead of {expectedYaws[i]}");
    }

    [Theory]
    [InlineData("LinearMovementUpdated")]
    [InlineData("SmoothMovementUpdated")]
    public void ChasingMembersArriveWhereTheTargetIsAtTheLastStep(string member)
    {
        using var stage = new RoutineStage();
        var mover = stage.CreateObject("Mover").Transform;
        var target = stage.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 10f);
        stage.Start(Build(member, mover, target));
        var seenBySteps = new List<Vector3>();
        while (stage.IsRunning)
        {
            // Moved before each frame, so every step finds the target in a new place and a goal
            // stored at the start would be missed.
            target.Position += new Vector3(1f, 0f, 0f);
            seenBySteps.Add(target.Position);
            stage.Step();
        }

        // The advance that ends writes nothing, so the mover stands where the target was one step before.
        Assert.Equal(4, seenBySteps.Count);
        // The start covers the first quarter and three frames the rest, so the mover ends at x = 3
        // although the target has gone on to x = 4.
        Assert.True(Vector3.Distance(seenBySteps[^2], mover.Position) < 1e-4f);
    }

    [Fact]
    public void OrbitTurnsAboutTheCentreInNineSteps()
    {
        using var stage = new RoutineStage();
        var camera = stage.CreateObject("Camera").Transform;
        var centre = stage.CreateObject("Centre").Transform;
        centre.Position = new Vector3(5f, 0f, 5f);
        // Ten units behind the centre and three above it; the height must stay the same while the
        // camera turns.
        camera.Position = new Vector3(5f, 3f, -5f);

        // The samples are one after the start and one per frame. The tenth comes from the advance
        // that ends the routine.
        var poses = stage.Record(ZelvoLibrary.RotateAroundObject(camera, centre, 1f), () => (camera.Position, camera.Forward));

        // Nine steps of 22.5 degrees: the ratio runs 0.125 to 1.125, since 1.0 still passes the test.
        Assert.Equal(10, poses.Count);
        // A quarter turn (four steps) brings the camera from behind the centre to its left, turned with it.
        Assert.True(Vector3.Distance(new Vector3(-5f, 3f, 5f), poses[3].Position) < 1e-4f);
        Assert.True(Vector3.Distance(WorldAxes.Right, poses[3].Forward) < 1e-4f);
        // Atan2 takes x before z, so the bearing counts from the forward axis towards the right,
        // as yaw does.
        float bearing = MathF.Atan2(camera.Position.X - 5f, camera.Position.Z - 5f) * EulerAngles.Rad2Deg;
        // The camera starts at bearing 180, and 180 + 202.5 = 382.5 wraps to 22.5. Both sides are
        // wrapped because Atan2 returns -180 to 180.
        Assert.Equal(EulerAngles.Wrap360(180f + 202.5f), EulerAngles.Wrap360(bearing), 3);
        Assert.Equal(202.5f, camera.EulerAnglesDegrees.Y, 3);
    }

    [Fact]
    public void KeepsFacingAMovingTargetForTheTimePlusOneFrame()
    {
        using var stage = new RoutineStage();
        var watcher = stage.CreateObject("Watcher").Transform;
        var target = stage.CreateObject("Target").Transform;
        target.Position = new Vector3(0f, 0f, 10f);

        // The poke moves the target before each frame, so at step i it stands at x = 2i.
        var aims = stage.Record(ZelvoLibrary.LookAtObjectForAWhile(watcher, target, Time), () => watcher.Forward, poke: () => target.Position += new Vector3(2f, 0f, 0f));

        // Ratio 0.25 up to 1.25: five steps, each facing the target where it stood then.
        Assert.Equal(6, aims.Count);
        for (int i = 0; i < 5; i++)
        {
            var towards = Vector3.Normalize(new Vector3(2f * i, 0f, 10f));
            Assert.True(Vector3.Distance(towards, aims[i]) < 1e-4f, $"step {i}");
        }
        // The target had moved on to x = 10 by then, so equal aims prove that the ending advance
        // did not turn the watcher.
        Assert.Equal(aims[4], aims[5]);
    }

    [Fact]
    public void FacingKeepsRunningButHoldsStillOnceTheTargetIsGone()
    {
        using var stage = new RoutineStage();
        var watcher = stage.CreateObject("Watcher").Transform;
        var target = stage.CreateObject("Target");
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        stage.Start(ZelvoLibrary.LookAtObjectForAWhile(watcher, target.Transform, Time));
        var aim = watcher.Forward;

        stage.Engine.Destroy(target);
        // Turned away by hand, so that any further write would show: facing the old target
        // position would bring the yaw back to 90.
        watcher.EulerAnglesDegrees = new Vector3(0f, 200f, 0f);
        stage.Step();

        // Losing the target does not end this member, unlike the chasing one tested further down.
        Assert.True(stage.IsRunning);
        Assert.Equal(200f, watcher.EulerAnglesDegrees.Y, 3);
        Assert.NotEqual(aim, watcher.Forward);
    }

    /// <summary>
    /// Members without a delay notice the loss at their next advance. Those with a delay first
    /// finish the two frames of their wait.
    /// </summary>
    public static TheoryData<string, int> DestroyedEndings => new()
    {
        // Frames until the routine ends after its object is destroyed right after the start.
        { "LocalLinearMovement", 1 },
        { "LocalLinearMovement/4", 1 },
        { "LocalLinearMovementWithDelay", 2 },
        { "LinearMovementWithDelay", 2 },
        { "SmoothMovement", 1 },
        { "SmoothMovementUpdated", 1 },
        { "LinearMovementUpdated", 1 },
        { "LocalSmoothMovement", 1 },
        { "LocalSmoothMovementWithDelay", 2 },
        { "LocalScale", 1 },
        { "LocalScaleWithDelay", 2 },
        { "ScaleFromToByTime", 1 },
        { "RotateEuler", 1 },
        { "RotateEulerDelay", 2 },
        { "RotateLocalEuler", 1 },
        { "RotateLocalEulerDelay", 2 },
        { "RotateAroundObject", 1 },
        { "LookAtObjectForAWhile", 1 },
    };

    [Theory]
    [MemberData(nameof(DestroyedEndings))]
    public void EndsQuietlyWithoutWritingOnceItsObjectIsDestroyed(string member, int framesToEnd)
    {
        using var stage = new RoutineStage();
        var target = CreateTarget(stage);
        var other = stage.CreateObject("Other").Transform;
        // Set apart from the target so that members which chase, orbit or face it have somewhere
        // to go.
        other.Position = new Vector3(0f, 0f, 20f);
        stage.Start(Build(member, target, other));
        // Taken after the start, so the first write of a member without a delay is already part of
        // the pose that must not change.
        var pose = (target.LocalPosition, target.LocalRotation, target.LocalScale);

        stage.Engine.Destroy(target.GameObject);
        int frames = stage.StepUntilEnded();

        Assert.Equal(framesToEnd, frames);
        Assert.Equal(pose, (target.LocalPosition, target.LocalRotation, target.LocalScale));
    }

    [Fact]
    public void ChasingMembersEndWhenTheChasedTransformIsDestroyed()
    {
        using var stage = new RoutineStage();
        var mover = stage.CreateObject("Mover").Transform;
        var chased = stage.CreateObject("Chased");
        chased.Transform.Position = new Vector3(0f, 0f, 8f);
        stage.Start(ZelvoLibrary.LinearMovementUpdated(mover, chased.Transform, Time));
        // The start has already moved the mover a quarter of the way; this is the place it must
        // keep.
        var position = mover.Position;

        stage.Engine.Destroy(chased);
        stage.Step();

        Assert.False(stage.IsRunning);
        Assert.Equal(position, mover.Position);
    }

    [Fact]
    public void StoppedMidwayLeavesThePropertyPartWayAndNeverStepsAgain()
    {
        using var stage = new RoutineStage();
        var target = stage.CreateObject().Transform;
        var handle = stage.Start(ZelvoLibrary.LocalScale(target, new Vector3(5f, 5f, 5f), Time));
        // Ratio 0.5 after the start and this frame, so the scale is 1 + 4 * 0.5 = 3.
        stage.Step();

        stage.Owner.StopRoutine(handle);
        // More frames than the routine had left, so one that was still running would have reached
        // 5.
        stage.Step(6);

        Assert.Equal(new Vector3(3f, 3f, 3f), target.LocalScale);
    }

    [Fact]
    public void BuildingARoutineTouchesNothingUntilItIsStarted()
    {
        using var stage = new RoutineStage();
        var target = stage.CreateObject().Transform;
        var routine = ZelvoLibrary.LocalLinearMovement(target, End, Time);

        stage.Step(3);

        // The steps ran without the routine being handed to an owner, so even its first write must
        // not have happened.
        Assert.Equal(Vector3.Zero, target.LocalPosition);
        Assert.NotNull(routine);
    }

    private static Transform CreateTarget(RoutineStage stage)
    {
        // A moved and scaled parent keeps local and world values apart.
        var parent = stage.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var target = stage.CreateObject("Target").Transform;
        // The local pose stays that of a new object instead of being adjusted to hold the world
        // pose, so local scale starts at 1 under a parent scaled by 2.
        target.SetParent(parent, keepWorldPose: false);
        return target;
    }

    /// <summary>
    /// Creates the routine without advancing it. The suffix /4 selects the call with a fourth
    /// argument, which ends by writing its goal once more. Two delayed members take the delay first
    /// and the time last; both are floats, so swapping them would still compile. For the turning
    /// members End serves as angles in degrees. An unknown name throws, so a typing error in a
    /// table cannot pass.
    /// </summary>
    private static IEnumerator Build(string member, Transform target, Transform other) => member switch
    {
        "LocalLinearMovement" => ZelvoLibrary.LocalLinearMovement(target, End, Time),
        "LocalLinearMovement/4" => ZelvoLibrary.LocalLinearMovement(target, End, Time, 0.01f),
        "LocalLinearMovementWithDelay" => ZelvoLibrary.LocalLinearMovementWithDelay(target, End, Time, Delay),
        "LinearMovementWithDelay" => ZelvoLibrary.LinearMovementWithDelay(target, End, Time, Delay),
        "SmoothMovement" => ZelvoLibrary.SmoothMovement(target, End, Time),
        "SmoothMovementUpdated" => ZelvoLibrary.SmoothMovementUpdated(target, other, Time),
        "LinearMovementUpdated" => ZelvoLibrary.LinearMovementUpdated(target, other, Time),
        "LocalSmoothMovement" => ZelvoLibrary.LocalSmoothMovement(target, End, Time),
        "LocalSmoothMovementWithDelay" => ZelvoLibrary.LocalSmoothMovementWithDelay(Delay, target, End, Time),
        "LocalScale" => ZelvoLibrary.LocalScale(target, End, Time),
        "LocalScaleWithDelay" => ZelvoLibrary.LocalScaleWithDelay(Delay, target, End, Time),
        "ScaleFromToByTime" => ZelvoLibrary.ScaleFromToByTime(target, Start, End, Time),
        "RotateEuler" => ZelvoLibrary.RotateEuler(target, End, Time),
        "RotateEulerDelay" => ZelvoLibrary.RotateEulerDelay(target, End, Time, Delay),
        "RotateLocalEuler" => ZelvoLibrary.RotateLocalEuler(target, End, Time),
        "RotateLocalEulerDelay" => ZelvoLibrary.RotateLocalEulerDelay(target, End, Time, Delay),
        "RotateAroundObject" => ZelvoLibrary.RotateAroundObject(target, other, 1f),
        "LookAtObjectForAWhile" => ZelvoLibrary.LookAtObjectForAWhile(target, other, Time),
        _ => throw new ArgumentException($"No such member in the table: {member}"),
    };

    /// <summary>
    /// Must pick the same property as Write for each channel, or the marks set between frames would
    /// never be read back.
    /// </summary>
    private static Vector3 Read(Transform target, Channel channel) => channel switch
    {
        Channel.Local => target.LocalPosition,
        Channel.World => target.Position,
        _ => target.LocalScale,
    };

    private static void Write(Transform target, Channel channel, Vector3 value)
    {
        if (channel == Channel.Local) target.LocalPosition = value;
        else if (channel == Channel.World) target.Position = value;
        else target.LocalScale = value;
    }

    /// <summary>How far along the straight line from start to end a value lies; fails if it is off the line.</summary>
    private static float FractionAlong(Vector3 value)
    {
        var path = End - Start;
        // Projects the value onto the path (8, -4, 4), whose squared length is 96. For (3, 1, 4)
        // the offset is (2, -1, 1), the dot product 24 and the fraction 0.25.
        float fraction = Vector3.Dot(value - Start, path) / path.LengthSquared();
        // The projection alone would give a fraction for any point, so the point it stands for is
        // compared with the value.
        Assert.True(Vector3.Distance(Start + path * fraction, value) < 1e-4f, $"{value} is off the path");
        return fraction;
    }

    private static float AngleGap(float a, float b)
    {
        float gap = MathF.Abs(EulerAngles.Wrap360(a) - EulerAngles.Wrap360(b));
        // Takes the shorter way round: 359 and 1 differ by 358 as numbers but lie only 2 degrees
        // apart.
        return MathF.Min(gap, 360f - gap);
    }
}
