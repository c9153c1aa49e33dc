using Raylib_cs;

namespace SquadTrail.Desktop.Input;

/// <summary>
/// The keyboard of one frame. Raylib's key states only show a key that is still down when the frame
/// reads them, so a tap pressed and released between two frames would be lost; its queue of presses
/// keeps it. <see cref="Read"/> empties that queue once a frame (nothing else may read it), and a key
/// pressed in it counts as down for this frame, so the game sees the tap's press and, a frame later,
/// its release.
/// </summary>
internal sealed class KeyboardReader
{
    // Raylib's key codes are GLFW's, all below 512.
    private readonly bool[] _pressed = new bool[512];
    private KeyboardKey _first;

    /// <summary>Takes this frame's presses from raylib's queue; call once a frame before any key is asked.</summary>
    public void Read()
    {
        Array.Clear(_pressed);
        _first = KeyboardKey.Null;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key <= 0 || key >= _pressed.Length) continue;
            _pressed[key] = true;
            if (_first == KeyboardKey.Null) _first = (KeyboardKey)key;
        }
    }

    /// <summary>The first key pressed since the last frame, or null.</summary>
    public KeyboardKey? FirstPressed => _first == KeyboardKey.Null ? null : _first;

    /// <summary>Down now, or pressed since the last frame (a tap already let go).</summary>
    public bool Down(KeyboardKey key) => Raylib.IsKeyDown(key) || WasPressed(key);

    /// <summary>Pressed since the last frame, whether or not it is still down.</summary>
    public bool Pressed(KeyboardKey key) => WasPressed(key) || Raylib.IsKeyPressed(key);

    private bool WasPressed(KeyboardKey key) => (int)key > 0 && (int)key < _pressed.Length && _pressed[(int)key];
}
