using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// A rectangle on the ground for the navigation mesh, in its object's frame: <see cref="Center"/>
/// and <see cref="Size"/> are local (the y of the size is not used), scaled by the object's scale
/// and turned by its heading. The mesh is built again, at the next path search, whenever an area
/// is added, removed, switched on or off.
/// </summary>
public abstract class NavArea : Component
{
    private Vector3 _center;
    private Vector3 _size = new(10f, 1f, 10f);

    [RuntimeState] private NavigationWorld? _world;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _world?.MeshChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A navigation area needs a positive width and depth.");
            _size = value;
            _world?.MeshChanged();
        }
    }

    internal bool IsLive => GameObject is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The area's footprint in world space, grown by <paramref name="margin"/> on every side.</summary>
    internal Footprint FootprintOf(float margin)
    {
        var transform = Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        var forward = transform.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z);
        return new Footprint(transform.TransformPoint(_center), heading,
            _size.X * scale.X * 0.5f + margin, _size.Z * scale.Z * 0.5f + margin);
    }

    protected internal override void OnAttached()
    {
        _world = Engine.RequireSystem<NavigationWorld>(this);
        _world.MeshChanged();
    }

    protected internal override void OnActiveChanged(bool activeInHierarchy) => _world?.MeshChanged();

    protected internal override void OnDetached() => _world?.MeshChanged();
}

/// <summary>Walkable ground: agents stand at its object's height.</summary>
public sealed class NavSurface : NavArea
{
}

/// <summary>Ground cut out of every surface (a wall, a crate), with room for an agent's radius around it.</summary>
public sealed class NavObstacle : NavArea
{
}

/// <summary>A turned rectangle on the ground: centre, heading (radians about y) and half extents.</summary>
internal readonly struct Footprint
{
    private readonly float _cos;
    private readonly float _sin;

    public Footprint(Vector3 center, float heading, float halfWidth, float halfDepth)
    {
        Center = center;
        HalfWidth = halfWidth;
        HalfDepth = halfDepth;
        _cos = MathF.Cos(heading);
        _sin = MathF.Sin(heading);
    }

    public Vector3 Center { get; }

    public float HalfWidth { get; }

    public float HalfDepth { get; }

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
