using Raylib_cs;
using SquadTrail.Desktop.Input;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// The window's comforts around the game: the mute key (M unless moved; or the pause panel's and the
/// settings screen's sound button) mutes and unmutes, the volume keys (- and +, or the keypad's, unless
/// moved) and the settings screen's slider change the master volume, F11 (or the settings screen)
/// toggles full screen, the settings screen moves actions to other keys, and the window's place, size,
/// sound, full-screen state and keys are kept in the config folder's desktop file for the next run.
/// </summary>
internal sealed class WindowComforts(string configFolder, DesktopSettings settings, StartedGame started)
{
    private readonly SoundControl _sound = new(settings);
    private KeyboardKey? _heldFromRebind;

    private HostRequests Host => started.Session.Engine.Host;

    /// <summary>The keys the player has put the actions on.</summary>
    public KeyBindings Keys => settings.Keys;

    /// <summary>Puts the window where it was, full screen if it was, and sets the sound as it was.</summary>
    public void Open()
    {
        if (settings.Window is { } remembered && WindowPlacement.Reopen(remembered, Screens()) is { } place)
        {
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        if (settings.FullScreen) Raylib.ToggleBorderlessWindowed();
        ApplySound();
        if (settings.Muted) started.Session.Log.Write(_sound.Describe());
    }

    /// <summary>
    /// The pause panel and the settings screen change these same switches: after each frame the desktop
    /// takes on what the game set. Call once per frame after the game's step.
    /// </summary>
    public void AfterStep()
    {
        if (_sound.FollowGame(Host)) SoundChanged();
        if (Host.FullScreen != settings.FullScreen)
        {
            ToggleFullScreen();
            Save();
        }
        if (Host.NewLevelsChanged)
        {
            settings.NewLevels = Host.NewLevelsAfterLast;
            Host.NewLevelsChanged = false;
            Save();
        }
    }

    /// <summary>
    /// Reads this frame's comfort keys; call once per frame before the game's input. False while the
    /// keys are the host's own (a key is being taken for an action, or is still held from that), and the
    /// game then gets none.
    /// </summary>
    public bool Frame(KeyboardReader keys)
    {
        if (_heldFromRebind is { } held)
        {
            if (keys.Down(held)) return false;
            _heldFromRebind = null;
        }
        if (Host.RebindAction is int row)
        {
            TakeKeyFor(row, keys);
            return false;
        }
        if (keys.Pressed(KeyboardKey.F11)) ToggleFullScreen();
        else if (!settings.FullScreen && !Raylib.IsWindowMinimized())
        {
            // Out of full screen only: leaving it brings this place back.
            var at = Raylib.GetWindowPosition();
            settings.Window = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        var bound = settings.Keys;
        bool changed = true;
        if (keys.Pressed(bound.KeyOf(BoundAction.Mute))) _sound.ToggleMute();
        else if (keys.Pressed(bound.KeyOf(BoundAction.VolumeDown)) || keys.Pressed(KeyboardKey.KpSubtract)) _sound.Quieter();
        else if (keys.Pressed(bound.KeyOf(BoundAction.VolumeUp)) || keys.Pressed(KeyboardKey.KpAdd)) _sound.Louder();
        else changed = false;
        if (changed) SoundChanged();
        return true;
    }

    /// <summary>The settings screen waits for a key for an action: the first key pressed takes it; Esc keeps the old one.</summary>
    private void TakeKeyFor(int row, KeyboardReader keys)
    {
        if (keys.FirstPressed is not { } key) return;
        if (key == KeyboardKey.Escape)
        {
            Host.RebindAction = null;
            _heldFromRebind = key;
            return;
        }
        // A key that keeps its own meaning is not taken; the screen goes on waiting.
        if (!KeyBindings.CanBind(key) || row < 0 || row >= KeyBindings.Actions.Count) return;
        var action = KeyBindings.Actions[row];
        settings.Keys.Set(action, key);
        Host.RebindAction = null;
        _heldFromRebind = key;
        DesktopSwitches.ShowTo(settings, Host);
        started.Session.Log.Detail($"{KeyBindings.Label(action)} is now on {KeyBindings.KeyName(key)}.");
        Save();
    }

    private void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        settings.FullScreen = !settings.FullScreen;
        Host.FullScreen = settings.FullScreen;
    }

    private void SoundChanged()
    {
        ApplySound();
        started.Session.Log.Detail(_sound.Describe());
        Save();
    }

    public void Close() => Save();

    /// <summary>Plays at the switch's volume and shows the game the switches as they stand.</summary>
    private void ApplySound()
    {
        DesktopSwitches.ShowTo(settings, Host);
        if (started.Audio is not null) Raylib.SetMasterVolume(_sound.Output);
    }

    private void Save()
    {
        try
        {
            DesktopFile.Save(configFolder, settings);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            started.Session.Log.Write($"The desktop settings could not be saved to '{DesktopFile.PathIn(configFolder)}': {error.Message}");
        }
    }

    private static ScreenArea[] Screens()
    {
        var screens = new ScreenArea[Raylib.GetMonitorCount()];
        for (int i = 0; i < screens.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens[i] = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return screens;
    }
}
