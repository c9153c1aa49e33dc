/*
 * Boots small scenes in the test harness to check how stored progress picks a level and how a run
 * is reported. Values must be in the settings before the boot, because the progress store in the
 * Boot scene fills in first-run defaults only when no level is stored, then loads the scene that
 * belongs to the level. The store outlives that load, so the level's GameController can report
 * starts and ends with its level number. The later tests drive that controller and read what
 * reached the analytics and publisher recorders.
 */
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Flow;

public class ProgressAndFlowTests
{
    [Fact]
    public void FirstRunWritesTheDefaultsAndLoadsTheFirstScene()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);

        Assert.Equal(new Dictionary<string, int> { ["Money"] = 0, ["Level"] = 1, ["Vibrate"] = 1, ["Sound"] = 1 }, game.Settings.Values);
        Assert.Equal("L1", game.Engine.Scenes.ActiveSceneName);
        var progress = game.Instance<GlobalGameManager>()!;
        Assert.Equal((1, 0, true), (progress.Level, progress.Money, progress.Vibrate));
        Assert.True(GameObject.Exists(progress.GameObject), "the progress store survives the level load");
    }

    /// <summary>
    /// The list holds three scenes and levels count from 1, so the entry is (level - 1) modulo 3:
    /// level 4 gives 0 and so L1, level 5 gives 1 and so L2.
    /// </summary>
    [Theory]
    [InlineData(1, "L1")]
    [InlineData(3, "L3")]
    [InlineData(4, "L1")]
    [InlineData(5, "L2")]
    [InlineData(0, "Boot")] // no valid entry: the current scene stays
    public void TheLevelPicksItsSceneRoundTheList(int level, string expectedScene)
    {
        using var game = new TestGame();
        game.Settings.SetInt("Level", level);
        SpineScenes.Boot(game);

        Assert.Equal(expectedScene, game.Engine.Scenes.ActiveSceneName);
        // Both sides are compared as booleans, so the log line must appear for level 0 and must be
        // absent for the levels that do find a scene.
        Assert.Equal(expectedScene == "Boot", game.LogLines.Any(line => line.StartsWith("No level scene for level 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStoredLevelWithoutMoneyIsKeptAndMoneyReadsZero()
    {
        using var game = new TestGame();
        // The stored level alone decides that this is not a first run; Money stays unset and is
        // read as 0.
        game.Settings.SetInt("Level", 4);
        game.Settings.SetInt("Vibrate", 0);
        SpineScenes.Boot(game);

        Assert.Equal((4, 0), (game.Instance<GlobalGameManager>()!.Level, game.Instance<GlobalGameManager>()!.Money));
        Assert.False(game.Settings.HasKey("Money"), "a stored level means this is no first run: nothing is reset");
        Assert.Equal(0, game.Settings.GetInt("Vibrate"));
        Assert.True(game.Instance<GlobalGameManager>()!.Vibrate);
    }

    /// <summary>Without a stored level the missing defaults go in; whatever the store already holds stays.</summary>
    [Theory]
    [InlineData(new[] { "Money=40" }, new[] { "Money=40", "Level=1", "Vibrate=1", "Sound=1" })]
    [InlineData(new[] { "Sound=0", "Keys=2" }, new[] { "Sound=0", "Keys=2", "Money=0", "Level=1", "Vibrate=1" })]
    public void TheFirstRunDefaultsNeverReplaceAStoredValue(string[] stored, string[] expected)
    {
        using var game = new TestGame();
        foreach (var entry in stored) game.Settings.SetInt(entry.Split('=')[0], int.Parse(entry.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));

        SpineScenes.Boot(game);

        // The sequence is compared in order: stored entries keep their places and the missing
        // defaults follow as Money, Level, Vibrate, Sound.
        Assert.Equal(expected, game.Settings.Values.Select(pair => $"{pair.Key}={pair.Value}"));
        Assert.Equal(game.Settings.GetInt("Money"), game.Instance<GlobalGameManager>()!.Money);
    }

    [Fact]
    public void AStoredLevelBelowOneStaysOnTheStartUpSceneAndSaysHowToStartAfresh()
    {
        using var game = new TestGame();
        game.Settings.SetInt("Level", 0);
        SpineScenes.Write(game);
        // Replaces the Boot scene that Write has just put down, so it must come second. This one
        // adds a text object for the progress store to show its message in.
        game.WriteScene("Boot", """
            { "objects": [
              { "name": "Progress", "components": [ { "type": "GlobalGameManager", "_sceneNames": ["L1", "L2"], "_messageText": "Message" } ] },
              { "name": "Message", "components": [ { "type": "UIText" } ] } ] }
            """);
        game.LoadScene("Boot");
        game.Step(2);

        Assert.Equal("Boot", game.Engine.Scenes.ActiveSceneName);
        var reason = game.Instance<GlobalGameManager>()!.NoLevelReason!;
        Assert.Contains("stored level 0 is not valid", reason);
        Assert.Contains("--level 1", reason);
        Assert.Equal(reason, game.Find("Message").GetComponent<UIText>()!.Text);
        // The reason spans several lines on screen but is logged as one, with each line break
        // turned into a space; the whole log line has to match.
        Assert.Contains(reason.Replace('\n', ' '), game.LogLines);
    }

    [Fact]
    public void ALaterProgressStoreDoesNotReplaceTheFirst()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);
        var first = game.Instance<GlobalGameManager>();

        // Loading Boot again brings in a second progress store. The first must stay the one in
        // use, and the level scene must still follow.
        game.Engine.Scenes.Load("Boot");
        game.Step(3);

        Assert.Same(first, game.Instance<GlobalGameManager>());
        Assert.Equal("L1", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TheRunReportsItsStartAtOnceAndThePublisherStartTwoSecondsLater()
    {
        using var game = new TestGame();
        game.Settings.SetInt("Level", 2);
        SpineScenes.Boot(game);

        Assert.Equal([new RecordedEvent("progression", "Start 2")], game.Analytics.Events);
        Assert.Empty(game.Publisher.Events);
        // Stops just short of the two-second mark; the next 0.2 s carries the clock to 2.1 s and
        // past it.
        game.StepSeconds(1.9f);
        Assert.Empty(game.Publisher.Events);
        game.StepSeconds(0.2f);
        Assert.Equal([new RecordedEvent("level_start", "2 True '' ''")], game.Publisher.Events);

        // Pressing the start panel after the run began starts nothing again.
        game.Press(500, 500);
        game.Release();
        game.StepSeconds(3f);
        // Three more seconds exceed the publisher's delay, so a second start set off by the press
        // would have shown up by now.
        Assert.Single(game.Publisher.Events);
        Assert.Single(game.Analytics.Events);
    }

    [Theory]
    [InlineData(true, 10.7f, "Complete 1", "1 Win 10 '' '' ''")]
    [InlineData(false, 0.4f, "Fail 1", "1 Lose 0 '' '' ''")]
    public void AnEndReportsItsPlayTimeInWholeSeconds(bool win, float seconds, string progression, string finished)
    {
        using var game = new TestGame { FrameDelta = 0.05f };
        SpineScenes.Boot(game);
        // The loop below steps until engine time is the wanted number of seconds past LevelTime;
        // the 1e-3 slack keeps rounding in the summed 0.05 s steps from costing an extra frame.
        // The time is cut, not rounded: 10.7 s is reported as 10, and 0.4 s as 0.
        var controller = game.Instance<GameController>()!;
        while (game.Engine.Time.Time - controller.LevelTime < seconds - 1e-3f) game.Step();

        if (win) controller.Finish();
        else controller.GameOver();

        // The last entry is the one to check, since the start of the run is already in the
        // analytics list.
        Assert.Equal(new RecordedEvent("progression", progression), game.Analytics.Events[^1]);
        Assert.Equal(new RecordedEvent("level_finished", finished), game.Publisher.Events[^1]);
    }

    [Fact]
    public void WithoutAProgressStoreTheLevelRunsSilently()
    {
        using var game = new TestGame();
        SpineScenes.Write(game);
        // Loading the level directly skips Boot, so no progress store exists and there is no level
        // number to report or to show in the text.
        game.LoadScene("L1");
        game.Step(3);
        game.Instance<GameController>()!.Finish();
        game.StepSeconds(3f);

        Assert.Empty(game.Analytics.Events);
        Assert.Empty(game.Publisher.Events);
        // Finish leaves IsGame on; it is FinishGame that turns it off, as the next test shows.
        Assert.True(game.Instance<GameController>()!.IsGame);
        Assert.Equal("Level", game.Find("UI/LevelText").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void AfterFinishGameInputNoLongerReachesTheLeader()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);
        var controller = game.Instance<GameController>()!;

        controller.FinishGame();
        // Asking for control after the end must not set the leader moving again.
        controller.StartControl();

        Assert.False(controller.IsGame);
        Assert.False(game.Instance<Player>()!.IsMoving);
    }
}
