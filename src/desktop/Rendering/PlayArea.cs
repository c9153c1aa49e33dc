using System.Numerics;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// The part of the window the game plays in, in whole window pixels (origin top left). A window wider
/// than the portrait 9:16 play area shows it centred between plain bars, at the window's full height,
/// so the game sees the phone's shape and the interface keeps to it; a narrower window is all play
/// area (a taller phone), where the interface grows upwards.
/// </summary>
public readonly record struct PlayArea(int X, int Y, int Width, int Height)
{
    public const float Aspect = 9f / 16f;

    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width = Math.Clamp((int)MathF.Round(windowHeight * Aspect), 1, windowWidth);
        return new PlayArea((windowWidth - width) / 2, 0, width, windowHeight);
    }

    /// <summary>
    /// The game's pointer (pixels of the play area, origin bottom left) for a mouse in the window (origin
    /// top left); a mouse beyond the play area's edge stays on the edge, as a finger would on a phone.
    /// </summary>
    public Vector2 ToPointer(Vector2 mouse) =>
        new(Math.Clamp(mouse.X - X, 0f, Width), Math.Clamp(Y + Height - mouse.Y, 0f, Height));

    public bool Contains(Vector2 mouse) => mouse.X >= X && mouse.X < X + Width && mouse.Y >= Y && mouse.Y < Y + Height;
}

/// <summary>
/// The mouse as the game's pointer in a letterboxed window: a press that starts on a bar is not a
/// press of the game's (it would land on the play area's edge), even when it moves in, while a drag
/// that started inside goes on past the edge, held on it.
/// </summary>
public sealed class MouseInPlayArea
{
    private bool _buttonWasDown;
    private bool _held;

    public (Vector2 Position, bool Held) Read(PlayArea area, Vector2 mouse, bool buttonDown)
    {
        if (buttonDown && !_buttonWasDown) _held = area.Contains(mouse);
        else if (!buttonDown) _held = false;
        _buttonWasDown = buttonDown;
        return (area.ToPointer(mouse), _held);
    }
}
