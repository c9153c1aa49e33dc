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
    /// </summary>
    public bool SoundOn { get; set; } = true;

    public void RequestQuit() => QuitRequested = true;
}
