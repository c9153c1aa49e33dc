using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// The motion of a closed chest while its animation controller is enabled: a short squash-and-stretch
/// hop, then a rest, over and over. It follows the controller's own time, so a chest enabled later
/// starts its hop later, and it writes nothing while the controller is off (the opening owns the scale).
/// </summary>
public sealed class ChestWobble : Behaviour, IConfiguredCheck
{
    /// <summary>Seconds from one hop to the next.</summary>
    [Configured] public float Period { get; set; } = 2f;

    /// <summary>Seconds the hop lasts, at the start of each period.</summary>
    [Configured] public float HopTime { get; set; } = 0.6f;

    /// <summary>How far the scale swings from 1 at most.</summary>
    [Configured] public float Amount { get; set; } = 0.08f;

    private Animator? _animator;

    public void CheckConfigured(ConfiguredCheck check)
    {
        check.Positive(Period);
        check.Within(HopTime, 0f, Period);
        check.Within(Amount, 0f, 0.5f);
    }

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (_animator is not { Enabled: true } animator) return;
        float t = animator.StateTime % Period;
        float swing = 0f;
        if (t < HopTime)
        {
            // Two swings that die away across the hop.
            float p = t / HopTime;
            swing = MathF.Sin(p * MathF.Tau * 2f) * (1f - p) * Amount;
        }
        Transform.LocalScale = new Vector3(1f + swing, 1f - swing, 1f);
    }
}
