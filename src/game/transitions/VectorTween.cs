using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>Which vector of a transform a transition drives.</summary>
internal enum VectorChannel
{
    LocalPosition,
    WorldPosition,
    LocalScale,
    WorldEulerAngles,
    LocalEulerAngles,
}

internal enum VectorCurve
{
    Linear,
    EaseInOut,
    ShortestAngle,
}

/// <summary>
/// The shape of one family of vector transitions: what they drive, along which curve, how long
/// they run, and whether they write the end value once more as they end.
/// </summary>
internal readonly record struct VectorTween(VectorChannel Channel, VectorCurve Curve, ProgressTest Test, bool SnapsToEnd)
{
    public Vector3 Read(Transform transform) => Channel switch
    {
        VectorChannel.LocalPosition => transform.LocalPosition,
        VectorChannel.WorldPosition => transform.Position,
        VectorChannel.LocalScale => transform.LocalScale,
        VectorChannel.WorldEulerAngles => transform.EulerAnglesDegrees,
        _ => transform.LocalEulerAngles,
    };

    public void Write(Transform transform, Vector3 value)
    {
        switch (Channel)
        {
            case VectorChannel.LocalPosition: transform.LocalPosition = value; break;
            case VectorChannel.WorldPosition: transform.Position = value; break;
            case VectorChannel.LocalScale: transform.LocalScale = value; break;
            case VectorChannel.WorldEulerAngles: transform.EulerAnglesDegrees = value; break;
            default: transform.LocalEulerAngles = value; break;
        }
    }

    public Vector3 Interpolate(Vector3 start, Vector3 end, float ratio) => Curve switch
    {
        VectorCurve.Linear => Curves.Lerp(start, end, ratio),
        VectorCurve.EaseInOut => Curves.EaseInOut(start, end, ratio),
        _ => Curves.LerpAngles(start, end, ratio),
    };
}
