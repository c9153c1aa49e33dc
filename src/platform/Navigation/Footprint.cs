using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// A turned rectangle on the ground: centre, heading (radians about y, turning +z towards +x) and
/// half extents along its own x and z. Navigation areas and anything else that plans round
/// obstacles describe ground with it.
/// </summary>
public readonly struct Footprint
{
    private readonly float _cos;
    private readonly float _sin;

    public Footprint(Vector3 center, float heading, float halfWidth, float halfDepth)
    {
        Center = center;
        Heading = heading;
        HalfWidth = halfWidth;
        HalfDepth = halfDepth;
        _cos = MathF.Cos(heading);
        _sin = MathF.Sin(heading);
    }

    public Vector3 Center { get; }

    public float Heading { get; }

    public float HalfWidth { get; }

    public float HalfDepth { get; }

    /// <summary>
    /// The ground under a box in an object's frame (<paramref name="center"/> and <paramref name="size"/>
    /// local; the y of the size is not used), scaled by the object's scale and turned by its heading.
    /// </summary>
    public static Footprint OfBox(Transform transform, Vector3 center, Vector3 size)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var forward = transform.Forward;
        return new Footprint(transform.TransformPoint(center), MathF.Atan2(forward.X, forward.Z), size.X * scale.X * 0.5f, size.Z * scale.Z * 0.5f);
    }

    /// <summary>The same rectangle with <paramref name="margin"/> more on every side.</summary>
    public Footprint Grow(float margin) => new(Center, Heading, HalfWidth + margin, HalfDepth + margin);

    public bool Contains(float x, float z)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        // Into the area's frame: undo the heading that turned +z towards +x.
        float localX = dx * _cos - dz * _sin;
        float localZ = dx * _sin + dz * _cos;
        return MathF.Abs(localX) <= HalfWidth && MathF.Abs(localZ) <= HalfDepth;
    }

    /// <summary>The world-axis box around the footprint: min x, min z, max x, max z.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) Bounds()
    {
        float cos = MathF.Abs(_cos), sin = MathF.Abs(_sin);
        float extentX = HalfWidth * cos + HalfDepth * sin;
        float extentZ = HalfWidth * sin + HalfDepth * cos;
        return (Center.X - extentX, Center.Z - extentZ, Center.X + extentX, Center.Z + extentZ);
    }
}
