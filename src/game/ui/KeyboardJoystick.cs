using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Game;

/// <summary>
/// Steering from the keyboard through the same hold-and-drag path as a finger: the first steering
/// key presses a virtual pointer at a fixed point, the held keys drag it, and letting go of every key
/// releases it. The mouse wins whenever it is held. The keys do not steer while the game is paused,
/// and a hold starts only where its press would reach a steering surface: over a panel the arrow keys
/// move the focus, and a virtual finger must not press the panel's button that lies under it.
/// </summary>
public sealed class KeyboardJoystick : IPointerDriver
{
    /// <summary>Where a virtual finger goes down (the keys' and the automatic player's), as fractions of the screen from the bottom left.</summary>
    public static readonly Vector2 PressPoint = new(0.5f, 0.3f);

    /// <summary>Length of the virtual drag as a fraction of the screen width.</summary>
    public const float DragFraction = 0.15f;

    private bool _keyHold;

    public void FeedPointer(Engine engine, Vector2 mousePosition, bool mouseHeld)
    {
        var input = engine.Input;
        // While paused the keys steer nothing: a key hold ends, and its virtual finger presses no button of the pause panel.
        var direction = engine.Instance<PauseScreen>() is { IsPaused: true } ? Vector2.Zero : SteeringDirection(input);
        bool steering = direction != Vector2.Zero && (_keyHold || CanStartHold(engine));
        if (mouseHeld || (!steering && !_keyHold))
        {
            _keyHold = false;
            input.FeedPointer(mousePosition, mouseHeld);
            return;
        }
        var anchor = PressPoint * new Vector2(input.ScreenWidth, input.ScreenHeight);
        if (!steering)
        {
            // Every key is up: release where the drag was.
            _keyHold = false;
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        // The first frame only presses, so the press lands at the joystick's centre.
        var position = _keyHold ? anchor + Vector2.Normalize(direction) * DragFraction * input.ScreenWidth : anchor;
        _keyHold = true;
        input.FeedPointer(position, true);
    }

    /// <summary>Whether a virtual finger pressed now at <see cref="PressPoint"/> would steer: a steering surface, not a panel, takes it.</summary>
    public static bool CanStartHold(Engine engine)
    {
        var input = engine.Input;
        var point = PressPoint * new Vector2(input.ScreenWidth, input.ScreenHeight);
        return engine.GetSystem<UIEventSystem>()?.PressTargetAt(point) is PointerSurface;
    }

    /// <summary>Screen direction from the arrow keys and WASD (right is +x, up is +y); zero when none is held.</summary>
    public static Vector2 SteeringDirection(InputState input)
    {
        float x = 0f, y = 0f;
        if (input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.A)) x -= 1f;
        if (input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.D)) x += 1f;
        if (input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.W)) y += 1f;
        if (input.IsKeyHeld(Key.Down) || input.IsKeyHeld(Key.S)) y -= 1f;
        return new Vector2(x, y);
    }
}
