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

    private NavigationWorld? _world;

    [Configured]
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _world?.MeshChanged();
        }
    }

    [Configured]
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
    internal Footprint FootprintOf(float margin) => Footprint.OfBox(Transform, _center, _size).Grow(margin);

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
