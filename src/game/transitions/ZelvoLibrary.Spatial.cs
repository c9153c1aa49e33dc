using System.Collections;
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

// Moving, scaling and turning transforms.
public static partial class ZelvoLibrary
{
    private static readonly VectorTween LocalLinear = new(VectorChannel.LocalPosition, VectorCurve.Linear, ProgressTest.BelowOne, SnapsToEnd: false);
    private static readonly VectorTween LocalLinearSnapping = LocalLinear with { SnapsToEnd = true };
    private static readonly VectorTween WorldLinear = new(VectorChannel.WorldPosition, VectorCurve.Linear, ProgressTest.BelowOne, SnapsToEnd: false);
    private static readonly VectorTween WorldLinearSnapping = WorldLinear with { SnapsToEnd = true };
    private static readonly VectorTween WorldSmooth = WorldLinear with { Curve = VectorCurve.EaseInOut };
    private static readonly VectorTween LocalSmooth = LocalLinear with { Curve = VectorCurve.EaseInOut };
    private static readonly VectorTween Scale = new(VectorChannel.LocalScale, VectorCurve.Linear, ProgressTest.BelowOne, SnapsToEnd: false);
    private static readonly VectorTween ScaleThroughOne = Scale with { Test = ProgressTest.ThroughOne };
    private static readonly VectorTween WorldTurn = new(VectorChannel.WorldEulerAngles, VectorCurve.ShortestAngle, ProgressTest.ThroughOne, SnapsToEnd: false);
    private static readonly VectorTween LocalTurn = WorldTurn with { Channel = VectorChannel.LocalEulerAngles };

    /// <summary>Moves the local position in a straight line to <paramref name="to"/>; the last step lands on it.</summary>
    public static IEnumerator LocalLinearMovement(Transform transform, Vector3 to, float time) =>
        Tween(transform, LocalLinear, to, time);

    /// <summary>
    /// Moves the local position in a straight line to <paramref name="targetPos"/> and writes it once
    /// more as it ends. <paramref name="accuracy"/> is accepted for callers that pass it and not used.
    /// </summary>
    public static IEnumerator LocalLinearMovement(Transform objectToMove, Vector3 targetPos, float time, float accuracy)
    {
        _ = accuracy;
        return Tween(objectToMove, LocalLinearSnapping, targetPos, time);
    }

    public static IEnumerator LocalLinearMovementWithDelay(Transform transform, Vector3 to, float time, float delayTime) =>
        Tween(transform, LocalLinear, to, time, new Wait(delayTime));

    /// <summary>After the delay, moves the world position in a straight line and ends exactly on <paramref name="targetPos"/>.</summary>
    public static IEnumerator LinearMovementWithDelay(Transform objectToMove, Vector3 targetPos, float time, float delayTime) =>
        Tween(objectToMove, WorldLinearSnapping, targetPos, time, new Wait(delayTime));

    /// <summary>
    /// After the delay, takes the object out of physics (collider off, body kinematic) and moves it
    /// straight up by <paramref name="deltaY"/> (down when negative), ending exactly there.
    /// </summary>
    public static IEnumerator HideDetailWithDelay(GameObject objectToMove, float deltaY, float time, float delayTime)
    {
        yield return new Wait(delayTime);
        if (!GameObject.Exists(objectToMove)) yield break;
        var collider = objectToMove.GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;
        var body = objectToMove.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = true;
        var transform = objectToMove.Transform;
        var clock = objectToMove.Engine.Time;
        var startPos = transform.Position;
        var targetPos = startPos + new Vector3(0f, deltaY, 0f);
        var progress = new Progress(time);
        while (GameObject.Exists(objectToMove))
        {
            if (!progress.Continues(ProgressTest.BelowOne))
            {
                transform.Position = targetPos;
                yield break;
            }
            progress.Advance(clock.FrameDeltaTime);
            transform.Position = Curves.Lerp(startPos, targetPos, progress.Ratio);
            yield return null;
        }
    }

    /// <summary>Moves the world position to <paramref name="to"/>, slow to leave and slow to arrive.</summary>
    public static IEnumerator SmoothMovement(Transform transform, Vector3 to, float time) =>
        Tween(transform, WorldSmooth, to, time);

    /// <summary>Eases the world position towards wherever <paramref name="to"/> is at each step.</summary>
    public static IEnumerator SmoothMovementUpdated(Transform transform, Transform to, float time) =>
        Tween(transform, WorldSmooth, default, time, chased: to);

    /// <summary>Moves the world position in a straight line towards wherever <paramref name="to"/> is at each step.</summary>
    public static IEnumerator LinearMovementUpdated(Transform transform, Transform to, float time) =>
        Tween(transform, WorldLinear, default, time, chased: to);

    public static IEnumerator LocalSmoothMovement(Transform transform, Vector3 to, float time) =>
        Tween(transform, LocalSmooth, to, time);

    public static IEnumerator LocalSmoothMovementWithDelay(float delayTime, Transform transform, Vector3 to, float time) =>
        Tween(transform, LocalSmooth, to, time, new Wait(delayTime));

    public static IEnumerator LocalScale(Transform transform, Vector3 to, float time) =>
        Tween(transform, Scale, to, time);

    public static IEnumerator LocalScaleWithDelay(float delayTime, Transform transform, Vector3 to, float time) =>
        Tween(transform, Scale, to, time, new Wait(delayTime));

    /// <summary>
    /// Scales from <paramref name="fromScale"/> (not the current scale) to <paramref name="targetScale"/>.
    /// The first step already writes one frame's worth past <paramref name="fromScale"/>.
    /// </summary>
    public static IEnumerator ScaleFromToByTime(Transform objectToScale, Vector3 fromScale, Vector3 targetScale, float time) =>
        Tween(objectToScale, ScaleThroughOne, targetScale, time, fixedStart: fromScale);

    /// <summary>Turns the world Euler angles to <paramref name="targetRotate"/>, each axis the short way round.</summary>
    public static IEnumerator RotateEuler(Transform objectToRotate, Vector3 targetRotate, float time) =>
        Tween(objectToRotate, WorldTurn, targetRotate, time);

    public static IEnumerator RotateEulerDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delay) =>
        Tween(objectToRotate, WorldTurn, targetRotate, time, new Wait(delay));

    public static IEnumerator RotateLocalEuler(Transform objectToRotate, Vector3 targetRotate, float time) =>
        Tween(objectToRotate, LocalTurn, targetRotate, time);

    public static IEnumerator RotateLocalEulerDelay(Transform objectToRotate, Vector3 targetRotate, float time, float delay) =>
        Tween(objectToRotate, LocalTurn, targetRotate, time, new Wait(delay));

    /// <summary>
    /// Orbits <paramref name="cameraTransform"/> about the vertical axis through <paramref name="centerTransform"/>,
    /// 180 degrees per <paramref name="time"/>, turning its orientation with it. The increments are not
    /// clamped, so the whole orbit is a little more than a half circle.
    /// </summary>
    public static IEnumerator RotateAroundObject(Transform cameraTransform, Transform centerTransform, float time)
    {
        var clock = cameraTransform.Engine.Time;
        var progress = new Progress(time);
        while (Component.Exists(cameraTransform) && Component.Exists(centerTransform) && progress.Continues(ProgressTest.ThroughOne))
        {
            float delta = clock.FrameDeltaTime;
            progress.Advance(delta);
            cameraTransform.RotateAround(centerTransform.Position, -WorldAxes.Up, -180f * delta / time);
            yield return null;
        }
    }

    /// <summary>
    /// Keeps <paramref name="obj"/> facing <paramref name="target"/> for <paramref name="time"/> seconds
    /// plus one frame; a step that finds the target destroyed leaves the orientation alone.
    /// </summary>
    public static IEnumerator LookAtObjectForAWhile(Transform obj, Transform target, float time)
    {
        var clock = obj.Engine.Time;
        var progress = new Progress(time);
        while (Component.Exists(obj) && progress.Continues(ProgressTest.ThroughOne))
        {
            progress.Advance(clock.FrameDeltaTime);
            if (Component.Exists(target)) obj.LookAt(target.Position, WorldAxes.Up);
            yield return null;
        }
    }

    /// <summary>
    /// Damps a body's velocity and angular velocity by 5 % a frame for exactly 100 frames, leaving
    /// about 0.6 % of them; speed it gains from elsewhere meanwhile is damped alike. Nothing else of
    /// the body is changed.
    /// </summary>
    public static IEnumerator SmoothDisableRigidbody(Rigidbody t)
    {
        for (int i = 0; i < 100 && Component.Exists(t); i++)
        {
            t.Velocity *= 0.95f;
            t.AngularVelocity *= 0.95f;
            yield return null;
        }
    }

    /// <summary>
    /// The routine behind the vector members. The start value is read after the wait, at the first
    /// step; with <paramref name="chased"/> the end value is that transform's world position, read
    /// anew at every step. A destroyed target (or chased transform) ends the routine without writing.
    /// </summary>
    private static IEnumerator Tween(Transform target, VectorTween tween, Vector3 end, float time,
        Wait? wait = null, Transform? chased = null, Vector3? fixedStart = null)
    {
        if (wait is not null) yield return wait;
        if (!Component.Exists(target)) yield break;
        var clock = target.Engine.Time;
        var start = fixedStart ?? tween.Read(target);
        var progress = new Progress(time);
        while (Component.Exists(target) && (chased is null || Component.Exists(chased)))
        {
            if (!progress.Continues(tween.Test))
            {
                if (tween.SnapsToEnd) tween.Write(target, end);
                yield break;
            }
            progress.Advance(clock.FrameDeltaTime);
            tween.Write(target, tween.Interpolate(start, chased?.Position ?? end, progress.Ratio));
            yield return null;
        }
    }
}
