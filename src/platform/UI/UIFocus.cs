using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// The keys' way through the user interface. The buttons a press could reach (interactable, their
/// centre on the screen, not covered by another panel) are the panel on top, in drawing order; one
/// of them has the focus. Before each frame's hooks: Down, Right or Tab move the focus to the next
/// button and Up or Left to the one before (round the ends; on a <see cref="UISlider"/> Left and
/// Right move its value instead), Enter or Space press the focused button, and Esc presses the
/// panel's <see cref="UIButton.Back"/> button. Each key press used here is taken, so the behaviours of
/// the frame do not act on it again. Until the keys move it, and again once the button it was moved
/// to goes (its panel hides or is covered), the focus is on the first button of the panel on top.
/// </summary>
public sealed class UIFocus : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIButton> _buttons = new();
    private readonly List<Vector2> _centres = new();
    private UIButton? _focused;
    private bool _movedByKeys;

    public UIFocus(Engine engine) => _engine = engine;

    /// <summary>The button the keys press, or null while no button can be pressed.</summary>
    public UIButton? Focused => _focused;

    public void OnPhysicsStep(float step) { }

    public void OnAfterFrame() { }

    public void OnSceneUnloaded()
    {
        _buttons.Clear();
        _focused = null;
        _movedByKeys = false;
    }

    public void OnBeforeFrame()
    {
        GatherReachableButtons();
        if (_buttons.Count == 0)
        {
            SetFocus(null);
            return;
        }
        // Until the keys move it, the focus is on the first button: a panel sliding in shows its buttons
        // one after another, and the first of them is where the focus belongs once all are in.
        if (_focused is null || !_buttons.Contains(_focused)) _movedByKeys = false;
        if (!_movedByKeys) SetFocus(_buttons[0]);
        var input = _engine.Input;
        // On a slider, Left and Right move its value; everywhere else they move the focus as Up and Down do.
        if (_focused!.GetComponent<UISlider>() is { } slider)
        {
            if (input.TakeKeyPress(Key.Left)) slider.StepBy(-1);
            if (input.TakeKeyPress(Key.Right)) slider.StepBy(+1);
        }
        if (input.TakeKeyPress(Key.Down) | input.TakeKeyPress(Key.Right) | input.TakeKeyPress(Key.Tab)) Move(+1);
        else if (input.TakeKeyPress(Key.Up) | input.TakeKeyPress(Key.Left)) Move(-1);
        if (input.TakeKeyPress(Key.Enter) | input.TakeKeyPress(Key.Space)) _focused!.Click();
        else if (input.WasKeyPressed(Key.Escape)) PressBack();
    }

    /// <summary>Presses the back button of the panel on top; false when it has none (Esc then means something else).</summary>
    public bool PressBack()
    {
        foreach (var button in _buttons)
        {
            if (!button.Back || !Component.Exists(button)) continue;
            _engine.Input.TakeKeyPress(Key.Escape);
            button.Click();
            return true;
        }
        return false;
    }

    private void Move(int steps)
    {
        _movedByKeys = true;
        int at = _buttons.IndexOf(_focused!);
        SetFocus(_buttons[((at + steps) % _buttons.Count + _buttons.Count) % _buttons.Count]);
    }

    private void SetFocus(UIButton? button)
    {
        if (ReferenceEquals(button, _focused)) return;
        if (_focused is not null) _focused.HasFocus = false;
        _focused = button;
        if (button is null) return;
        button.HasFocus = true;
        _engine.Log.Detail("Focus: " + PathOf(button.GameObject));
    }

    /// <summary>Shown, interactable buttons on the screen canvases in drawing order, kept when a press at their centre reaches them.</summary>
    private void GatherReachableButtons()
    {
        _buttons.Clear();
        _centres.Clear();
        UIEventSystem.CollectScreenCanvases(_engine, _canvases);
        var input = _engine.Input;
        foreach (var canvas in _canvases)
        {
            var size = canvas.SizeFor(input.ScreenWidth, input.ScreenHeight);
            var gatherer = new ButtonGatherer(_buttons, _centres, size);
            UILayout.Walk(canvas, size, ref gatherer);
        }
        if (_buttons.Count == 0) return;
        var events = _engine.GetSystem<UIEventSystem>();
        float scale = Canvas.ScaleFor(input.ScreenWidth, input.ScreenHeight);
        int kept = 0;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            var centre = _centres[i] * scale;
            if (events is not null && ReferenceEquals(events.PressTargetAt(centre), button)) _buttons[kept++] = button;
        }
        _buttons.RemoveRange(kept, _buttons.Count - kept);
    }

    private static string PathOf(GameObject element)
    {
        var path = element.Name;
        for (var node = element.Transform.Parent; node is not null; node = node.Parent) path = node.GameObject.Name + "/" + path;
        return path;
    }

    /// <summary>Adds each shown, interactable button whose centre is on the canvas (not slid out of view), with that centre in canvas units.</summary>
    private readonly struct ButtonGatherer(List<UIButton> buttons, List<Vector2> centres, Vector2 canvasSize) : IUIVisitor
    {
        public bool Visit(GameObject element, UIRectangle rect, Vector2 scale)
        {
            var centre = rect.Center;
            bool onCanvas = centre.X >= 0f && centre.Y >= 0f && centre.X <= canvasSize.X && centre.Y <= canvasSize.Y;
            if (onCanvas && element.GetComponent<UIButton>() is { Enabled: true, Interactable: true } button)
            {
                buttons.Add(button);
                centres.Add(centre);
            }
            return true;
        }
    }
}
