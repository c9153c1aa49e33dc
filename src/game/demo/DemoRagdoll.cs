using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game.Demo;

/// <summary>
/// Gives the stickman below it a ragdoll and, every <see cref="Period"/> seconds, throws it: the
/// animator stops and the ragdoll goes limp. Before the next throw it is put back on its feet and
/// the animator takes over again.
/// </summary>
public sealed class DemoRagdoll : Behaviour
{
    private readonly List<(Transform Limb, Vector3 Position, Quaternion Rotation)> _bind = new();
    private Ragdoll? _ragdoll;
    private Animator? _animator;
    private float _clock;

    [Configured] public float Period { get; set; } = 5f;

    [Configured] public Vector3 ThrowVelocity { get; set; } = new(-5f, 7f, 3f);

    protected override void OnFirstEnable()
    {
        _animator = GetComponentInChildren<Animator>();
        _ragdoll = Ragdoll.AddToStickman(GameObject);
        foreach (var body in _ragdoll.Bodies) _bind.Add((body.Transform, body.Transform.LocalPosition, body.Transform.LocalRotation));
    }

    protected override void OnFrame()
    {
        _clock += Time.FrameDeltaTime;
        if (!_ragdoll!.IsLimp && _clock >= Period * 0.3f)
        {
            if (_animator is not null) _animator.Enabled = false;
            _ragdoll.Enable(ThrowVelocity);
        }
        else if (_ragdoll.IsLimp && _clock >= Period)
        {
            StandUp();
            _clock = 0f;
        }
    }

    private void StandUp()
    {
        _ragdoll!.Disable();
        foreach (var (limb, position, rotation) in _bind)
        {
            limb.LocalPosition = position;
            limb.LocalRotation = rotation;
        }
        if (_animator is not null) _animator.Enabled = true;
    }
}
