using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SquadTrail.Platform;

namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Draws one <see cref="RenderFrame"/>: the sky gradient, lit shapes, soft blob shadows, world
/// sprites and particles, debug lines, then 3D texts and world-space canvases (drawn flat at their
/// projected place and size, so they face the camera and stay crisp) and the screen canvases.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Face culling modes as rlgl numbers them.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShapeMeshes _meshes;
    private readonly LitShader _shader;
    private readonly SpriteTextures _sprites;
    private readonly TextPainter _text;
    private readonly UIPainter _ui;
    private readonly List<TextMesh> _textsByDistance = new();
    private readonly InstanceBatches _batches = new();
    private readonly Comparison<TextMesh> _farFirst;
    private Vector3 _eye;

    /// <summary>Draws with <paramref name="assets"/>, which stay theirs to dispose; on the window's thread.</summary>
    public SceneRenderer(RenderAssets assets)
    {
        _meshes = assets.Meshes;
        _meshes.Upload();
        _shader = new LitShader(assets.ShaderFolder, mirrorX: true);
        _sprites = assets.Sprites;
        _text = assets.Text;
        _ui = new UIPainter(_text, _sprites);
        _farFirst = (a, b) => Vector3.DistanceSquared(b.Transform.Position, _eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, _eye));
    }

    /// <summary>Colour of the bars beside the play area in a wide window.</summary>
    private static readonly Raylib_cs.Color BarColor = new(22, 26, 34, 255);

    // Raylib's own clip distances, kept from the projection it would make itself.
    private const double NearClip = 0.01;
    private const double FarClip = 1000.0;

    private PlayArea _area;

    /// <summary>Triangles of the lit shapes drawn in the last frame.</summary>
    public long LitTriangles { get; private set; }

    /// <summary>Draws the frame inside <paramref name="area"/> of the window; the rest of the window is bars.</summary>
    public void Draw(RenderFrame frame, DebugDraw? debug, bool showDebug, PlayArea area)
    {
        _area = area;
        _text.BeginFrame();
        int width = area.Width, height = area.Height;
        var camera = frame.Camera;
        var top = camera?.SkyTopColor ?? new Platform.Color(0.36f, 0.67f, 0.98f);
        var bottom = camera?.SkyBottomColor ?? new Platform.Color(0.83f, 0.93f, 1f);
        Raylib.ClearBackground(BarColor);
        if (camera is null) Raylib.DrawRectangleGradientV(area.X, area.Y, width, height, RaylibMath.ToRaylib(top), RaylibMath.ToRaylib(bottom));
        // Panels that slide in from beyond the play area's edge must not show on the bars.
        Raylib.BeginScissorMode(area.X, area.Y, width, height);
        if (camera is not null)
        {
            var view = ViewOf(camera);
            _eye = camera.Transform.Position;
            Begin3D(view, camera);
            DrawSolids(frame, camera, bottom, width, height);
            Rlgl.DisableBackfaceCulling();
            DrawSkyBehind(top, bottom);
            DrawShadows(frame);
            DrawSprites(frame, view);
            DrawParticles(frame, view);
            if (showDebug && debug is not null) DrawDebugLines(debug);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // Flat layers on top: the scene's depth must not hide them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            var projection = new ScreenProjection(view, area);
            DrawTexts(frame, projection);
            DrawWorldCanvases(frame, projection);
        }
        foreach (var canvas in frame.ScreenCanvases)
        {
            float scale = Platform.Canvas.ScaleFor(width, height);
            _ui.Draw(canvas, canvas.SizeFor(width, height), new Vector2(area.X, area.Y + height), scale);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The 3D pass in the play area: raylib's own begin, then the viewport and a projection of the play
    /// area's shape (raylib's would take the whole window's).
    /// </summary>
    private void Begin3D(Camera3D view, Platform.Camera camera)
    {
        Raylib.BeginMode3D(view);
        int windowHeight = Raylib.GetRenderHeight();
        // The viewport counts from the bottom of the window.
        Rlgl.Viewport(_area.X, windowHeight - _area.Y - _area.Height, _area.Width, _area.Height);
        double aspect = _area.Width / (double)_area.Height;
        Matrix4x4 projection;
        if (camera.Orthographic)
        {
            double top = view.FovY / 2.0, right = top * aspect;
            projection = Raymath.MatrixOrtho(-right, right, -top, top, NearClip, FarClip);
        }
        else
        {
            projection = Raymath.MatrixPerspective(view.FovY * Math.PI / 180.0, aspect, NearClip, FarClip);
        }
        Rlgl.SetMatrixProjection(projection);
        Rlgl.EnableDepthTest();
    }

    /// <summary>The camera as raylib's view.</summary>
    public static Camera3D ViewOf(Platform.Camera camera)
    {
        var transform = camera.Transform;
        var eye = transform.Position;
        return new Camera3D
        {
            Position = RaylibMath.ToView(eye),
            Target = RaylibMath.ToView(eye + transform.Forward),
            Up = RaylibMath.ToView(transform.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Lit shapes: what lies outside the view is skipped, round shapes get the detail their size on
    /// screen needs, a tube and the domes of its radius that close it are one capped tube
    /// (<see cref="TubeCapping"/>), and only faces turned to the eye are drawn. The view's x-mirror turns the
    /// meshes' counter-clockwise fronts clockwise, so the front-wound faces are the ones culled
    /// (and the back-wound ones for a shape whose own matrix mirrors it back).
    /// </summary>
    private void DrawSolids(RenderFrame frame, Platform.Camera camera, Platform.Color haze, int width, int height)
    {
        var light = frame.Light;
        var direction = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
        _shader.BeginFrame(light, direction, _eye, haze, camera.FarClip * 0.25f, camera.FarClip * 0.9f);
        var view = new ViewVolume(camera, width, height);
        _batches.Clear();
        var items = CollectionsMarshal.AsSpan(frame.Meshes);
        for (int i = 0; i < items.Length; i++)
        {
            int first = i;
            var caps = TubeCapping.CapsAt(items, ref i);
            // A capped tube is the tube itself, with the domes that closed it passed over.
            ref readonly var item = ref caps is TubeCaps.Near or TubeCaps.Both ? ref items[first + 1] : ref items[first];
            float bound = caps is null ? ShapeMeshes.BoundingRadius(item) : ShapeMeshes.CappedTubeBoundingRadius(item);
            if (!view.Sees(item.World.Translation, bound, out float depth)) continue;
            float pixels = view.Pixels(ShapeMeshes.RoundRadius(item), depth);
            int mesh = caps is TubeCaps ends ? _meshes.PickCappedTube(ends, pixels) : _meshes.Pick(item.Shape, pixels);
            bool mirrored = item.World.GetDeterminant() < 0f;
            _batches.Add(new BatchKey(mesh, item.Emission, item.Glossiness, mirrored), LitShader.PackColor(ShapeMeshes.InstanceMatrix(item), item.Color));
        }
        var batches = _batches.Batches;
        long triangles = 0;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (batch.Matrices.Count == 0) continue;
            var key = batch.Key;
            // A plane is one-sided: it is drawn from both sides, as it always was.
            if (_meshes.IsOneSided(key.Mesh)) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(key.Mirrored ? CullBack : CullFront);
            }
            _shader.DrawBatch(_meshes[key.Mesh], batch.Instances, key.Emission, key.Glossiness, _meshes.IsCappedTube(key.Mesh), _meshes.IsLitAtCorners(key.Mesh));
            triangles += (long)_meshes[key.Mesh].TriangleCount * batch.Matrices.Count;
        }
        LitTriangles = triangles;
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Just short of the far end of the depth range: behind every solid, in front of the cleared depth.</summary>
    private const float SkyDepth = 0.999998f;

    /// <summary>
    /// The sky gradient across the play area, drawn after the solids at the far end of the depth
    /// range, so only the pixels no solid covers are filled: the ground covers most of the view, and
    /// filling all of it at 4x MSAA before the ground went over it cost about as much as the ground.
    /// The blended layers come after it.
    /// </summary>
    private static void DrawSkyBehind(Platform.Color top, Platform.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        var modelView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // Corners given straight in the viewport's own -1 to 1 square.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.Begin((int)DrawMode.Quads);
        SkyCorner(top, -1f, 1f);
        SkyCorner(bottom, -1f, -1f);
        SkyCorner(bottom, 1f, -1f);
        SkyCorner(top, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.SetMatrixProjection(projection);
    }

    private static void SkyCorner(Platform.Color color, float x, float y)
    {
        var c = RaylibMath.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x, y, SkyDepth);
    }

    private void DrawShadows(RenderFrame frame)
    {
        if (frame.Shadows.Count == 0) return;
        var strength = frame.Light is { Shadows: true } light ? light.ShadowStrength : frame.Light is null ? 0.5f : 0f;
        if (strength <= 0f) return;
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_sprites.SoftDot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var shadow in frame.Shadows)
        {
            Rlgl.Color4ub(20, 30, 60, (byte)Math.Clamp(shadow.Strength * strength * 255f, 0f, 255f));
            FlatQuad(shadow.Position, shadow.Radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void FlatQuad(Vector3 centre, float radius)
    {
        var c = RaylibMath.ToView(centre);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(c.X - radius, c.Y, c.Z - radius);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(c.X - radius, c.Y, c.Z + radius);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(c.X + radius, c.Y, c.Z + radius);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X + radius, c.Y, c.Z - radius);
    }

    private void DrawSprites(RenderFrame frame, Camera3D view)
    {
        foreach (var sprite in frame.Sprites)
        {
            var texture = _sprites.Get(sprite.Sprite!);
            var transform = sprite.Transform;
            var color = RaylibMath.ToRaylib(sprite.Color);
            float size = sprite.Size * MathF.Abs(transform.LossyScale.X);
            if (sprite.FaceCamera)
            {
                Raylib.DrawBillboard(view, texture, RaylibMath.ToView(transform.Position), size, color);
                continue;
            }
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Corner(transform, sprite.Size, 0f, 1f, -0.5f, -0.5f);
            Corner(transform, sprite.Size, 1f, 1f, 0.5f, -0.5f);
            Corner(transform, sprite.Size, 1f, 0f, 0.5f, 0.5f);
            Corner(transform, sprite.Size, 0f, 0f, -0.5f, 0.5f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Corner(Platform.Transform transform, float size, float u, float v, float x, float y)
    {
        var p = RaylibMath.ToView(transform.TransformPoint(new Vector3(x * size, y * size, 0f)));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(RenderFrame frame, Camera3D view)
    {
        if (frame.Particles.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var effect in frame.Particles)
        {
            foreach (var particle in effect.Particles)
            {
                float life = particle.Life01;
                var color = effect.ColorAt(life);
                Raylib.DrawBillboard(view, _sprites.SoftDot, RaylibMath.ToView(particle.Position), effect.SizeAt(life) * 2f, RaylibMath.ToRaylib(color));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawDebugLines(DebugDraw debug)
    {
        var lines = debug.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            Raylib.DrawLine3D(RaylibMath.ToView(lines[i].From), RaylibMath.ToView(lines[i].To), RaylibMath.ToRaylib(lines[i].Color));
        }
    }

    /// <summary>The pixel size a 3D text is drawn at, where one scene unit spans <paramref name="pixelsPerUnit"/>; 0 when too small to draw.</summary>
    public static float TextPixels(TextMesh text, float pixelsPerUnit)
    {
        float pixels = text.Size * MathF.Abs(text.Transform.LossyScale.Y) * pixelsPerUnit;
        return pixels < 3f ? 0f : pixels;
    }

    /// <summary>Pixels to a canvas unit for a world canvas, where one scene unit spans <paramref name="pixelsPerUnit"/>.</summary>
    public static float CanvasPixels(Canvas canvas, float pixelsPerUnit) =>
        pixelsPerUnit * MathF.Abs(canvas.Transform.LossyScale.X) / canvas.UnitsPerWorldUnit;

    private void DrawTexts(RenderFrame frame, in ScreenProjection projection)
    {
        // Far texts first, so near ones read on top.
        _textsByDistance.Clear();
        _textsByDistance.AddRange(frame.Texts);
        _textsByDistance.Sort(_farFirst);
        foreach (var text in _textsByDistance)
        {
            if (!projection.Project(text.Transform.Position, out var at, out float pixelsPerUnit)) continue;
            float pixels = TextPixels(text, pixelsPerUnit);
            if (pixels == 0f) continue;
            var box = new Rectangle(at.X - 4000f, at.Y - pixels / 2f, 8000f, pixels);
            var outline = text.OutlineColor.WithAlpha(text.OutlineColor.A * text.Color.A);
            _text.DrawInBox(text.Text, box, AlignCentreRow(text.Alignment), pixels, text.Color, outline, MathF.Max(1f, pixels * 0.06f));
        }
    }

    /// <summary>A 3D text is anchored at its object: only the left/centre/right choice matters.</summary>
    private static TextAlignment AlignCentreRow(TextAlignment alignment) => ((int)alignment % 3) switch
    {
        0 => TextAlignment.Left,
        2 => TextAlignment.Right,
        _ => TextAlignment.Center,
    };

    private void DrawWorldCanvases(RenderFrame frame, in ScreenProjection projection)
    {
        foreach (var canvas in frame.WorldCanvases)
        {
            if (!projection.Project(canvas.Transform.Position, out var at, out float pixelsPerUnit)) continue;
            float pixelsPerCanvasUnit = CanvasPixels(canvas, pixelsPerUnit);
            var size = canvas.ReferenceSize;
            var lowerLeft = new Vector2(at.X - size.X / 2f * pixelsPerCanvasUnit, at.Y + size.Y / 2f * pixelsPerCanvasUnit);
            _ui.Draw(canvas, size, lowerLeft, pixelsPerCanvasUnit);
        }
    }

    public void Dispose() => _shader.Dispose();
}
