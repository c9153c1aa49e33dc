/*
 * Lets one value ramp drive different component properties by mapping each Gauge to a float that
 * Read gets and Write sets. The component must be of the type its gauge implies, or the cast
 * throws InvalidCastException.
 */
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>Which single number of a component a value ramp drives.</summary>
internal enum Gauge
{
    FillAmount,
    FieldOfView,
    OrthographicSize,
    AnimatorSpeed,
    FirstBlendShape,
}

internal static class Gauges
{
    /// <summary>
    /// The last arm takes FirstBlendShape and any undefined value, so a new gauge without its own
    /// arm would be cast to SkinnedMeshRenderer.
    /// </summary>
    public static float Read(Component target, Gauge gauge) => gauge switch
    {
        Gauge.FillAmount => ((UIImage)target).FillAmount,
        Gauge.FieldOfView => ((Camera)target).FieldOfView,
        Gauge.OrthographicSize => ((Camera)target).OrthographicSize,
        Gauge.AnimatorSpeed => ((Animator)target).Speed,
        _ => ((SkinnedMeshRenderer)target).GetBlendShapeWeight(0),
    };

    public static void Write(Component target, Gauge gauge, float value)
    {
        switch (gauge)
        {
            case Gauge.FillAmount: ((UIImage)target).FillAmount = value; break;
            case Gauge.FieldOfView: ((Camera)target).FieldOfView = value; break;
            case Gauge.OrthographicSize: ((Camera)target).OrthographicSize = value; break;
            case Gauge.AnimatorSpeed: ((Animator)target).Speed = value; break;
            // Must stay on the same property as Read's last arm, blend shape 0.
            default: ((SkinnedMeshRenderer)target).SetBlendShapeWeight(0, value); break;
        }
    }
}
