namespace SquadTrail.Platform;

/// <summary>
/// A button: a press on its image (or a child image) that is released over it invokes
/// <see cref="OnClick"/>. A button that is not <see cref="Interactable"/> still catches the press, so
/// nothing under it gets it, but does nothing.
/// </summary>
public sealed class UIButton : Component
{
    [Configured] public bool Interactable { get; set; } = true;

    /// <summary>A disabled button does nothing when clicked; like one that is not interactable, it still catches the press.</summary>
    [Configured] public bool Enabled { get; set; } = true;

    [Configured] public OperationBinding OnClick { get; set; }

    /// <summary>Esc (a pad's back button) presses this button while its panel is the one on top: the panel's way back.</summary>
    [Configured] public bool Back { get; set; }

    /// <summary>Held down by the pointer right now (for the pressed look).</summary>
    public bool IsPressed;

    /// <summary>The keys' focus is on this button (for the focused look); kept by <see cref="UIFocus"/>.</summary>
    public bool HasFocus;

    /// <summary>Invokes the bound operation, as a release over the button does.</summary>
    public void Click()
    {
        if (Enabled && Interactable) OnClick.Invoke();
    }
}
