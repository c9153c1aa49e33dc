using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>The level camera's controls: view state, follow offset, lens size and shake.</summary>
public sealed class CameraControl : Behaviour
{
    [Configured] private VirtualCamera? _playCamera;

    private Animator? _cameraSwitchAnimator;
    private CameraStates _state;
    // The rig's virtual camera carries its noise and follow stages as members of its own,
    // so both stages are the camera itself.
    private VirtualCamera? _cameraNoise;
#pragma warning disable IDE1006 // The name is part of the game's published data model.
    private VirtualCamera? transposer;
#pragma warning restore IDE1006

    public CameraStates CameraState
    {
        get => _state;
        set
        {
            _state = value;
            _cameraSwitchAnimator?.Play(value.ToString());
        }
    }

    protected override void OnCreate()
    {
        Engine.RegisterInstance(this);
        _cameraSwitchAnimator = GetComponent<Animator>();
        if (_playCamera is not null) _cameraNoise = _playCamera;
        transposer = _playCamera;
        CameraState = CameraStates.GameCamera;
        SetCameraOffset(0f);
    }

    /// <summary>Follow offset (0, 3.7 f + 13.3, f − 8): larger f lifts the camera and brings it nearer.</summary>
    public void SetCameraOffset(float f)
    {
        if (transposer is not null) transposer.FollowOffset = new Vector3(0f, f * 3.7f + 13.3f, f - 8f);
    }

    public void SetCameraSize(float size)
    {
        if (_playCamera is not null) _playCamera.OrthographicSize = size;
    }

    /// <summary>Sets the shake strength; it holds until the next call (the time is not used).</summary>
    public void CameraShake(float intensity, float time)
    {
        if (_cameraNoise is not null) _cameraNoise.NoiseAmplitudeGain = intensity;
    }
}
