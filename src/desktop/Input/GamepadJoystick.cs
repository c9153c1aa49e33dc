using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Input;

/// <summary>What the host reads of a gamepad each frame; the window fills it from raylib, tests from a fake.</summary>
public interface IGamepad
{
    bool IsConnected { get; }

    /// <summary>The left stick, each axis in [-1, 1]; right is +x and up is +y.</summary>
    Vector2 LeftStick { get; }

    /// <summary>The main face button (A on most pads, the lower one).</summary>
    bool MainButtonHeld { get; }
}

/// <summary>
/// A gamepad through the same virtual finger as the mouse and the keys: the first deflection of the
/// left stick presses at the joystick's centre, the stick drags it (as far as it is pushed) and its
/// return to rest releases. The main button presses and releases at the centre of the topmost panel
/// button, as a click would. A held mouse wins; with the pad at rest the inner driver (the keys) runs.
/// </summary>
public sealed class GamepadJoystick(IGamepad pad, IPointerDriver inner) : IPointerDriver
{
    /// <summary>Stick deflections up to this length count as rest (pads rarely centre at exactly zero).</summary>
    public const float DeadZone = 0.25f;

    private readonly List<Canvas> _canvases = new();
    private bool _stickHold;
    private bool _buttonHold;
    private bool _buttonWasHeld;

    public void FeedPointer(Engine engine, Vector2 mousePosition, bool mouseHeld)
    {
        bool connected = pad.IsConnected;
        bool buttonHeld = connected && pad.MainButtonHeld;
        bool buttonPressed = buttonHeld && !_buttonWasHeld;
        _buttonWasHeld = buttonHeld;
        var stick = connected ? pad.LeftStick : Vector2.Zero;
        bool deflected = stick.LengthSquared() > DeadZone * DeadZone;
        var input = engine.Input;
        if (mouseHeld)
        {
            _stickHold = _buttonHold = false;
            inner.FeedPointer(engine, mousePosition, mouseHeld);
            return;
        }
        if (_buttonHold)
        {
            // The finger stays on the button until the pad's button comes up; the release clicks it.
            _buttonHold = buttonHeld;
            input.FeedPointer(input.PointerPosition, buttonHeld);
            return;
        }
        if (buttonPressed && !_stickHold && TopButtonCentre(engine) is { } centre)
        {
            // Lift any finger first, so the button sees a fresh press.
            if (input.PointerHeld)
            {
                input.FeedPointer(input.PointerPosition, false);
                _buttonWasHeld = false;
                return;
            }
            _buttonHold = true;
            input.FeedPointer(centre, true);
            return;
        }
        if (deflected)
        {
            var anchor = KeyboardJoystick.PressPoint * new Vector2(input.ScreenWidth, input.ScreenHeight);
            float reach = MathF.Min(1f, (stick.Length() - DeadZone) / (1f - DeadZone));
            // The first frame only presses, so the press lands at the joystick's centre.
            var position = _stickHold ? anchor + Vector2.Normalize(stick) * reach * KeyboardJoystick.DragFraction * input.ScreenWidth : anchor;
            _stickHold = true;
            input.FeedPointer(position, true);
            return;
        }
        if (_stickHold)
        {
            _stickHold = false;
            input.FeedPointer(input.PointerPosition, false);
            return;
        }
        inner.FeedPointer(engine, mousePosition, mouseHeld);
    }

    /// <summary>
    /// The screen centre of the topmost interactable button that a press at its centre would reach
    /// (a button under another panel is not), or null when no button shows.
    /// </summary>
    private Vector2? TopButtonCentre(Engine engine)
    {
        var events = engine.GetSystem<UIEventSystem>();
        if (events is null) return null;
        var input = engine.Input;
        _canvases.Clear();
        var roots = engine.RootObjects;
        for (int i = 0; i < roots.Count; i++) UIEventSystem.CollectCanvases(roots[i].Transform, _canvases);
        UIEventSystem.SortStable(_canvases);
        float scale = Canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);
        var finder = new ButtonFinder(events, scale);
        foreach (var canvas in _canvases) UILayout.Walk(canvas, canvas.SizeFor(input.ScreenWidth, input.ScreenHeight), ref finder);
        return finder.Found ? finder.Centre : null;
    }

    /// <summary>Keeps the last reachable button visited: canvases and siblings later in the walk are on top.</summary>
    private struct ButtonFinder(UIEventSystem events, float scale) : IUIVisitor
    {
        public bool Found;
        public Vector2 Centre;

        public bool Visit(GameObject element, UIRectangle rect, Vector2 elementScale)
        {
            var button = element.GetComponent<UIButton>();
            if (button is not { Enabled: true, Interactable: true }) return true;
            var centre = rect.Center * scale;
            if (Reaches(events.HitTest(centre), element))
            {
                Found = true;
                Centre = centre;
            }
            return true;
        }

        private static bool Reaches(UIImage? hit, GameObject button)
        {
            for (var node = hit?.Transform; node is not null; node = node.Parent)
            {
                if (node.GameObject == button) return true;
                if (node.GameObject.GetComponent<UIButton>() is not null) return false;
            }
            return false;
        }
    }
}
