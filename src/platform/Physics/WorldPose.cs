using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>A world position, rotation and scale of a transform.</summary>
internal readonly record struct WorldPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>The transform's world values, which it keeps until it or a parent changes, so an unmoved object costs a read.</summary>
    public static WorldPose Of(Transform transform) => new(transform.Position, transform.Rotation, transform.LossyScale);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
