/*
 * Checks layout arithmetic against fixed rectangles and canvas sizes, and pointer handling by
 * sending presses and releases through the engine's input. The pointer tests share
 * ButtonOverSurface, which lays a button over a full-screen surface and binds both to a Receiver
 * that records the calls. Its Feed method sets the pointer and then steps the engine one frame, so
 * the counts can be read as soon as Feed or Tap returns.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.UI;

public class UserInterfaceTests
{
    [Theory]
    // anchors min, max, pivot, size, position -> rectangle in a 1000 x 2000 parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200f, 100f, 0f, 0f, 400f, 950f, 200f, 100f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 300f, 80f, 20f, -20f, 20f, 1900f, 300f, 80f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -40f, 120f, 0f, 10f, 20f, 10f, 960f, 120f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 500f, 0f, 500f, 0f, 1000f, 2000f)]
    public void ElementsSitAtTheirAnchorsMovedByTheirLocalPosition(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float width, float height,
        float x, float y, float rx, float ry, float rw, float rh)
    {
        using var engine = new Engine();
        var rect = engine.CreateObject("Panel").AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.Size = new Vector2(width, height);
        rect.Transform.LocalPosition = new Vector3(x, y, 0f);
        // Size is added to the span between the anchors, and the pivot is the point of the element
        // placed at the same fraction of that span. Row one: anchor point (500, 1000) less half of
        // 200 x 100 gives (400, 950). Row three: a span of 1000 with size -40 gives width 960, and
        // 500 - 480 gives x = 20.
        Assert.Equal(new UIRectangle(rx, ry, rw, rh), rect.Layout(new UIRectangle(0f, 0f, 1000f, 2000f)));
    }

    [Fact]
    public void ScalingAPanelScalesItsChildrenAboutThePanelsPivot()
    {
        using var engine = new Engine();
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        var panel = Element(engine, canvas.Transform, "Panel", new Vector2(400f, 400f));
        var child = Element(engine, panel.Transform, "Child", new Vector2(100f, 100f));
        child.AnchoredPosition = new Vector2(100f, 0f);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var size = new Vector2(1080f, 1920f);
        // The panel is centred at (540, 960). At half scale its 400 units become 200, so it starts
        // at (440, 860).
        Assert.Equal(new UIRectangle(440f, 860f, 200f, 200f), UILayout.RectOf(canvas, size, panel.GameObject));
        // The child's offset of 100 is halved too, which puts its centre at x = 590; with a size
        // of 50 it starts at 565.
        Assert.Equal(new UIRectangle(565f, 935f, 50f, 50f), UILayout.RectOf(canvas, size, child.GameObject));
        child.GameObject.SetActive(false);
        // An inactive element has no rectangle, which is reported as null and not as an empty one.
        Assert.Null(UILayout.RectOf(canvas, size, child.GameObject));
    }

    [Theory]
    [InlineData(540f, 960f, 0.5f, 1080f, 1920f)]
    [InlineData(1080f, 960f, 0.5f, 2160f, 1920f)]
    [InlineData(540f, 1920f, 0.5f, 1080f, 3840f)]
    public void ScreenCanvasFitsTheReferenceSizeAndCoversTheWindow(float width, float height, float scale, float canvasWidth, float canvasHeight)
    {
        using var engine = new Engine();
        var canvas = engine.CreateObject("Canvas").AddComponent<Canvas>();
        // The scale is the smaller of width / 1080 and height / 1920, and the canvas is the window
        // divided by it. For 1080 x 960 that is min(1, 0.5) = 0.5, giving 2160 x 1920, so neither
        // side falls below the reference size.
        Assert.Equal(scale, Canvas.ScaleFor(width, height));
        Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.SizeFor(width, height));
    }

    [Fact]
    public void APressOnAButtonGoesToTheButtonNotToTheSurfaceUnderIt()
    {
        using var scene = new ButtonOverSurface();
        // The middle of the window lies on the button, while (50, 50) further down lies on the
        // surface only.
        scene.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, scene.Receiver.Clicks);
        Assert.Equal(0, scene.Receiver.Presses);

        scene.Tap(new Vector2(50f, 50f));
        Assert.Equal(1, scene.Receiver.Clicks);
        Assert.Equal(1, scene.Receiver.Presses);
        Assert.Equal(1, scene.Receiver.Releases);
    }

    [Fact]
    public void ANonInteractableButtonStillShieldsTheSurfaceAndAReleaseElsewhereDoesNotClick()
    {
        using var scene = new ButtonOverSurface();
        scene.Button.Interactable = false;
        scene.Tap(new Vector2(270f, 480f));
        Assert.Equal(0, scene.Receiver.Clicks);
        Assert.Equal(0, scene.Receiver.Presses);

        scene.Button.Interactable = true;
        scene.Feed(new Vector2(270f, 480f), true);
        Assert.True(scene.Button.IsPressed);
        // The release lands on the surface. A click needs both press and release on the button, so
        // none is counted.
        scene.Feed(new Vector2(20f, 900f), false);
        Assert.Equal(0, scene.Receiver.Clicks);
    }

    [Fact]
    public void ASurfaceHearsTheReleaseOfItsPressWhereverThePointerEnds()
    {
        using var scene = new ButtonOverSurface();
        scene.Feed(new Vector2(50f, 50f), true);
        // The pointer slides onto the button while held. The press still belongs to the surface,
        // so the surface gets the release and the button does not click.
        scene.Feed(new Vector2(270f, 480f), true);
        scene.Feed(new Vector2(270f, 480f), false);
        Assert.Equal(1, scene.Receiver.Presses);
        Assert.Equal(1, scene.Receiver.Releases);
        Assert.Equal(0, scene.Receiver.Clicks);
    }

    [Fact]
    public void AButtonCanPassItsIndexToAnOperationTakingAnInt()
    {
        using var scene = new ButtonOverSurface();
        scene.Button.OnClick = new OperationBinding(scene.Receiver, nameof(Receiver.Open), 7);
        scene.Tap(new Vector2(270f, 480f));
        Assert.Equal(7, scene.Receiver.Opened);
    }

    /// <summary>
    /// Anchors and pivot keep their defaults, which centre the element in its parent; the expected
    /// rectangles above depend on that.
    /// </summary>
    internal static UIRect Element(Engine engine, Transform parent, string name, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<UIRect>();
        rect.Size = size;
        return rect;
    }

    /// <summary>
    /// Counts calls instead of setting flags, so a press or click delivered twice fails the tests
    /// too.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public int Clicks;
        public int Presses;
        public int Releases;
        /// <summary>
        /// Starts at -1 so that a call with index 0 would differ from no call.
        /// </summary>
        public int Opened = -1;

        public void Click() => Clicks++;

        public void Press() => Presses++;

        public void Release() => Releases++;

        public void Open(int index) => Opened = index;
    }

    /// <summary>A 540 x 960 window: a full-screen steering surface with a 400 x 200 button in the middle.</summary>
    private sealed class ButtonOverSurface : IDisposable
    {
        private readonly Engine _engine = TestGame.CreateEngine();

        public ButtonOverSurface()
        {
            _engine.Input.SetScreenSize(540f, 960f);
            Receiver = _engine.CreateObject("Receiver").AddComponent<Receiver>();
            var canvas = _engine.CreateObject("Canvas").AddComponent<Canvas>();
            // The surface is added to the canvas before the button, making the button the later
            // sibling; the tests expect the button to receive presses where the two overlap.
            var surfaceRect = Element(_engine, canvas.Transform, "Surface", Vector2.Zero);
            surfaceRect.Stretch();
            surfaceRect.GameObject.AddComponent<UIImage>();
            var surface = surfaceRect.GameObject.AddComponent<PointerSurface>();
            surface.OnPress = new OperationBinding(Receiver, nameof(Receiver.Press));
            surface.OnRelease = new OperationBinding(Receiver, nameof(Receiver.Release));
            // The size is in canvas units. A 540 x 960 window has scale 0.5, so the button covers
            // 200 x 100 pixels around the centre.
            var buttonRect = Element(_engine, canvas.Transform, "Button", new Vector2(400f, 200f));
            // The image sits on a child and not on the button object, so a press on the face has
            // to find the UIButton on its parent.
            Element(_engine, buttonRect.Transform, "Face", new Vector2(400f, 200f)).GameObject.AddComponent<UIImage>();
            Button = buttonRect.GameObject.AddComponent<UIButton>();
            Button.OnClick = new OperationBinding(Receiver, nameof(Receiver.Click));
        }

        public Receiver Receiver { get; }

        public UIButton Button { get; }

        public void Dispose() => _engine.Dispose();

        public void Feed(Vector2 pixels, bool held)
        {
            _engine.Input.FeedPointer(pixels, held);
            _engine.Step(1f / 60f);
        }

        /// <summary>
        /// Takes two frames, because press and release must be seen in separate engine steps.
        /// </summary>
        public void Tap(Vector2 pixels)
        {
            Feed(pixels, true);
            Feed(pixels, false);
        }
    }
}
