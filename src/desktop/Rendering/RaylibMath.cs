using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// From the engine's world (y up, +z forward, +x right seen from behind: a left-handed view) to
/// raylib's right-handed one: x is mirrored, so that a camera looking along +z sees +x on its right.
/// Raylib keeps matrices transposed relative to System.Numerics; the lit shader mirrors its shapes itself.
/// </summary>
internal static class RaylibMath
{
    public static Vector3 ToView(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static RlColor ToRaylib(Platform.Color color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    public static RlColor ToRaylib(Platform.Color color, float alphaScale) =>
        new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A * alphaScale));

    public static Vector3 Rgb(Platform.Color color) => new(color.R, color.G, color.B);

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
