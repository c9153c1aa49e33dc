/*
 * Builds a physics sphere and computes its volume from a radius and a scale; both use the same
 * scaled radius, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SquadTrail.Platform;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="ShapeCollider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : ShapeCollider
{
    private float _radius = 0.5f;

    [Configured]
    public float Radius
    {
        get => _radius;
        set
        {
            // The negated comparison also rejects NaN, which a plain value <= 0 test would let
            // through.
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere needs a positive radius.");
            _radius = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Scale (1, -3, 2) with radius 0.5 passes 1.5 to Extent; the sign is dropped.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => Extent(_radius * MaxAbs(scale));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
