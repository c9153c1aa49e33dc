using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Conversions between rotations and Euler angles in degrees. The world is y-up with +z forward and
/// +x to the right as seen from behind; a yaw of 90 turns +z onto +x. Angles compose as roll about z
/// first, then pitch about x, then yaw about y, and read back in [0, 360).
/// </summary>
public static class EulerAngles
{
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;

    public static Quaternion ToRotation(Vector3 degrees)
    {
        var yaw = Quaternion.CreateFromAxisAngle(WorldAxes.Up, degrees.Y * Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(WorldAxes.Right, degrees.X * Deg2Rad);
        var roll = Quaternion.CreateFromAxisAngle(WorldAxes.Forward, degrees.Z * Deg2Rad);
        return Quaternion.Normalize(yaw * pitch * roll);
    }

    public static Vector3 FromRotation(Quaternion rotation)
    {
        var right = Vector3.Transform(WorldAxes.Right, rotation);
        var up = Vector3.Transform(WorldAxes.Up, rotation);
        var forward = Vector3.Transform(WorldAxes.Forward, rotation);
        float sinPitch = Math.Clamp(-forward.Y, -1f, 1f);
        float pitch = MathF.Asin(sinPitch);
        float yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll share one axis, so roll is taken as 0.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>Wraps an angle into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        if (wrapped >= 360f) wrapped -= 360f;
        // Values a hair below zero wrap to 360 in single precision; fold them back.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>Rotation whose forward axis points along <paramref name="forward"/>, up as close to the hint as it can be.</summary>
    public static bool TryLookRotation(Vector3 forward, Vector3 upHint, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (forward.LengthSquared() < 1e-12f) return false;
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(upHint, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to the hint: any perpendicular up will do.
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? WorldAxes.Up : WorldAxes.Forward, f);
        }
        right = Vector3.Normalize(right);
        var up = Vector3.Cross(f, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        return true;
    }
}
