/*
 * Checks how a gamepad's stick becomes the engine's pointer and how its buttons become keys, by
 * booting a test game and scripting the pad. The driver wraps a KeyboardJoystick, and the tests
 * fix who is heard: a held mouse before the stick, the stick before the keys, and the keys once
 * the pad is at rest or unplugged. Each result is read where it lands: in the engine's input, the
 * player's angle, the last drag in the UI or the saved level.
 */
using System.Numerics;
using SquadTrail.Desktop.Input;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public class GamepadJoystickTests
{
    /// <summary>
    /// The driver keeps the same object for a whole test, so a stick or button changed between
    /// frames is seen at the next feed. It starts connected; a test has to unplug it explicitly.
    /// </summary>
    private sealed class FakePad : IGamepad
    {
        public bool IsConnected { get; set; } = true;

        public Vector2 LeftStick { get; set; }

        public HashSet<PadButton> Held { get; } = new();

        public bool IsHeld(PadButton button) => Held.Contains(button);
    }

    /// <summary>
    /// The pointer is fed before the step so that the step acts on this frame's input. The mouse
    /// rests at (10, 10) and is not held by default, so a press seen afterwards comes from the
    /// stick.
    /// </summary>
    private static void Frame(TestGame game, GamepadJoystick driver, bool mouseHeld = false)
    {
        driver.FeedPointer(game.Engine, new Vector2(10f, 10f), mouseHeld);
        game.Step();
    }

    [Fact]
    public void TheStickPressesTheStartPanelDragsAsFarAsItIsPushedAndReleasesAtRest()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        SpineScenes.Boot(game);
        var pad = new FakePad { LeftStick = new Vector2(1f, 0f) };
        var driver = new GamepadJoystick(pad, new KeyboardJoystick());
        var player = game.Instance<Player>()!;

        // The first pushed frame is the press, and it alone hides the start panel. The 20 frames
        // after it, 0.4 s at this frame delta, carry the drag.
        Frame(game, driver);
        Assert.False(game.Find("UI/Start").ActiveSelf);
        for (int i = 0; i < 20; i++) Frame(game, driver);
        Assert.True(player.IsMoving);
        // Angles count from straight ahead: the stick to the right (1, 0) gives 90, and the stick
        // up gives 0 further down.
        Assert.Equal(90f, player.TargetAngleY, 1);
        // A full push drags as the keys do: 0.15 of the width over the fifth that makes a delta of 1.
        Assert.Equal(0.75f, game.Instance<GameUI>()!.LastDelta.X, 3);

        // Halfway between the dead zone and the rim, half the drag.
        pad.LeftStick = new Vector2(0f, GamepadJoystick.DeadZone + (1f - GamepadJoystick.DeadZone) / 2f);
        for (int i = 0; i < 20; i++) Frame(game, driver);
        Assert.Equal(0f, player.TargetAngleY, 1);
        // The push is measured from the edge of the dead zone, not from the centre: half of that
        // span gives 0.5, and 0.5 * 0.75 = 0.375.
        Assert.Equal(0.375f, game.Instance<GameUI>()!.LastDelta.Y, 3);

        // A pad that does not centre exactly is still at rest.
        pad.LeftStick = new Vector2(0.1f, -0.15f);
        // The offset is about 0.18 long, inside the dead zone. One frame is enough for the release
        // to reach the engine and stop the player.
        Frame(game, driver);
        Assert.False(game.Engine.Input.PointerHeld);
        Assert.False(player.IsMoving);
        Assert.False(game.Instance<GameUI>()!.IsPlayerHolding);
    }

    [Fact]
    public void AHeldMouseWinsAndAPadAtRestLeavesTheKeysTheirSay()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);
        var pad = new FakePad { LeftStick = new Vector2(0f, 1f) };
        var driver = new GamepadJoystick(pad, new KeyboardJoystick());

        // The stick is fully up here, yet the mouse position must arrive unchanged. No step is
        // run, as the input can be read straight after the feed.
        driver.FeedPointer(game.Engine, new Vector2(123f, 456f), mouseHeld: true);
        Assert.Equal((new Vector2(123f, 456f), true), (game.Engine.Input.PointerPosition, game.Engine.Input.PointerHeld));

        pad.LeftStick = Vector2.Zero;
        game.Engine.Input.FeedKey(Key.Left, true);
        driver.FeedPointer(game.Engine, new Vector2(123f, 456f), mouseHeld: false);
        // PressPoint is a fraction of the screen, so it is scaled to pixels. The first feed of a
        // key press puts the pointer exactly there, before any drag.
        var press = KeyboardJoystick.PressPoint * new Vector2(SpineScenes.ScreenWidth, SpineScenes.ScreenHeight);
        Assert.Equal((press, true), (game.Engine.Input.PointerPosition, game.Engine.Input.PointerHeld));

        // A pad that is unplugged is not read at all.
        pad.IsConnected = false;
        // The stick is pushed fully while unplugged, so a driver that still read it would press
        // and fail the last assertion.
        pad.LeftStick = new Vector2(1f, 0f);
        game.Engine.Input.FeedKey(Key.Left, false);
        driver.FeedPointer(game.Engine, new Vector2(7f, 8f), mouseHeld: false); // the keys' release
        driver.FeedPointer(game.Engine, new Vector2(7f, 8f), mouseHeld: false);
        Assert.Equal((new Vector2(7f, 8f), false), (game.Engine.Input.PointerPosition, game.Engine.Input.PointerHeld));
    }

    [Fact]
    public void OverAPanelTheStickPressesNothingAndThePadsButtonsAreTheKeysThatMoveAndPressTheFocus()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);
        var pad = new FakePad();
        var driver = new GamepadJoystick(pad, new KeyboardJoystick());
        game.Find("UI/Start").SetActive(false);
        game.Instance<GameController>()!.Finish();
        // The win panel is up by 2.1 s after the finish. The assertion below guards the rest of
        // the test, which means nothing without that panel.
        game.StepSeconds(2.1f);
        Assert.True(game.Find("UI/Win").ActiveSelf);

        // The stick's finger would land on the win panel: it presses nothing there.
        pad.LeftStick = new Vector2(0f, 1f);
        for (int i = 0; i < 3; i++) Frame(game, driver);
        Assert.False(game.Engine.Input.PointerHeld);
        pad.LeftStick = Vector2.Zero;

        // The main button is Enter: it presses the focused button, the win panel's.
        pad.Held.Add(PadButton.Confirm);
        // FeedPointer handles the pointer only, so the test carries the button over to its key
        // itself, before the frame that acts on it.
        game.Engine.Input.FeedKey(Key.Enter, PadKeys.Holds(pad, Key.Enter));
        Frame(game, driver);
        Assert.Equal(2, game.Settings.GetInt("Level"));
    }

    [Theory]
    [InlineData(PadButton.Confirm, Key.Enter)]
    [InlineData(PadButton.Back, Key.Escape)]
    [InlineData(PadButton.Pause, Key.P)]
    [InlineData(PadButton.Up, Key.Up)]
    [InlineData(PadButton.Down, Key.Down)]
    [InlineData(PadButton.Left, Key.Left)]
    [InlineData(PadButton.Right, Key.Right)]
    public void EachPadButtonStandsForOneKey(PadButton button, Key key)
    {
        var pad = new FakePad();
        pad.Held.Add(button);
        // Going through all the keys catches an extra key as well as a missing one: Confirm must
        // hold Enter and nothing else.
        Assert.Equal([key], Enum.GetValues<Key>().Where(k => PadKeys.Holds(pad, k)));
    }
}
