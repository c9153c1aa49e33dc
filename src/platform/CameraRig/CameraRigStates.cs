namespace SquadTrail.Platform;

/// <summary>
/// Named view states chosen through the <see cref="Animator"/> on the same object: playing a state
/// enables the virtual camera in <see cref="Cameras"/> whose object has that name and disables the
/// others, and the <see cref="CameraRig"/> blends to it. A state without a camera changes nothing.
/// </summary>
public sealed class CameraRigStates : Behaviour
{
    private Animator? _animator;
    private string? _shownState;

    [Configured] public VirtualCamera[] Cameras { get; set; } = [];

    protected internal override void OnCreate() => _animator = GetComponent<Animator>();

    protected internal override void OnAfterFrame()
    {
        var state = _animator?.CurrentState;
        if (state is null || ReferenceEquals(state, _shownState)) return;
        _shownState = state;
        if (!HasCamera(state)) return;
        foreach (var camera in Cameras) camera.Enabled = camera.Name == state;
    }

    // A loop, not a lambda: a captured variable would cost an allocation on every frame.
    private bool HasCamera(string state)
    {
        foreach (var camera in Cameras)
        {
            if (camera.Name == state) return true;
        }
        return false;
    }
}
