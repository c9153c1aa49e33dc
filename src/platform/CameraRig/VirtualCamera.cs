using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// A camera placement that the <see cref="CameraRig"/> turns into the real camera's view. The follow
/// stage keeps the camera at <see cref="FollowOffset"/> (world axes) from <see cref="Follow"/>, closing
/// the gap with <see cref="FollowDamping"/>; the aim turns it towards <see cref="LookAt"/>; the noise
/// stage shakes it with a strength of <see cref="NoiseAmplitudeGain"/> (0 is still) at a rate of
/// <see cref="NoiseFrequencyGain"/>; the lens gives the field of view or the orthographic size.
/// Among the enabled virtual cameras the one with the highest <see cref="Priority"/> is live.
/// </summary>
public sealed class VirtualCamera : Behaviour, IConfiguredCheck
{
    private bool _hasPose;
    private Vector3 _followPosition;
    private float _noiseTime;

    [Configured] public Transform? Follow { get; set; }

    [Configured] public Transform? LookAt { get; set; }

    [Configured] public Vector3 FollowOffset { get; set; } = new(0f, 13.3f, -8f);

    /// <summary>Roughly the seconds it takes to catch up with a moved target; 0 follows rigidly.</summary>
    [Configured] public float FollowDamping { get; set; } = 0.15f;

    /// <summary>Shake strength: a gain of 1 wobbles the aim by about two degrees.</summary>
    [Configured] public float NoiseAmplitudeGain { get; set; }

    [Configured] public float NoiseFrequencyGain { get; set; } = 1f;

    [Configured] public float FieldOfView { get; set; } = 50f;

    [Configured] public bool Orthographic { get; set; }

    [Configured] public float OrthographicSize { get; set; } = 10f;

    [Configured] public int Priority { get; set; } = 10;

    public void CheckConfigured(ConfiguredCheck check)
    {
        check.Within(FieldOfView, 1f, 179f);
        check.Positive(OrthographicSize);
        check.NotNegative(FollowDamping);
    }

    /// <summary>The pose computed by the last <see cref="UpdatePose"/>, before any blend.</summary>
    public Vector3 PosePosition { get; private set; }

    public Quaternion PoseRotation { get; private set; } = Quaternion.Identity;

    private CameraRig? _rig;

    protected internal override void OnAttached()
    {
        _rig = Engine.RequireSystem<CameraRig>(this);
        _rig.Register(this);
    }

    protected internal override void OnDetached() => _rig?.Unregister(this);

    /// <summary>Forgets the damped position, so the next update jumps straight to the target.</summary>
    public void Snap() => _hasPose = false;

    /// <summary>Works out this frame's pose; <paramref name="delta"/> is the frame's scaled seconds.</summary>
    public void UpdatePose(float delta)
    {
        var target = Follow is not null && Exists(Follow) ? Follow.Position + FollowOffset : Transform.Position;
        if (!_hasPose || FollowDamping <= 0f)
        {
            _followPosition = target;
            _hasPose = true;
        }
        else
        {
            // Exponential approach: frame-rate independent, settles without overshoot.
            float keep = MathF.Exp(-delta / FollowDamping);
            _followPosition = target + (_followPosition - target) * keep;
        }
        var rotation = Transform.Rotation;
        if (LookAt is not null && Exists(LookAt) && EulerAngles.TryLookRotation(LookAt.Position - _followPosition, WorldAxes.Up, out var aim))
        {
            rotation = aim;
        }
        _noiseTime += delta * NoiseFrequencyGain;
        if (NoiseAmplitudeGain != 0f) rotation *= Shake(_noiseTime, NoiseAmplitudeGain);
        PosePosition = _followPosition;
        PoseRotation = rotation;
        Transform.Position = _followPosition;
        Transform.Rotation = rotation;
    }

    /// <summary>A smooth pseudo-random wobble made of unrelated sines on each axis.</summary>
    private static Quaternion Shake(float t, float gain)
    {
        float amplitude = 2f * gain;
        float pitch = (MathF.Sin(t * 31.7f) + 0.5f * MathF.Sin(t * 57.3f + 1.3f)) * amplitude;
        float yaw = (MathF.Sin(t * 27.1f + 2.1f) + 0.5f * MathF.Sin(t * 63.9f)) * amplitude;
        float roll = MathF.Sin(t * 41.3f + 0.7f) * 0.5f * amplitude;
        return EulerAngles.ToRotation(new Vector3(pitch, yaw, roll));
    }
}
