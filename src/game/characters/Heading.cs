using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>Headings worked out from positions alone, so no transform is turned and put back to read one.</summary>
public static class Heading
{
    /// <summary>
    /// The world Euler angles that would make <paramref name="transform"/> face <paramref name="point"/>,
    /// upright; its own angles when the point lies on it (there is no direction to face).
    /// </summary>
    public static Vector3 Towards(Transform transform, Vector3 point)
    {
        if (!EulerAngles.TryLookRotation(point - transform.Position, WorldAxes.Up, out var rotation)) return transform.EulerAnglesDegrees;
        // Read back as a transform would store it, so the angles match a turn to the point to the last bit.
        return EulerAngles.FromRotation(Quaternion.Normalize(rotation));
    }
}
