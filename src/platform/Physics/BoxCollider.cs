/*
 * Turns a box's edge lengths into a Jitter box and a volume, both through one clamped world size
 * so that they agree at a given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SquadTrail.Platform;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local units) around <see cref="ShapeCollider.Center"/>.</summary>
public sealed class BoxCollider : ShapeCollider
{
    private Vector3 _size = Vector3.One;

    [Configured]
    public Vector3 Size
    {
        get => _size;
        set
        {
            // The negated test also refuses NaN, which fails every comparison.
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive size on every axis.");
            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Scaled(scale));

    internal override float Volume(Vector3 scale)
    {
        var size = Scaled(scale);
        return size.X * size.Y * size.Z;
    }

    /// <summary>
    /// Abs keeps edges positive under a mirroring scale: size 1 at scale -2 gives 2 before the
    /// clamp.
    /// </summary>
    private Vector3 Scaled(Vector3 scale) => Vector3.Clamp(Vector3.Abs(_size * scale), new Vector3(MinimumExtent), new Vector3(MaximumExtent));
}
