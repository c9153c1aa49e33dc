using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>A world position, rotation and scale read from a transform in one walk up its parents.</summary>
internal readonly record struct WorldPose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>
    /// Same result as <see cref="Transform.Position"/>, <see cref="Transform.Rotation"/> and
    /// <see cref="Transform.LossyScale"/> for uniform scales, at the cost of one walk instead of one per level.
    /// </summary>
    public static WorldPose Of(Transform transform)
    {
        var position = transform.LocalPosition;
        var rotation = transform.LocalRotation;
        var scale = transform.LocalScale;
        for (var parent = transform.Parent; parent is not null; parent = parent.Parent)
        {
            position = parent.LocalPosition + Vector3.Transform(position * parent.LocalScale, parent.LocalRotation);
            rotation = parent.LocalRotation * rotation;
            scale *= parent.LocalScale;
        }
        return new WorldPose(position, Quaternion.Normalize(rotation), scale);
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * Scale, Rotation);
}
