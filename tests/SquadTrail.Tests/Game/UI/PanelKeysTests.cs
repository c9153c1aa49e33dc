using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

/// <summary>The shipped panels played with keys only: the focus, its order, Enter and Space, and Esc.</summary>
public class PanelKeysTests
{
    private const string Card = "PauseScreen/Panel/Card/";

    /// <summary>The shipped level from the start-up scene, started by the arrow keys as a player would.</summary>
    private static (TestGame Game, KeyboardJoystick Keys) RunningLevel(int level = 1)
    {
        var game = TestGame.WithRepositoryContent();
        game.Settings.SetInt("Level", level);
        game.Settings.SetInt("Money", 0);
        game.LoadScene("Boot");
        game.Step(3);
        var keys = new KeyboardJoystick();
        for (int i = 0; i < 30; i++) Frame(game, keys, Key.Up);
        Frame(game, keys);
        return (game, keys);
    }

    /// <summary>One frame with these keys held, fed as the window feeds them: keys, then the pointer through the keys' driver.</summary>
    private static void Frame(TestGame game, KeyboardJoystick keys, params Key[] held)
    {
        foreach (var key in Enum.GetValues<Key>()) game.Engine.Input.FeedKey(key, held.Contains(key));
        keys.FeedPointer(game.Engine, default, mouseHeld: false);
        game.Step();
    }

    /// <summary>Presses and lets go of each key in turn, a frame down and a frame up.</summary>
    private static void Tap(TestGame game, KeyboardJoystick keys, params Key[] taps)
    {
        foreach (var key in taps)
        {
            Frame(game, keys, key);
            Frame(game, keys);
        }
    }

    private static string? FocusedName(TestGame game) => game.Engine.GetSystem<UIFocus>()!.Focused?.GameObject.Name;

    [Fact]
    public void EscDownDownDownEnterQuitsThroughThePausePanel()
    {
        var (game, keys) = RunningLevel();
        using var _ = game;
        Assert.Null(FocusedName(game)); // in play no button has the focus

        Tap(game, keys, Key.Escape);
        Assert.True(game.Instance<PauseScreen>()!.IsPaused);
        var order = new List<string?> { FocusedName(game) };
        for (int i = 0; i < 3; i++)
        {
            Tap(game, keys, Key.Down);
            order.Add(FocusedName(game));
        }
        Assert.Equal(["ResumeButton", "RestartButton", "SoundButton", "QuitButton"], order);
        Assert.True(game.Find(Card + "QuitButton").GetComponent<UIButton>()!.HasFocus);
        Assert.False(game.Engine.Host.QuitRequested);

        Tap(game, keys, Key.Enter);
        Assert.True(game.Engine.Host.QuitRequested);
    }

    [Fact]
    public void TheFocusGoesRoundTheEndsTabMovesOnAndEscOrPBackOutOfThePause()
    {
        var (game, keys) = RunningLevel();
        using var _ = game;
        Tap(game, keys, Key.P);
        Tap(game, keys, Key.Up);
        Assert.Equal("SettingsButton", FocusedName(game)); // the last of the panel
        Tap(game, keys, Key.Tab, Key.Right);
        Assert.Equal("RestartButton", FocusedName(game));
        Tap(game, keys, Key.Left);
        Assert.Equal("ResumeButton", FocusedName(game));

        // Space presses the focused button as Enter does: SOUND flips the host's switch and the pause stays.
        Tap(game, keys, Key.Down, Key.Down, Key.Space);
        Assert.False(game.Engine.Host.SoundOn);
        Assert.True(game.Instance<PauseScreen>()!.IsPaused);

        // Esc resumes, once: the same press does not pause again.
        Tap(game, keys, Key.Escape);
        Assert.False(game.Instance<PauseScreen>()!.IsPaused);
        Assert.Null(FocusedName(game));
        Tap(game, keys, Key.P);
        Assert.Equal("ResumeButton", FocusedName(game)); // a new pause starts at the top
        Tap(game, keys, Key.P);
        Assert.False(game.Instance<PauseScreen>()!.IsPaused);
    }

    [Theory]
    [InlineData(true, Key.Enter)]
    [InlineData(false, Key.Space)]
    public void EnterOrSpacePressesTheResultPanelsButtonAndTheArrowsPressNothingUnderIt(bool won, Key press)
    {
        var (game, keys) = RunningLevel(level: 2);
        using var _ = game;
        if (won) game.Instance<GameController>()!.Finish();
        else game.Instance<GameController>()!.GameOver();
        game.StepSeconds(2.2f);
        Assert.Equal(won ? "ClaimButton" : "RetryButton", FocusedName(game));
        int loads = game.Engine.Scenes.LoadCount;

        // A held arrow would have dropped a virtual finger on the panel: it moves the focus only.
        for (int i = 0; i < 20; i++) Frame(game, keys, Key.Down);
        Frame(game, keys);
        Assert.False(game.Engine.Input.PointerHeld);
        Assert.Equal(loads, game.Engine.Scenes.LoadCount);

        Tap(game, keys, press);
        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
        Assert.Equal(won ? 3 : 2, game.Settings.GetInt("Level"));
    }

    [Fact]
    public void TheChestScreenIsPlayedByKeysAndNoKeyOpensTheChestUnderTheVirtualFinger()
    {
        var (game, keys) = RunningLevel(level: 3);
        using var _ = game;
        game.Settings.SetInt(GlobalGameManager.KeysKey, 3);
        game.Instance<GameController>()!.Finish();
        game.StepSeconds(2.2f);
        Tap(game, keys, Key.Enter);
        var window = game.Instance<GameUI>()!.ChestWindow!;
        game.StepSeconds(1.5f);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.Equal("Chest0", FocusedName(game));
        long money = game.Settings.GetInt("Money");

        // The arrows under the lower middle chest: held, they must not open it.
        for (int i = 0; i < 10; i++) Frame(game, keys, Key.Up);
        Frame(game, keys);
        Assert.Equal(money, game.Settings.GetInt("Money"));

        Tap(game, keys, Key.Tab, Key.Enter);
        game.StepSeconds(1f);
        Assert.True(game.Settings.GetInt("Money") > money);
        Assert.Equal(2, game.Settings.GetInt(GlobalGameManager.KeysKey));
    }

    [Fact]
    public void UntilTheKeysMoveItTheFocusIsOnTheFirstButtonShown()
    {
        // A panel sliding in shows its buttons one after another: the focus must not stay on whichever came first.
        var (game, keys) = RunningLevel();
        using var _ = game;
        Tap(game, keys, Key.Escape);
        var resume = game.Find(Card + "ResumeButton");
        resume.SetActive(false);
        game.Step();
        Assert.Equal("RestartButton", FocusedName(game));
        resume.SetActive(true);
        game.Step();
        Assert.Equal("ResumeButton", FocusedName(game));

        // Moved by the keys, it stays where they put it.
        Tap(game, keys, Key.Down, Key.Down);
        resume.SetActive(false);
        game.Step();
        resume.SetActive(true);
        game.Step();
        Assert.Equal("SoundButton", FocusedName(game));
    }
}
