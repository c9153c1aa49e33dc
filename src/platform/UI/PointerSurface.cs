namespace SquadTrail.Platform;

/// <summary>
/// A steering surface: a press on its image calls <see cref="PressOperation"/> on
/// <see cref="PressTarget"/>, and the release of that press, wherever the pointer is by then, calls
/// <see cref="ReleaseOperation"/> on <see cref="ReleaseTarget"/>. A button above it takes the press instead.
/// </summary>
public sealed class PointerSurface : Component
{
    [RuntimeState] private BoundOperation? _press;
    [RuntimeState] private BoundOperation? _release;

    public Behaviour? PressTarget { get; set; }

    public string PressOperation { get; set; } = "";

    public Behaviour? ReleaseTarget { get; set; }

    public string ReleaseOperation { get; set; } = "";

    /// <summary>A press on this surface has not been released yet.</summary>
    [RuntimeState] public bool IsHeld;

    public void Press()
    {
        IsHeld = true;
        Invoke(ref _press, PressTarget, PressOperation);
    }

    public void Release()
    {
        IsHeld = false;
        Invoke(ref _release, ReleaseTarget, ReleaseOperation);
    }

    private static void Invoke(ref BoundOperation? bound, Behaviour? target, string operation)
    {
        if (target is null || operation.Length == 0) return;
        if (bound is null || bound.Target != target || bound.Operation != operation) bound = new BoundOperation(target, operation);
        bound.Invoke();
    }
}
