/*
 * Answers each gamepad question by having Slot find a connected pad and then asking raylib about
 * that slot, with a centred stick and no held buttons when there is none.
 */
using System.Numerics;
using Raylib_cs;

namespace SquadTrail.Desktop.Input;

/// <summary>The first connected gamepad as raylib sees it, read afresh at every call.</summary>
internal sealed class RaylibGamepad : IGamepad
{
    private const int Slots = 4;

    public bool IsConnected => Slot() >= 0;

    public Vector2 LeftStick
    {
        get
        {
            // Looked up once so that both axes come from the same pad.
            int slot = Slot();
            if (slot < 0) return Vector2.Zero;
            // Raylib's y grows downwards; the pointer's grows upwards.
            return new Vector2(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        }
    }

    /// <summary>
    /// Without a pad the check stops before RaylibButton runs, so an unmapped button throws only
    /// while one is connected.
    /// </summary>
    public bool IsHeld(PadButton button) => Slot() is var slot && slot >= 0 && Raylib.IsGamepadButtonDown(slot, RaylibButton(button));

    private static GamepadButton RaylibButton(PadButton button) => button switch
    {
        PadButton.Confirm => GamepadButton.RightFaceDown,
        PadButton.Back => GamepadButton.RightFaceRight,
        PadButton.Pause => GamepadButton.MiddleRight,
        PadButton.Up => GamepadButton.LeftFaceUp,
        PadButton.Down => GamepadButton.LeftFaceDown,
        PadButton.Left => GamepadButton.LeftFaceLeft,
        PadButton.Right => GamepadButton.LeftFaceRight,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "not a pad button"),
    };

    /// <summary>
    /// The lowest connected slot wins: with pads in 1 and 3 it gives 1, until one appears in 0.
    /// Callers must check for -1 before asking raylib.
    /// </summary>
    private static int Slot()
    {
        for (int i = 0; i < Slots; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) return i;
        }
        return -1;
    }
}
