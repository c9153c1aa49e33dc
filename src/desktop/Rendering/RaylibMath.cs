using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// From the engine's world (y up, +z forward, +x right seen from behind: a left-handed view) to
/// raylib's right-handed one: x is mirrored, so that a camera looking along +z sees +x on its right.
/// Raylib keeps matrices transposed relative to System.Numerics.
/// </summary>
internal static class RaylibMath
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToView(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Matrix4x4 ToView(Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    public static RlColor ToRaylib(Platform.Color color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    public static RlColor ToRaylib(Platform.Color color, float alphaScale) =>
        new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * alphaScale));

    public static Vector3 Rgb(Platform.Color color) => new(color.R, color.G, color.B);

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
