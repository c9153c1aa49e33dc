namespace SquadTrail.Platform;

/// <summary>
/// A button: a press on its image (or a child image) that is released over it calls
/// <see cref="ClickOperation"/> on <see cref="ClickTarget"/>. When <see cref="PassClickArgument"/> is
/// set the operation takes one int, <see cref="ClickArgument"/>. A button that is not
/// <see cref="Interactable"/> still catches the press, so nothing under it gets it, but does nothing.
/// </summary>
public sealed class UIButton : Component
{
    [RuntimeState] private Action<Behaviour>? _click;
    [RuntimeState] private Action<Behaviour, int>? _clickWithArgument;

    public bool Interactable { get; set; } = true;

    /// <summary>A disabled button does nothing when clicked; like one that is not interactable, it still catches the press.</summary>
    public bool Enabled { get; set; } = true;

    public Behaviour? ClickTarget { get; set; }

    public string ClickOperation { get; set; } = "";

    public bool PassClickArgument { get; set; }

    public int ClickArgument { get; set; }

    /// <summary>Held down by the pointer right now (for the pressed look).</summary>
    [RuntimeState] public bool IsPressed;

    /// <summary>Invokes the bound operation, as a release over the button does.</summary>
    public void Click()
    {
        if (!Enabled || !Interactable || ClickTarget is null || !ClickTarget.Exists || ClickOperation.Length == 0) return;
        if (PassClickArgument)
        {
            _clickWithArgument ??= Operations.RequireWithInt(ClickTarget.GetType(), ClickOperation);
            _clickWithArgument(ClickTarget, ClickArgument);
        }
        else
        {
            _click ??= Operations.Require(ClickTarget.GetType(), ClickOperation);
            _click(ClickTarget);
        }
    }
}
