using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>Keys the game reads; the host maps its keyboard onto these.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    W,
    A,
    S,
    D,
    Space,
    Enter,
    Escape,
    F1,
    P,
    Tab,
}

/// <summary>
/// The pointer and keyboard as the game sees them, fed once per frame by the host or a test before
/// the frame runs. Positions are screen pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private bool _pointerWasHeld;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The primary pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Releases so far; lets a reader that does not run every frame (a physics step) see every release.</summary>
    public long PointerReleaseCount { get; private set; }

    /// <summary>The window has the keyboard's focus; a run without a window always has it.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The focus went away in this frame.</summary>
    public bool FocusLost { get; private set; }

    public float ScreenWidth { get; private set; } = 1080;

    public float ScreenHeight { get; private set; } = 1920;

    public void SetScreenSize(float width, float height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A screen has a positive size.");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Feeds the pointer for the coming frame; presses and releases come from the change since the last feed.</summary>
    public void FeedPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        PointerPressed = held && !_pointerWasHeld;
        PointerReleased = !held && _pointerWasHeld;
        if (PointerReleased) PointerReleaseCount++;
        PointerHeld = held;
        _pointerWasHeld = held;
    }

    public void FeedFocus(bool focused)
    {
        FocusLost = Focused && !focused;
        Focused = focused;
    }

    public void FeedKey(Key key, bool held)
    {
        int index = (int)key;
        _pressed[index] = held && !_held[index];
        _held[index] = held;
    }

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    /// <summary>Takes this frame's press of <paramref name="key"/> for one reader, so no later reader in the frame acts on it too.</summary>
    public bool TakeKeyPress(Key key)
    {
        if (!_pressed[(int)key]) return false;
        _pressed[(int)key] = false;
        return true;
    }

    /// <summary>Edges last one frame: a press that is not fed again is not seen twice.</summary>
    internal void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        FocusLost = false;
        Array.Clear(_pressed);
    }
}
