using System.Numerics;

namespace SquadTrail.Platform;

/// <summary>
/// Routes the primary pointer to the user interface after each frame's hooks. A press goes to the
/// topmost image that catches the pointer (later canvases and later siblings are on top); the
/// button or pointer surface on that image's object or nearest above it gets it. A button clicks
/// when the press is released over it, and a slider's button sets the slider's value while it is
/// held; a pointer surface hears the press and its release wherever
/// the pointer is. Presses on nothing are left to the game (it reads the input directly).
/// </summary>
public sealed class UIEventSystem : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private UIButton? _pressedButton;
    private PointerSurface? _pressedSurface;

    public UIEventSystem(Engine engine) => _engine = engine;

    /// <summary>The button or surface that the last press went to, or null.</summary>
    public Component? LastPressTarget { get; private set; }

    public void OnPhysicsStep(float step) { }

    public void OnSceneUnloaded()
    {
        _pressedButton = null;
        _pressedSurface = null;
        LastPressTarget = null;
    }

    public void OnAfterFrame()
    {
        var input = _engine.Input;
        if (input.PointerPressed) Press(input.PointerPosition);
        if (_pressedButton is not null && input.PointerHeld && _pressedButton.GetComponent<UISlider>() is { } slider) Slide(slider, input.PointerPosition);
        if (input.PointerReleased) Release(input.PointerPosition);
        if (_pressedButton is not null) _pressedButton.IsPressed = input.PointerHeld && Component.Exists(_pressedButton);
    }

    /// <summary>A slider held by the pointer takes the value under it, the pointer's x across its bar.</summary>
    private void Slide(UISlider slider, Vector2 pointer)
    {
        Canvas? canvas = null;
        for (var node = slider.Transform; node is not null && canvas is null; node = node.Parent) canvas = node.GameObject.GetComponent<Canvas>();
        if (canvas is null || UILayout.RectOf(canvas, CanvasSize(canvas), slider.GameObject) is not { } bar) return;
        slider.SetAt(ToCanvasUnits(pointer).X, bar);
    }

    private void Press(Vector2 pointer)
    {
        LastPressTarget = PressTargetAt(pointer);
        switch (LastPressTarget)
        {
            case UIButton button:
                _pressedButton = button;
                button.IsPressed = true;
                break;
            case PointerSurface surface:
                _pressedSurface = surface;
                surface.Press();
                break;
        }
    }

    /// <summary>
    /// The button or pointer surface a press at a screen position would go to: the one on the topmost
    /// image there or nearest above it within its canvas; null for none.
    /// </summary>
    public Component? PressTargetAt(Vector2 pointer)
    {
        for (var node = HitTest(pointer)?.Transform; node is not null; node = node.Parent)
        {
            if (node.GameObject.GetComponent<UIButton>() is { } button) return button;
            if (node.GameObject.GetComponent<PointerSurface>() is { } surface) return surface;
            if (node.GameObject.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    private void Release(Vector2 pointer)
    {
        var button = _pressedButton;
        var surface = _pressedSurface;
        _pressedButton = null;
        _pressedSurface = null;
        if (button is not null && Component.Exists(button))
        {
            button.IsPressed = false;
            if (IsOver(button, pointer)) button.Click();
        }
        if (surface is not null && Component.Exists(surface)) surface.Release();
    }

    /// <summary>The topmost image that catches the pointer at a screen position (pixels, origin bottom left).</summary>
    public UIImage? HitTest(Vector2 pointer)
    {
        CollectScreenCanvases();
        var hitter = new PointerHitter(ToCanvasUnits(pointer));
        foreach (var canvas in _canvases) UILayout.Walk(canvas, CanvasSize(canvas), ref hitter);
        return hitter.Hit;
    }

    private bool IsOver(UIButton button, Vector2 pointer)
    {
        var hit = HitTest(pointer);
        for (var node = hit?.Transform; node is not null; node = node.Parent)
        {
            if (node.GameObject == button.GameObject) return true;
        }
        return false;
    }

    private Vector2 ToCanvasUnits(Vector2 pointer) =>
        pointer / Canvas.ScaleFor(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight);

    private Vector2 CanvasSize(Canvas canvas) => canvas.SizeFor(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight);

    private void CollectScreenCanvases() => CollectScreenCanvases(_engine, _canvases);

    /// <summary>
    /// The engine's shown screen canvases in drawing order: sort order, then the order they were made
    /// in, as the renderer draws them. The engine keeps its canvases listed, so this walks no scene
    /// objects (a walk of them all took longer than the rest of a frame's interface work). A screen
    /// canvas inside another is part of the outer one.
    /// </summary>
    public static void CollectScreenCanvases(Engine engine, List<Canvas> into)
    {
        into.Clear();
        var listed = engine.Renders.Others;
        for (int i = 0; i < listed.Count; i++)
        {
            if (listed[i] is Canvas { Mode: CanvasMode.ScreenSpace } canvas && canvas.GameObject.ActiveInHierarchy && IsOutermost(canvas)) into.Add(canvas);
        }
        SortStable(into);
    }

    private static bool IsOutermost(Canvas canvas)
    {
        for (var node = canvas.Transform.Parent; node is not null; node = node.Parent)
        {
            if (node.GameObject.GetComponent<Canvas>() is { Mode: CanvasMode.ScreenSpace }) return false;
        }
        return true;
    }

    /// <summary>Orders canvases by sort order, keeping their order among equals.</summary>
    public static void SortStable(List<Canvas> canvases)
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > item.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    private struct PointerHitter(Vector2 point) : IUIVisitor
    {
        public UIImage? Hit;

        public bool Visit(GameObject element, UIRectangle rect, Vector2 scale)
        {
            var image = element.GetComponent<UIImage>();
            if (image is { Enabled: true, RaycastTarget: true } && rect.Contains(point)) Hit = image;
            return true;
        }
    }
}
