using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The interpolation curves of the transitions. Every curve clamps its progress to [0, 1], so the
/// step on which progress reaches or passes 1 lands exactly on a + (b − a), however far past 1 it went.
/// </summary>
public static class Curves
{
    public static float Clamp01(float x) => x < 0f ? 0f : MathF.Min(x, 1f);

    /// <summary>Clamped linear interpolation: a + (b − a) × clamp01(p).</summary>
    public static float Lerp(float a, float b, float p) => a + (b - a) * Clamp01(p);

    /// <summary>Clamped linear interpolation, component by component.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float p) => a + (b - a) * Clamp01(p);

    /// <summary>Clamped linear interpolation, channel by channel.</summary>
    public static Color Lerp(Color a, Color b, float p)
    {
        float q = Clamp01(p);
        return new Color(a.R + (b.R - a.R) * q, a.G + (b.G - a.G) * q, a.B + (b.B - a.B) * q, a.A + (b.A - a.A) * q);
    }

    public static float SmoothStep(float x)
    {
        float y = Clamp01(x);
        return 3f * y * y - 2f * y * y * y;
    }

    /// <summary>A smoothstep of a smoothstep: slower to leave and to arrive than one smoothstep.</summary>
    public static float DoubleSmoothStep(float p) => Clamp01(SmoothStep(SmoothStep(p)));

    /// <summary>a + (b − a) × the double smoothstep of p, component by component.</summary>
    public static Vector3 EaseInOut(Vector3 a, Vector3 b, float p) => a + (b - a) * DoubleSmoothStep(p);

    /// <summary>
    /// Turns from angle a towards angle b (degrees) the short way round; exactly opposite angles
    /// turn the positive way. The result is not wrapped.
    /// </summary>
    public static float LerpAngle(float a, float b, float p)
    {
        float difference = b - a;
        float d = Math.Clamp(difference - MathF.Floor(difference / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return a + d * Clamp01(p);
    }

    /// <summary>Three angles, each turned alone the short way round.</summary>
    public static Vector3 LerpAngles(Vector3 a, Vector3 b, float p) =>
        new(LerpAngle(a.X, b.X, p), LerpAngle(a.Y, b.Y, p), LerpAngle(a.Z, b.Z, p));
}
