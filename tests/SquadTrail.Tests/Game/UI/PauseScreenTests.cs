/*
 * Runs the shipped scenes and checks what a pause stops, what it leaves alone and how it ends.
 * RunningLevel stores the level and money, boots, and starts play with a drag that is still held
 * when it returns. The tests then pause by key, by lost focus or by a direct call, and compare the
 * clock, poses, events, settings and scene loads before and after. Panel buttons are pressed at
 * positions worked out from the real layout, so a hidden or misplaced button fails the test.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

/// <summary>The pause screen of the shipped levels, played through the pointer and the keys.</summary>
public class PauseScreenTests
{
    private const string Panel = "PauseScreen/Panel";
    private const string Card = Panel + "/Card/";

    /// <summary>The shipped first level from the start-up scene, started and run forward for a second.</summary>
    private static TestGame RunningLevel(int level = 1, int money = 0)
    {
        var game = TestGame.WithRepositoryContent();
        // Stored before the scene loads, because the booted game takes its level and money from
        // the settings.
        game.Settings.SetInt("Level", level);
        game.Settings.SetInt("Money", money);
        game.LoadScene("Boot");
        game.Step(3);
        // The press starts the level and the drag steers; no release follows, so the pointer is
        // still down for the caller. A test that needs it up must release it first.
        game.Press(540, 500);
        game.DragTo(540, 800, frames: 60);
        return game;
    }

    private static void PressKey(TestGame game, Key key)
    {
        // Only the key going down gets a frame here. The release is taken in by the next step, so
        // two calls in a row with the same key would leave no frame with it up, and the second
        // would not be a new press.
        game.Engine.Input.FeedKey(key, true);
        game.Step();
        game.Engine.Input.FeedKey(key, false);
    }

    /// <summary>Presses and releases the pointer at the centre of a button of the pause panel.</summary>
    private static void Click(TestGame game, string button)
    {
        var centre = ScreenCentre(game, game.Find(Card + button));
        // Ends the drag RunningLevel left held, since a pointer that is already down cannot begin
        // a press on the button.
        game.Release();
        game.Press(centre.X, centre.Y);
        // Proves that the press landed on this button and not on something drawn over it.
        Assert.Same(game.Find(Card + button).GetComponent<UIButton>(), game.Engine.GetSystem<UIEventSystem>()!.LastPressTarget);
        game.Release();
    }

    private static Vector2 ScreenCentre(TestGame game, GameObject element)
    {
        var canvas = game.Find("PauseScreen").GetComponent<Canvas>()!;
        var input = game.Engine.Input;
        // The layout is measured in canvas units while the pointer works in screen pixels, so the
        // finder multiplies the centre it finds by the canvas scale.
        var finder = new CentreFinder(element, Canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight));
        UILayout.Walk(canvas, canvas.SizeFor(input.ScreenWidth, input.ScreenHeight), ref finder);
        Assert.True(finder.Found, $"{element.Name} is not laid out on the pause canvas");
        return finder.Centre;
    }

    /// <summary>
    /// A struct handed to the walk by reference, so the result is written into the caller's copy.
    /// Found tells a centre really met from the default (0, 0), which the caller would otherwise
    /// click.
    /// </summary>
    private struct CentreFinder(GameObject element, float scale) : IUIVisitor
    {
        public bool Found;
        public Vector2 Centre;

        public bool Visit(GameObject visited, UIRectangle rect, Vector2 elementScale)
        {
            if (visited != element) return true;
            Found = true;
            Centre = rect.Center * scale;
            return false;
        }
    }

    /// <summary>
    /// Copies values out of the live transforms, so a later call can be compared with this one;
    /// reading the transforms again would show only their current state.
    /// </summary>
    private static List<(string, Vector3, Quaternion)> Poses(TestGame game)
    {
        var transforms = new List<Transform>();
        game.Engine.FindAll(transforms);
        return transforms.ConvertAll(t => (t.GameObject.Name, t.Position, t.Rotation));
    }

    [Fact]
    public void PausingFreezesTheClockPhysicsRoutinesAndDelayedCallsWhileThePlayerKeepsDraggingAndResumeCarriesOn()
    {
        using var game = RunningLevel();
        var leader = game.Instance<Player>()!;
        Assert.True(leader.IsMoving);
        Assert.Empty(game.Publisher.Events); // the level-start event is 2 s after the start
        // A sharp turn of the drag: the pause catches the leader half way round.
        game.DragTo(900, 800, frames: 2);
        // More than a degree of turn must remain, or the rotations would stand still without a
        // pause and the comparison below would prove nothing.
        Assert.NotEqual(leader.TargetAngleY, leader.Transform.EulerAnglesDegrees.Y, 1f);

        PressKey(game, Key.Escape);
        Assert.True(game.Instance<PauseScreen>()!.IsPaused);
        Assert.True(game.Find(Panel).ActiveSelf);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        double time = game.Engine.Time.TimeExact;
        var poses = Poses(game);

        game.DragTo(400, 850, frames: 30);
        // The 30 frames before this one are not measured, which keeps one-off allocations on
        // entering the pause out of the count.
        SteadyAllocation.AssertNone(() => game.DragTo(300, 900, frames: 300), "300 paused frames of dragging");
        // Exact equality is meant: even one tiny step of the clock in the 330 paused frames is a
        // failure.
        Assert.Equal(time, game.Engine.Time.TimeExact);
        Assert.Equal(poses, Poses(game));
        Assert.Empty(game.Publisher.Events);

        PressKey(game, Key.Escape);
        Assert.False(game.Instance<PauseScreen>()!.IsPaused);
        Assert.False(game.Find(Panel).ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        var before = leader.Transform.Position;
        // About 63 frames ran before the pause and 90 run now, some 2.5 s of play, so the event
        // due at 2 s has come once. Had the paused 330 frames counted, it would have come during
        // the pause.
        game.DragTo(300, 950, frames: 90);
        Assert.NotEqual(before, leader.Transform.Position);
        Assert.Single(game.Publisher.Events);
    }

    [Fact]
    public void RestartReloadsTheLevelPayingNothingAndStoringNothing()
    {
        using var game = RunningLevel(level: 3, money: 120);
        // Kills that a win would pay for: the money must still be 120 afterwards and the count
        // back at 0.
        game.Instance<GameController>()!.EnemyCount = 7;
        // A copy, because the live settings would change along with whatever the restart stored.
        var stored = new Dictionary<string, int>(game.Settings.Values);
        int loads = game.Engine.Scenes.LoadCount;
        var scene = game.Engine.Scenes.ActiveSceneName;

        PressKey(game, Key.P);
        // Sound is flipped first so that the comparison of all settings also covers that switch:
        // it must not reach the stored values either.
        Click(game, "SoundButton");
        Click(game, "RestartButton");
        // The scene change is carried out by a step, so the new level is looked at only after one
        // more frame.
        game.Step();

        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
        Assert.Equal(scene, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(stored, game.Settings.Values);
        Assert.Equal((3, 120), (game.Instance<GlobalGameManager>()!.Level, game.Instance<GlobalGameManager>()!.Money));
        Assert.Equal(0, game.Instance<GameController>()!.EnemyCount);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Arguments.StartsWith("Complete", StringComparison.Ordinal));
        Assert.Empty(game.Publisher.Events.FindAll(e => e.Name != "level_start"));
        // The new level runs and is not paused.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(game.Instance<PauseScreen>()!.IsPaused);
        Assert.False(game.Find(Panel).ActiveSelf);
    }

    [Theory]
    [InlineData("ResumeButton")]
    [InlineData("SoundButton")]
    [InlineData("QuitButton")]
    public void EachButtonOfThePanelIsBoundAndPressable(string button)
    {
        using var game = RunningLevel();
        PressKey(game, Key.Escape);
        // Held across the click, so the same text object shows the label changing both ways.
        var label = game.Find(Card + "SoundButton/Label").GetComponent<UIText>()!;
        Assert.Equal(PauseScreen.SoundOnText, label.Text);

        Click(game, button);

        var host = game.Engine.Host;
        switch (button)
        {
            case "ResumeButton":
                Assert.False(game.Instance<PauseScreen>()!.IsPaused);
                Assert.Equal(1f, game.Engine.Time.TimeScale);
                break;
            case "SoundButton":
                Assert.False(host.SoundOn);
                Assert.Equal(PauseScreen.SoundOffText, label.Text);
                Assert.True(game.Instance<PauseScreen>()!.IsPaused);
                // The host's own switch (a key) turning sound back on shows on the open panel.
                host.SoundOn = true;
                game.Step();
                Assert.Equal(PauseScreen.SoundOnText, label.Text);
                break;
            case "QuitButton":
                Assert.True(host.QuitRequested);
                break;
        }
        // Checked for each case, so resuming or switching the sound must not ask the host to quit.
        Assert.Equal(button == "QuitButton", host.QuitRequested);
    }

    [Fact]
    public void EscAndPToggleALostFocusOnlyPausesAndResumeGivesBackTheClockItHad()
    {
        using var game = RunningLevel();
        var clock = game.Engine.Time;
        var pause = game.Instance<PauseScreen>()!;
        // Values unlike the normal ones, so a resume that simply set the scale to 1 would be
        // caught.
        clock.TimeScale = 0.5f;
        clock.FixedDeltaTime = 0.01f;

        PressKey(game, Key.P);
        Assert.True(pause.IsPaused);
        PressKey(game, Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal((0.5f, 0.01f), (clock.TimeScale, clock.FixedDeltaTime));

        game.Engine.Input.FeedFocus(false);
        game.Step();
        Assert.True(pause.IsPaused);
        // Focus stays lost for these frames: the pause must hold and not flip back on each of
        // them.
        game.Step(5);
        game.Engine.Input.FeedFocus(true);
        game.Step(5);
        Assert.True(pause.IsPaused); // coming back is not a resume: the player resumes
        PressKey(game, Key.P);
        Assert.False(pause.IsPaused);
        Assert.Equal((0.5f, 0.01f), (clock.TimeScale, clock.FixedDeltaTime));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NothingPausesOnceTheLevelHasEndedAndTheResultPanelStillWorks(bool won)
    {
        using var game = RunningLevel();
        game.Release();
        if (won) game.Instance<GameController>()!.Finish();
        else game.Instance<GameController>()!.GameOver();

        // Both ways into a pause are tried after the end of the level, and focus is not given back
        // while the result panel is awaited.
        PressKey(game, Key.Escape);
        game.Engine.Input.FeedFocus(false);
        // Long enough for either panel: the win panel takes about 2 s to show and the lose panel
        // about 1 s. A clock stopped by a pause would keep both hidden.
        game.StepSeconds(2.2f);

        Assert.False(game.Instance<PauseScreen>()!.IsPaused);
        Assert.False(game.Find(Panel).ActiveSelf);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True((won ? game.Instance<GameUI>()!.WinPanel : game.Instance<GameUI>()!.LosePanel)!.ActiveSelf);
        int loads = game.Engine.Scenes.LoadCount;
        if (won) game.Instance<GameUI>()!.WinButtonClick();
        else game.Instance<GameUI>()!.LoseButtonClick();
        game.Step();
        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void KeysDoNotSteerWhilePausedAndTheirHoldEnds()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("Level1");
        game.Step(3);
        var keys = new KeyboardJoystick();
        var input = game.Engine.Input;
        void Frame()
        {
            keys.FeedPointer(game.Engine, default, false);
            game.Step();
        }

        // Fed once and never let go, so each change of the pointer below comes from the pause or
        // the resume, not from the key.
        input.FeedKey(Key.Up, true);
        Frame();
        Frame();
        Assert.True(input.PointerHeld);
        game.Instance<PauseScreen>()!.Pause();
        Frame();
        Assert.False(input.PointerHeld);
        // A second paused frame shows that the key, still down, does not start a new hold after
        // the first was ended.
        Frame();
        Assert.False(input.PointerHeld);

        game.Instance<PauseScreen>()!.Resume();
        // The key that was down all along steers again without a fresh press.
        Frame();
        Assert.True(input.PointerHeld);
    }
}
