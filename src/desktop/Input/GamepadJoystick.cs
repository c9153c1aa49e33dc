using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Input;

/// <summary>The pad's buttons the game hears, each as one of its keys (<see cref="PadKeys"/>).</summary>
public enum PadButton
{
    /// <summary>The main face button (A on most pads, the lower one).</summary>
    Confirm,

    /// <summary>The right face button (B): back out of a panel.</summary>
    Back,

    /// <summary>The start button.</summary>
    Pause,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>What the host reads of a gamepad each frame; the window fills it from raylib, tests from a fake.</summary>
public interface IGamepad
{
    bool IsConnected { get; }

    /// <summary>The left stick, each axis in [-1, 1]; right is +x and up is +y.</summary>
    Vector2 LeftStick { get; }

    bool IsHeld(PadButton button);
}

/// <summary>
/// The pad's buttons as the keys they stand for: the main button presses the focused panel button as
/// Enter does, the back button is Esc, start pauses as P does, and the d-pad is the arrow keys (which
/// move the focus over a panel and steer in play).
/// </summary>
public static class PadKeys
{
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    public static Key KeyOf(PadButton button) => button switch
    {
        PadButton.Confirm => Key.Enter,
        PadButton.Back => Key.Escape,
        PadButton.Pause => Key.P,
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "not a pad button"),
    };

    /// <summary>Whether the pad (connected) holds a button that stands for <paramref name="key"/>.</summary>
    public static bool Holds(IGamepad pad, Key key)
    {
        foreach (var button in Buttons)
        {
            if (KeyOf(button) == key && pad.IsHeld(button)) return true;
        }
        return false;
    }
}

/// <summary>
/// A gamepad's left stick through the same virtual finger as the mouse and the keys: the first
/// deflection presses at the joystick's centre, where a press would reach a steering surface (over
/// a panel the stick presses nothing); the stick drags it as far as it is pushed and its return to
/// rest releases. A held mouse wins; with the stick at rest the inner driver (the keys) runs. The
/// pad's buttons are keys (<see cref="PadKeys"/>), fed with the keyboard's.
/// </summary>
public sealed class GamepadJoystick(IGamepad pad, IPointerDriver inner) : IPointerDriver
{
    /// <summary>Stick deflections up to this length count as rest (pads rarely centre at exactly zero).</summary>
    public const float DeadZone = 0.25f;

    private bool _stickHold;

    public void FeedPointer(Engine engine, Vector2 mousePosition, bool mouseHeld)
    {
        var stick = pad.IsConnected ? pad.LeftStick : Vector2.Zero;
        bool deflected = stick.LengthSquared() > DeadZone * DeadZone;
        var input = engine.Input;
        if (mouseHeld)
        {
            _stickHold = false;
            inner.FeedPointer(engine, mousePosition, mouseHeld);
            return;
        }
        if (deflected && (_stickHold || KeyboardJoystick.CanStartHold(engine)))
        {
            var anchor = KeyboardJoystick.PressPoint * new Vector2(input.ScreenWidth, input.ScreenHeight);
            float reach = MathF.Min(1f, (stick.Length() - DeadZone) / (1f - DeadZone));
            // The first frame only presses, so the press lands at the joystick's centre.
            var position = _stickHold ? anchor + Vector2.Normalize(stick) * reach * KeyboardJoystick.DragFraction * input.ScreenWidth : anchor;
            _stickHold = true;
            input.FeedPointer(position, true);
            return;
        }
        if (_stickHold)
        {
            _stickHold = false;
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        inner.FeedPointer(engine, mousePosition, mouseHeld);
    }
}
