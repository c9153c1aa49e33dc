using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>The world's axes: y up, z forward, x to the right as seen from behind.</summary>
public static class WorldAxes
{
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
}
