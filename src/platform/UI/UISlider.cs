namespace SquadTrail.Platform;

/// <summary>
/// A value from 0 to 1 on a bar: its object's <see cref="UIButton"/> makes it a target of the pointer
/// and the keys. A press on the bar, and a drag while it is held, set the value at the pointer; with
/// the keys' focus on it, Left and Right move it by <see cref="Step"/>. <see cref="Fill"/> (a
/// horizontally filled image) shows it, and <see cref="OnChanged"/> hears every change.
/// </summary>
public sealed class UISlider : Component
{
    private float _value;

    [Configured]
    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    [Configured] public float Step { get; set; } = 0.1f;

    [Configured] public UIImage? Fill { get; set; }

    [Configured] public OperationBinding OnChanged { get; set; }

    /// <summary>Sets the value without telling <see cref="OnChanged"/>: the owner shows what another switch set.</summary>
    public void Show(float value)
    {
        Value = value;
        if (Fill is not null) Fill.FillAmount = Value;
    }

    /// <summary>Moves the value by whole steps, landing on whole steps (so repeated steps reach 0 and 1 exactly).</summary>
    public void StepBy(int steps)
    {
        if (Step <= 0f) return;
        Change(MathF.Round(Value / Step) * Step + steps * Step);
    }

    /// <summary>The value at a point across the bar: 0 at its left edge, 1 at its right.</summary>
    public void SetAt(float x, UIRectangle bar) => Change(bar.Width > 0f ? (x - bar.X) / bar.Width : Value);

    private void Change(float value)
    {
        float before = Value;
        Show(value);
        if (Value != before) OnChanged.Invoke();
    }
}
