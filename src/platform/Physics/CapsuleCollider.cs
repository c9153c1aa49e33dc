/*
 * Turns a radius, a full height and an axis into a Jitter capsule and its volume. Both go through
 * one scaling step that yields a world radius and straight length, so they agree. The axis picks
 * the scale that stretches the length and also the rotation of the primitive; the two must match.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SquadTrail.Platform;

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule around <see cref="ShapeCollider.Center"/> along <see cref="Direction"/>: <see cref="Height"/>
/// is the full length including both caps (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : ShapeCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    [Configured]
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule needs a positive radius.");
            _radius = value;
            GeometryChanged();
        }
    }

    [Configured]
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height cannot be negative.");
            _height = value;
            GeometryChanged();
        }
    }

    [Configured]
    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Jitter's capsule stands along Y, so only X and Z need a quarter turn.
    /// </summary>
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(WorldAxes.Forward, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(WorldAxes.Right, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Scaled(scale, out float radius, out float length);
        return new CapsuleShape(radius, length);
    }

    internal override float Volume(Vector3 scale)
    {
        Scaled(scale, out float radius, out float length);
        // A cylinder plus two caps that make one sphere: radius 0.5 and length 1 give about 1.31.
        return MathF.PI * radius * radius * (length + 4f / 3f * radius);
    }

    /// <summary>Radius and the length of the straight part between the caps, both in world units.</summary>
    private void Scaled(Vector3 scale, out float radius, out float length)
    {
        // The caps stay round, so the larger cross scale sets the radius: along Y, scale (1, 2, 3)
        // takes radius 0.5 to 1.5 before Extent.
        var s = Vector3.Abs(scale);
        (float along, float across) = _direction switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        radius = Extent(_radius * across);
        // Both caps come off the scaled height: 2 with radius 0.5 leaves 1. A height below the
        // diameter gives 0, a sphere.
        length = Math.Clamp(_height * along - 2f * radius, 0f, MaximumExtent);
    }
}
