using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// Walks its object round a circle, facing the way it goes, with the animator's walk on (a radius
/// of 0 stands still). <see cref="Parameters"/> are further bools set on, <see cref="State"/> a state played.
/// </summary>
public sealed class DemoWalker : Behaviour
{
    private Animator? _animator;
    private float _angle;

    [Configured] public Vector3 Centre { get; set; }

    [Configured] public float Radius { get; set; } = 3f;

    /// <summary>Scene units per second along the circle; negative walks the other way.</summary>
    [Configured] public float Speed { get; set; } = 2f;

    /// <summary>Where on the circle it starts, in degrees.</summary>
    [Configured] public float StartAngle { get; set; }

    [Configured] public string[] Parameters { get; set; } = [];

    [Configured] public string? State { get; set; }

    protected override void OnFirstEnable()
    {
        _animator = GetComponentInChildren<Animator>();
        if (_animator is not null)
        {
            _animator.SetBool(AnimatorNames.Walk, Radius > 0f);
            foreach (var parameter in Parameters) _animator.SetBool(parameter, true);
            if (State is not null) _animator.Play(State);
        }
        if (Radius <= 0f) return;
        _angle = StartAngle * EulerAngles.Deg2Rad;
        Place();
    }

    protected override void OnFrame()
    {
        if (Radius <= 0f) return;
        _angle += Speed / Radius * Time.FrameDeltaTime;
        Place();
    }

    private void Place()
    {
        var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Radius;
        Transform.Position = Centre + offset;
        // Tangent of the circle in the walking direction.
        var heading = new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle)) * MathF.Sign(Speed);
        Transform.LookAt(Transform.Position + heading);
        // Shown with F1: where each walker is heading.
        var foot = Transform.Position + new Vector3(0f, 0.05f, 0f);
        DebugDraw.Line(Engine, foot, foot + heading * 1.5f, Color.Yellow);
    }
}
