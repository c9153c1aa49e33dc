namespace SquadTrail.Platform;

/// <summary>
/// A steering surface: a press on its image invokes <see cref="OnPress"/>, and the release of that
/// press, wherever the pointer is by then, invokes <see cref="OnRelease"/>. A button above it takes
/// the press instead.
/// </summary>
public sealed class PointerSurface : Component
{
    [Configured] public OperationBinding OnPress { get; set; }

    [Configured] public OperationBinding OnRelease { get; set; }

    /// <summary>A press on this surface has not been released yet.</summary>
    public bool IsHeld;

    public void Press()
    {
        IsHeld = true;
        OnPress.Invoke();
    }

    public void Release()
    {
        IsHeld = false;
        OnRelease.Invoke();
    }
}
