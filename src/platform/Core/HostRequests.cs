namespace SquadTrail.Platform;

/// <summary>
/// What the game asks of the program around it, and the host's own switches the game shows. The host
/// reads it after each frame; a headless run with no host simply leaves the requests standing.
/// </summary>
public sealed class HostRequests
{
    /// <summary>The game asked to end the run; the host stops after this frame and saves the store on its way out.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Whether the host plays sound. The host writes its own mute switch here before each frame, and
    /// after the frame takes on whatever the game set, so a key and an on-screen switch stay one switch.
    /// The volume and full screen below are kept the same way.
    /// </summary>
    public bool SoundOn { get; set; } = true;

    /// <summary>The master volume in [0, 1]; a value out of range is held at the nearer end.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    private float _volume = 1f;

    /// <summary>The window fills the screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>The player asked for new levels after the last hand-made one (kept by the host, off unless asked for).</summary>
    public bool NewLevelsAfterLast { get; set; }

    /// <summary>The player switched <see cref="NewLevelsAfterLast"/> in the game; the host keeps the new value and clears this.</summary>
    public bool NewLevelsChanged { get; set; }

    /// <summary>The actions the player may put on other keys, with the key each is on now; empty where the host has none.</summary>
    public List<HostKeyBinding> KeyBindings { get; } = new();

    /// <summary>
    /// The index in <see cref="KeyBindings"/> whose new key the host is waiting for, or null. The game
    /// sets it; the host takes the next key pressed for it, then sets it back to null.
    /// </summary>
    public int? RebindAction { get; set; }

    public void RequestQuit() => QuitRequested = true;
}

/// <summary>An action the player can move to another key, as the host names it and its key.</summary>
public sealed class HostKeyBinding(string action, string keyName)
{
    public string Action { get; } = action;

    public string KeyName { get; set; } = keyName;
}
