using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// What a collision hook learns about the other side of a contact. The physics reuses one
/// instance for every hook, so it is only valid during the hook: copy what must be kept.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal) => Set(collider, point, normal);

    public Collider Collider { get; private set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Vector3 Point { get; private set; }

    public Vector3 Normal { get; private set; }

    internal Collision Set(Collider collider, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        return this;
    }
}
