using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

/// <summary>The start screen's one-time offer of new levels after the twelve hand-made ones.</summary>
public class NewLevelsOfferTests
{
    private const string Card = "HUD/NewLevelsOffer/Panel/Card/";

    /// <summary>The shipped start-up scene at a stored level, on its start screen.</summary>
    private static TestGame StartScreen(int level, bool answered = false, bool newLevelsOn = false)
    {
        var game = TestGame.WithRepositoryContent();
        game.Settings.SetInt(GlobalGameManager.LevelKey, level);
        if (answered) game.Settings.SetInt(NewLevelsOffer.AnsweredKey, 1);
        game.Engine.Host.NewLevelsAfterLast = newLevelsOn;
        game.LoadScene("Boot");
        game.Step(3);
        return game;
    }

    private static bool Shown(TestGame game) => game.Instance<NewLevelsOffer>()!.IsShown;

    [Theory]
    [InlineData(12, false, false, false)] // the last hand-made level is still to be won
    [InlineData(13, false, false, true)]
    [InlineData(31, false, false, true)] // a player who went round the list before the offer existed
    [InlineData(13, true, false, false)] // answered once: never again
    [InlineData(13, false, true, false)] // the switch is on already
    public void TheOfferShowsPastTheListOnlyUntilAnswered(int level, bool answered, bool newLevelsOn, bool expected)
    {
        using var game = StartScreen(level, answered, newLevelsOn);

        Assert.Equal(expected, Shown(game));
        // Enter presses the offer's focused button, so the start screen's ENTER hint behind it is hidden meanwhile.
        Assert.Equal(!expected, SettingsKeyHint(game).ActiveInHierarchy);
    }

    private static GameObject SettingsKeyHint(TestGame game) => game.Find("HUD/StartPanel/SettingsButton/KeyCap");

    [Fact]
    public void EnterTakesTheFocusedYesTurnsTheSwitchOnAndStoresTheAnswer()
    {
        using var game = StartScreen(13);
        Assert.Equal("AcceptButton", game.Engine.GetSystem<UIFocus>()!.Focused?.GameObject.Name);

        game.Engine.Input.FeedKey(Key.Enter, true);
        game.Step();
        game.Engine.Input.FeedKey(Key.Enter, false);
        game.Step();

        Assert.False(Shown(game));
        Assert.True(game.Engine.Host.NewLevelsAfterLast);
        Assert.True(game.Engine.Host.NewLevelsChanged);
        Assert.Equal(1, game.Settings.GetInt(NewLevelsOffer.AnsweredKey));
        Assert.True(game.Instance<GameUI>()!.StartPanel!.ActiveInHierarchy);
        Assert.True(SettingsKeyHint(game).ActiveInHierarchy);
    }

    [Fact]
    public void ThePointerOnNoKeepsTheSwitchOffAndTheOfferIsNotMadeAgain()
    {
        using var game = StartScreen(13);
        var canvas = game.Find("HUD").GetComponent<Canvas>()!;
        var input = game.Engine.Input;
        var button = UILayout.RectOf(canvas, canvas.SizeFor(input.ScreenWidth, input.ScreenHeight), game.Find(Card + "DeclineButton"))!.Value;
        float scale = Canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);

        game.Press(button.Center.X * scale, button.Center.Y * scale);
        game.Release();

        Assert.False(Shown(game));
        Assert.False(game.Engine.Host.NewLevelsAfterLast);
        Assert.Equal(1, game.Settings.GetInt(NewLevelsOffer.AnsweredKey));
        // The press fell on the offer, not through it onto the start screen.
        Assert.True(game.Instance<GameUI>()!.StartPanel!.ActiveInHierarchy);
        Assert.Equal("Level1", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void YesPlaysThisLevelsNewLayoutWhenItIsReady()
    {
        using var game = StartScreen(13);
        var made = LevelGenerator.SceneName(13, 0);
        game.Library.AddSceneText(made, LevelGenerator.Generate(13, 0));
        game.Instance<GlobalGameManager>()!.MadeLevels = new OneMadeLevel(13, made);
        Assert.Equal("Level1", game.Engine.Scenes.ActiveSceneName);

        game.Instance<NewLevelsOffer>()!.Accept();
        game.Step(2);

        Assert.Equal(made, game.Engine.Scenes.ActiveSceneName);
        Assert.False(Shown(game));
    }
}
