using Raylib_cs;
using SquadTrail.Desktop.Input;

namespace SquadTrail.Desktop;

/// <summary>
/// The window's comforts around the game: M (or the pause panel's sound button) mutes and unmutes, - and +
/// (or the keypad's) change the master volume, F11 toggles full screen, and the window's place, size and full-screen state are kept
/// in the data folder's desktop file for the next run.
/// </summary>
internal sealed class WindowComforts(string dataFolder, DesktopSettings settings, StartedGame started)
{
    private readonly SoundControl _sound = new(settings);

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
    /// The pause panel's sound button flips this same mute switch: after each frame the switch takes on
    /// what the game set. Call once per frame after the game's step.
    /// </summary>
    public void AfterStep()
    {
        if (_sound.FollowGame(started.Session.Engine.Host)) SoundChanged();
    }

    /// <summary>Reads this frame's comfort keys; call once per frame before the game's input.</summary>
    public void Frame(KeyboardReader keys)
    {
        if (keys.Pressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            settings.FullScreen = !settings.FullScreen;
        }
        else if (!settings.FullScreen && !Raylib.IsWindowMinimized())
        {
            // Out of full screen only: leaving it brings this place back.
            var at = Raylib.GetWindowPosition();
            settings.Window = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        bool changed = true;
        if (keys.Pressed(KeyboardKey.M)) _sound.ToggleMute();
        else if (keys.Pressed(KeyboardKey.Minus) || keys.Pressed(KeyboardKey.KpSubtract)) _sound.Quieter();
        else if (keys.Pressed(KeyboardKey.Equal) || keys.Pressed(KeyboardKey.KpAdd)) _sound.Louder();
        else changed = false;
        if (changed) SoundChanged();
    }

    private void SoundChanged()
    {
        ApplySound();
        started.Session.Log.Detail(_sound.Describe());
        Save();
    }

    public void Close() => Save();

    /// <summary>Plays at the switch's volume and shows the game the switch as it stands.</summary>
    private void ApplySound()
    {
        _sound.ShowTo(started.Session.Engine.Host);
        if (started.Audio is not null) Raylib.SetMasterVolume(_sound.Output);
    }

    private void Save()
    {
        try
        {
            DesktopFile.Save(dataFolder, settings);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            started.Session.Log.Write($"The desktop settings could not be saved to '{DesktopFile.PathIn(dataFolder)}': {error.Message}");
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
