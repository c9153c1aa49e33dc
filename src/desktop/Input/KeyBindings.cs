using Raylib_cs;

namespace SquadTrail.Desktop.Input;

/// <summary>The actions a player may move to other keys. The arrow keys, Enter, Space, Esc and Tab stay where they are, so no binding can lock the menus.</summary>
public enum BoundAction
{
    SteerUp,
    SteerLeft,
    SteerDown,
    SteerRight,
    Pause,
    Mute,
    VolumeDown,
    VolumeUp,
}

/// <summary>
/// The key of each <see cref="BoundAction"/>, kept in the desktop file. One key does one action:
/// putting an action on a key another action holds swaps the two.
/// </summary>
public sealed class KeyBindings
{
    private static readonly BoundAction[] AllActions = Enum.GetValues<BoundAction>();

    /// <summary>Keys that keep their own meaning (the menus', the debug view's, full screen's) and take no binding.</summary>
    private static readonly KeyboardKey[] FixedKeys =
    [
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.F1, KeyboardKey.F11, KeyboardKey.KpAdd, KeyboardKey.KpSubtract,
    ];

    private readonly KeyboardKey[] _keys = new KeyboardKey[AllActions.Length];

    public KeyBindings()
    {
        foreach (var action in AllActions) _keys[(int)action] = DefaultKey(action);
    }

    public static IReadOnlyList<BoundAction> Actions => AllActions;

    public KeyboardKey KeyOf(BoundAction action) => _keys[(int)action];

    /// <summary>Whether a key may be bound at all: a real key, not one of the fixed ones.</summary>
    public static bool CanBind(KeyboardKey key) => key != KeyboardKey.Null && Enum.IsDefined(key) && Array.IndexOf(FixedKeys, key) < 0;

    /// <summary>Puts the action on the key; an action that had the key takes this action's old key.</summary>
    public void Set(BoundAction action, KeyboardKey key)
    {
        if (!CanBind(key)) throw new ArgumentException($"{key} keeps its own meaning and cannot be bound.", nameof(key));
        int holder = Array.IndexOf(_keys, key);
        if (holder >= 0) _keys[holder] = _keys[(int)action];
        _keys[(int)action] = key;
    }

    public static KeyboardKey DefaultKey(BoundAction action) => action switch
    {
        BoundAction.SteerUp => KeyboardKey.W,
        BoundAction.SteerLeft => KeyboardKey.A,
        BoundAction.SteerDown => KeyboardKey.S,
        BoundAction.SteerRight => KeyboardKey.D,
        BoundAction.Pause => KeyboardKey.P,
        BoundAction.Mute => KeyboardKey.M,
        BoundAction.VolumeDown => KeyboardKey.Minus,
        BoundAction.VolumeUp => KeyboardKey.Equal,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not a bound action"),
    };

    /// <summary>How the settings screen names an action.</summary>
    public static string Label(BoundAction action) => action switch
    {
        BoundAction.SteerUp => "STEER UP",
        BoundAction.SteerLeft => "STEER LEFT",
        BoundAction.SteerDown => "STEER DOWN",
        BoundAction.SteerRight => "STEER RIGHT",
        BoundAction.Pause => "PAUSE",
        BoundAction.Mute => "MUTE",
        BoundAction.VolumeDown => "VOLUME DOWN",
        BoundAction.VolumeUp => "VOLUME UP",
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "not a bound action"),
    };

    /// <summary>A key as the screen shows it: its raylib name in capitals, the punctuation as itself.</summary>
    public static string KeyName(KeyboardKey key) => key switch
    {
        KeyboardKey.Minus => "-",
        KeyboardKey.Equal => "=",
        KeyboardKey.Comma => ",",
        KeyboardKey.Period => ".",
        KeyboardKey.Slash => "/",
        KeyboardKey.Semicolon => ";",
        KeyboardKey.Apostrophe => "'",
        KeyboardKey.LeftBracket => "[",
        KeyboardKey.RightBracket => "]",
        KeyboardKey.Backslash => "\\",
        KeyboardKey.Grave => "`",
        _ => key.ToString().ToUpperInvariant(),
    };
}
