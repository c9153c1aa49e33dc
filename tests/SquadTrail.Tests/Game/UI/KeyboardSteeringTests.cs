/*
 * Checks that held keys steer through the same pointer input a finger uses. Each frame feeds the
 * key states, lets KeyboardJoystick turn them into a pointer position and hold, then steps the
 * game, in that order, so the step sees the current keys.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

public class KeyboardSteeringTests
{
    private static void Frame(TestGame game, KeyboardJoystick keys, params Key[] held)
    {
        // Feeds the whole enum, so a key left out of the list is let go; a call with no keys
        // releases them all.
        foreach (var key in Enum.GetValues<Key>()) game.Engine.Input.FeedKey(key, held.Contains(key));
        keys.FeedPointer(game.Engine, new Vector2(10f, 10f), mouseHeld: false);
        game.Step();
    }

    [Fact]
    public void ArrowKeysPressTheStartPanelDragTheJoystickAndReleaseWhenLetGo()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        SpineScenes.Boot(game);
        var keys = new KeyboardJoystick();
        var player = game.Instance<Player>()!;

        Frame(game, keys, Key.Right);
        Assert.False(game.Find("UI/Start").ActiveSelf);
        for (int i = 0; i < 40; i++) Frame(game, keys, Key.Right, Key.W);

        Assert.True(player.IsMoving);
        Assert.Equal(45f, player.TargetAngleY, 1); // right and up together
        var delta = game.Instance<GameUI>()!.LastDelta;
        // A drag of 0.15 of the screen width, over the fifth of the width that makes a delta of 1.
        Assert.Equal(0.75f * MathF.Sqrt(0.5f), delta.X, 4);
        Assert.Equal(0.75f * MathF.Sqrt(0.5f), delta.Y, 4);

        Frame(game, keys);
        Assert.False(player.IsMoving);
        Assert.False(game.Instance<GameUI>()!.IsPlayerHolding);

        // The next key hold goes through the steering surface.
        Frame(game, keys, Key.Left);
        // The angle runs clockwise from up: right and up gave 45, so left is 270.
        Frame(game, keys, Key.Left);
        Assert.True(game.Instance<GameUI>()!.IsPlayerHolding);
        Assert.Equal(270f, player.TargetAngleY, 1);
    }

    [Fact]
    public void AHeldMouseWinsOverTheKeys()
    {
        using var game = new TestGame();
        SpineScenes.Boot(game);
        var keys = new KeyboardJoystick();
        // Up is held so that the mouse has a rival; without it the test would pass whatever the
        // precedence.
        game.Engine.Input.FeedKey(Key.Up, true);

        keys.FeedPointer(game.Engine, new Vector2(123f, 456f), mouseHeld: true);

        Assert.Equal(new Vector2(123f, 456f), game.Engine.Input.PointerPosition);
        Assert.True(game.Engine.Input.PointerHeld);
    }
}
