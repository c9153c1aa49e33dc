using Raylib_cs;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Input;

/// <summary>
/// Mouse as the primary pointer (in the play area, origin bottom left), the keys the game reads (from
/// the keyboard or the pad's buttons) and the window's focus. Without <paramref name="pauseRequests"/>
/// the pause keys stay up and the focus is never lost.
/// </summary>
internal sealed class InputFeeder(KeyboardReader keyboard, IGamepad pad, KeyBindings bindings, bool pauseRequests)
{
    private static readonly (Key Key, KeyboardKey Raylib)[] FixedKeys =
    [
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.F1, KeyboardKey.F1), (Key.Tab, KeyboardKey.Tab),
    ];

    /// <summary>The steering letters go where the player put them (WASD unless moved).</summary>
    private static readonly (Key Key, BoundAction Action)[] BoundKeys =
    [
        (Key.W, BoundAction.SteerUp), (Key.A, BoundAction.SteerLeft), (Key.S, BoundAction.SteerDown), (Key.D, BoundAction.SteerRight),
    ];

    private readonly MouseInPlayArea _mouse = new();
    private bool _hadFocus;

    /// <summary>
    /// Keys first, then the pointer through the driver, which may turn keys or a pad into a virtual finger.
    /// Without <paramref name="keysForGame"/> (the host is taking a key for itself) every key is up for the game.
    /// </summary>
    public void Feed(Engine engine, IPointerDriver pointer, PlayArea area, bool keysForGame)
    {
        var input = engine.Input;
        input.SetScreenSize(area.Width, area.Height);
        bool padConnected = pad.IsConnected;
        foreach (var (key, raylibKey) in FixedKeys) input.FeedKey(key, keysForGame && Held(key, raylibKey, padConnected));
        foreach (var (key, action) in BoundKeys) input.FeedKey(key, keysForGame && Held(key, bindings.KeyOf(action), padConnected));
        input.FeedKey(Key.Escape, keysForGame && pauseRequests && Held(Key.Escape, KeyboardKey.Escape, padConnected));
        input.FeedKey(Key.P, keysForGame && pauseRequests && Held(Key.P, bindings.KeyOf(BoundAction.Pause), padConnected));
        // A window that opened without the focus has lost nothing yet: only losing a focus it had pauses.
        bool focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        input.FeedFocus(!pauseRequests || !_hadFocus || focused);
        var (position, held) = _mouse.Read(area, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        pointer.FeedPointer(engine, position, held);
    }

    private bool Held(Key key, KeyboardKey raylibKey, bool padConnected) => keyboard.Down(raylibKey) || padConnected && PadKeys.Holds(pad, key);
}
