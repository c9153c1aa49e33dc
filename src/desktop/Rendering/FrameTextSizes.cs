/*
 * Feeds a TextPainter the pixel size of each text a RenderFrame would show, using the size rules
 * of SceneRenderer and UIPainter so the prepared sizes match the drawn ones. Prepare projects 3D
 * texts and world canvases through the camera, then takes screen canvases straight from the play
 * area. Both canvas kinds go through PrepareCanvas, where UILayout.Walk calls Visitor per element.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// The pixel sizes a frame's texts are drawn at, worked out by the renderer's own rules without
/// drawing, so that their fonts can be rasterised ahead: 3D texts, world canvases and screen canvases.
/// </summary>
internal static class FrameTextSizes
{
    public static void Prepare(RenderFrame frame, PlayArea area, TextPainter text)
    {
        // Without a camera only the screen canvases are prepared, since nothing else has a scale.
        if (frame.Camera is { } camera)
        {
            var projection = new ScreenProjection(SceneRenderer.ViewOf(camera), area);
            foreach (var mesh in frame.Texts)
            {
                if (!projection.Project(mesh.Transform.Position, out _, out float pixelsPerUnit)) continue;
                float pixels = SceneRenderer.TextPixels(mesh, pixelsPerUnit);
                if (pixels > 0f) text.Prepare(pixels);
            }
            foreach (var canvas in frame.WorldCanvases)
            {
                if (projection.Project(canvas.Transform.Position, out _, out float pixelsPerUnit))
                {
                    // Layout uses the canvas's own reference size; distance changes only the pixel
                    // scale.
                    PrepareCanvas(canvas, canvas.ReferenceSize, SceneRenderer.CanvasPixels(canvas, pixelsPerUnit), text);
                }
            }
        }
        foreach (var canvas in frame.ScreenCanvases)
        {
            PrepareCanvas(canvas, canvas.SizeFor(area.Width, area.Height), Canvas.ScaleFor(area.Width, area.Height), text);
        }
    }

    private static void PrepareCanvas(Canvas canvas, Vector2 size, float pixelsPerUnit, TextPainter text)
    {
        // The visitor collects nothing: its results leave through the painter.
        var visitor = new Visitor(text, pixelsPerUnit);
        UILayout.Walk(canvas, size, ref visitor);
    }

    private readonly struct Visitor(TextPainter text, float pixelsPerUnit) : IUIVisitor
    {
        public bool Visit(GameObject element, UIRectangle rect, Vector2 scale)
        {
            if (!UIPainter.Shows(rect, pixelsPerUnit)) return true;
            // Elements without a UIText pass through here too; a size of zero or less prepares
            // nothing.
            float pixels = UIPainter.TextPixels(element.GetComponent<UIText>(), scale, pixelsPerUnit);
            if (pixels > 0f) text.Prepare(pixels);
            return true;
        }
    }
}
