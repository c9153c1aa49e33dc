/*
 * Drives the shipped settings screen in a headless game built on the repository's content, and
 * checks what it writes to the engine's host and what its labels show. Level boots the game and
 * leaves it on the start panel or in play, then a test sends keys through Tap or pointer moves
 * through TestGame. Host values and label texts are read back through Focused, Label and Find.
 * Label texts follow the host on a later frame, so a test that changes the host directly must step
 * before it reads them.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

/// <summary>The shipped settings screen, reached from the pause panel and the start screen, played with keys and the pointer.</summary>
public class SettingsScreenTests
{
    /// <summary>
    /// Ends in a slash because Label and the Find calls append the rest of the path to it directly.
    /// </summary>
    private const string Card = "SettingsScreen/Panel/Card/";

    /// <summary>
    /// The saved level, volume and key bindings are set before Boot loads, so the screen meets them
    /// as starting values and not as changes. The order of the bindings matters: PAUSE is at index
    /// 1, which the rebinding test relies on.
    /// </summary>
    private static TestGame Level(bool started)
    {
        var game = TestGame.WithRepositoryContent();
        game.Settings.SetInt("Level", 2);
        game.Settings.SetInt("Money", 0);
        game.Engine.Host.Volume = 0.5f;
        game.Engine.Host.KeyBindings.Add(new HostKeyBinding("STEER UP", "W"));
        game.Engine.Host.KeyBindings.Add(new HostKeyBinding("PAUSE", "P"));
        game.LoadScene("Boot");
        game.Step(3);
        // An upward drag of 300 pixels over 30 frames, 10 per frame, gets the level going. Without
        // it the start panel stays up.
        if (started)
        {
            game.Press(540, 500);
            game.DragTo(540, 800, frames: 30);
            game.Release();
            game.Step();
        }
        return game;
    }

    /// <summary>
    /// Gives each key one frame down and one frame up, so a repeated key counts as separate
    /// presses: Left, Left takes four frames and moves the slider two steps.
    /// </summary>
    private static void Tap(TestGame game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Engine.Input.FeedKey(key, true);
            game.Step();
            game.Engine.Input.FeedKey(key, false);
            game.Step();
        }
    }

    /// <summary>
    /// Null when nothing has the focus, which then fails the name comparison in the asserts.
    /// </summary>
    private static string? Focused(TestGame game) => game.Engine.GetSystem<UIFocus>()!.Focused?.GameObject.Name;

    private static string Label(TestGame game, string path) => game.Find(Card + path).GetComponent<UIText>()!.Text;

    [Fact]
    public void FromThePausePanelTheKeysSetVolumeSoundAndFullScreenAndEscGoesBackToThePanel()
    {
        using var game = Level(started: true);
        var host = game.Engine.Host;
        // Muted first, so that the later volume step can prove that it unmutes.
        host.SoundOn = false;
        Tap(game, Key.Escape, Key.Up);
        Assert.Equal("SettingsButton", Focused(game));
        Tap(game, Key.Enter);
        Assert.True(game.Instance<SettingsScreen>()!.IsOpen);
        Assert.Equal("Volume", Focused(game));
        Assert.Equal("VOLUME 50 %", Label(game, "Volume/Label"));

        // Left and Right move the slider by tenths; a change of volume is heard, so it unmutes.
        Tap(game, Key.Right);
        Assert.Equal((0.6f, true), (host.Volume, host.SoundOn));
        // Two steps down from 0.6 give 0.4. The comparison allows for float rounding that repeated
        // tenths can leave.
        Tap(game, Key.Left, Key.Left);
        Assert.Equal(0.4f, host.Volume, 4);
        Assert.Equal("VOLUME 40 %", Label(game, "Volume/Label"));
        Assert.Equal(0.4f, game.Find(Card + "Volume/Fill").GetComponent<UIImage>()!.FillAmount, 4);

        // The volume step left the sound on, so one Enter on this button must turn it off.
        Tap(game, Key.Down, Key.Enter);
        Assert.Equal("SoundButton", Focused(game));
        Assert.False(host.SoundOn);
        Assert.Equal(PauseScreen.SoundOffText, Label(game, "SoundButton/Label"));
        // Space is used here where Enter was used above, so both keys are shown to activate a
        // button.
        Tap(game, Key.Down, Key.Space);
        Assert.True(host.FullScreen);
        Assert.Equal(SettingsScreen.FullScreenText, Label(game, "FullScreenButton/Label"));

        // Esc closes the screen only: the pause panel is back, with its focus at the top.
        Tap(game, Key.Escape);
        Assert.False(game.Instance<SettingsScreen>()!.IsOpen);
        Assert.True(game.Instance<PauseScreen>()!.IsPaused);
        Assert.Equal("ResumeButton", Focused(game));
        Tap(game, Key.P);
        Assert.False(game.Instance<PauseScreen>()!.IsPaused);
    }

    [Fact]
    public void TheNewLevelsRowSwitchesTheHostsSettingAndAsksTheHostToKeepIt()
    {
        using var game = Level(started: true);
        var host = game.Engine.Host;
        Tap(game, Key.Escape, Key.Up, Key.Enter);
        var screen = game.Instance<SettingsScreen>()!;
        Assert.Equal(SettingsScreen.NewLevelsOffText, Label(game, "NewLevelsButton/Label"));

        // Calls the click handler directly, so this test does not depend on where the row stands
        // in the focus order. The step after it lets the label catch up.
        screen.NewLevelsClick();
        game.Step();

        // One flag is the new setting itself, the other tells the host that there is a change to
        // keep.
        Assert.True(host is { NewLevelsAfterLast: true, NewLevelsChanged: true });
        Assert.Equal(SettingsScreen.NewLevelsOnText, Label(game, "NewLevelsButton/Label"));
    }

    [Fact]
    public void ABindingRowAsksTheHostForAKeyAndShowsWhatTheHostTook()
    {
        using var game = Level(started: true);
        var host = game.Engine.Host;
        Tap(game, Key.Escape, Key.Up, Key.Enter);
        // The host has two actions: two rows show, the others hide.
        Assert.True(game.Find(Card + "Binding1").ActiveSelf);
        Assert.False(game.Find(Card + "Binding2").ActiveSelf);
        Assert.Equal("PAUSE: P", Label(game, "Binding1/Label"));

        // The number of Downs depends on the rows the focus passes between Volume and Binding1.
        // Changing that order means changing the count, and the focus assert below catches a miss.
        Tap(game, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter);
        Assert.Equal("Binding1", Focused(game));
        // RebindAction is an index into KeyBindings, so 1 asks for a new PAUSE key. Null means
        // that no key is awaited.
        Assert.Equal(1, host.RebindAction);
        Assert.Equal("PAUSE: " + SettingsScreen.WaitingText, Label(game, "Binding1/Label"));

        // What the host does once it has the key.
        host.KeyBindings[1].KeyName = "Q";
        host.RebindAction = null;
        game.Step();
        Assert.Equal("PAUSE: Q", Label(game, "Binding1/Label"));

        // Closing the screen gives up a wait for a key.
        Tap(game, Key.Enter);
        Assert.Equal(1, host.RebindAction);
        Tap(game, Key.Escape);
        Assert.Null(host.RebindAction);
        Assert.False(game.Instance<SettingsScreen>()!.IsOpen);
    }

    [Fact]
    public void FromTheStartScreenEnterOpensItTheLevelWaitsAndTheArrowsStartAfterBack()
    {
        using var game = Level(started: false);
        // The joystick is fed by hand before each step, with a pointer that is not held, so only
        // the arrow keys can start the level.
        var keys = new KeyboardJoystick();
        Assert.Equal("SettingsButton", Focused(game));
        Tap(game, Key.Enter);
        Assert.True(game.Instance<SettingsScreen>()!.IsOpen);

        // Held arrows over the open screen start nothing.
        for (int i = 0; i < 10; i++)
        {
            game.Engine.Input.FeedKey(Key.Up, true);
            keys.FeedPointer(game.Engine, default, false);
            game.Step();
        }
        // Up is let go for a frame before the screen closes, so the later Up is a new press and
        // not the rest of this one.
        game.Engine.Input.FeedKey(Key.Up, false);
        keys.FeedPointer(game.Engine, default, false);
        game.Step();
        Assert.True(game.Instance<GameUI>()!.StartPanel!.ActiveSelf);
        Assert.False(game.Instance<Player>()!.IsMoving);

        Tap(game, Key.Escape);
        Assert.False(game.Instance<SettingsScreen>()!.IsOpen);
        game.Engine.Input.FeedKey(Key.Up, true);
        keys.FeedPointer(game.Engine, default, false);
        game.Step();
        Assert.False(game.Instance<GameUI>()!.StartPanel!.ActiveSelf);
    }

    [Fact]
    public void ThePointerSetsTheVolumeWhereItPressesAndDragsOnTheBar()
    {
        using var game = Level(started: true);
        game.Instance<SettingsScreen>()!.Open();
        game.Step();
        var canvas = game.Find("SettingsScreen").GetComponent<Canvas>()!;
        var input = game.Engine.Input;
        // The rectangle is in canvas units while the pointer works in screen pixels, hence the
        // multiplication by the canvas scale below.
        var bar = UILayout.RectOf(canvas, canvas.SizeFor(input.ScreenWidth, input.ScreenHeight), game.Find(Card + "Volume"))!.Value;
        float scale = Canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);

        // A quarter of the way along the bar must give volume 0.25. The press alone sets it,
        // before any drag.
        game.Press((bar.X + bar.Width * 0.25f) * scale, bar.Center.Y * scale);
        Assert.Equal(0.25f, game.Engine.Host.Volume, 2);
        game.DragTo((bar.X + bar.Width * 0.9f) * scale, bar.Center.Y * scale, frames: 3);
        game.Release();
        Assert.Equal(0.9f, game.Engine.Host.Volume, 2);
    }

    [Fact]
    public void AVolumeOrMuteChangeByKeyDuringPlayShowsAShortToast()
    {
        using var game = Level(started: true);
        var toast = game.Find("SettingsScreen/Toast");
        var host = game.Engine.Host;
        game.Step(5);
        Assert.False(toast.ActiveSelf); // the values the host showed from the start are no change

        host.Volume = 0.7f;
        game.Step();
        Assert.True(toast.ActiveSelf);
        Assert.Equal("VOLUME 70 %", game.Find("SettingsScreen/Toast/Text").GetComponent<UIText>()!.Text);
        host.SoundOn = false;
        game.Step();
        Assert.Equal(SoundToast.MutedText, game.Find("SettingsScreen/Toast/Text").GetComponent<UIText>()!.Text);
        // Counts from the mute, the latest change, with a tenth of a second to spare so the
        // toast's time has surely run out.
        game.StepSeconds(SoundToast.ShowSeconds + 0.1f);
        Assert.False(toast.ActiveSelf);

        // On the pause panel its own SOUND button shows the change: no toast.
        game.Instance<PauseScreen>()!.Pause();
        // The change comes after Pause, so it is the open panel that must keep the toast hidden.
        host.SoundOn = true;
        game.Step(2);
        Assert.False(toast.ActiveSelf);
    }
}
