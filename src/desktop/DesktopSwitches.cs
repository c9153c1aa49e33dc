using SquadTrail.Desktop.Input;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>The desktop's switches and keys as the game sees them (the pause panel and the settings screen show and change them).</summary>
public static class DesktopSwitches
{
    /// <summary>Shows the game the desktop's switches and keys as they stand; done before the game's first frame too.</summary>
    public static void ShowTo(DesktopSettings settings, HostRequests host)
    {
        new SoundControl(settings).ShowTo(host);
        host.FullScreen = settings.FullScreen;
        var actions = KeyBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            string key = KeyBindings.KeyName(settings.Keys.KeyOf(actions[i]));
            if (i == host.KeyBindings.Count) host.KeyBindings.Add(new HostKeyBinding(KeyBindings.Label(actions[i]), key));
            else if (host.KeyBindings[i].KeyName != key) host.KeyBindings[i].KeyName = key;
        }
    }
}
