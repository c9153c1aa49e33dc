using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SquadTrail.Desktop;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;

namespace SquadTrail.Bench;

/// <summary>
/// The peer the draw benchmark measures the game's renderer against: the best plain Raylib-cs
/// program for the same picture. It reads the engine's draw list (the same stickman parts: a tube
/// per limb, a dome per joint, the head), skips what lies outside the view, gives each round part
/// the fewest sides of the game's own meshes that keep its outline within half a pixel, and draws
/// one DrawMeshInstanced per mesh and surface with the
/// game's lighting shader, back faces culled; then the same blob shadows, over the same sky
/// gradient and ground, in the same window (540 x 960, 4x MSAA, no vsync). It prints the same
/// frame lines as the game and the triangles of its last frame. Run by the draw benchmark under
/// Xvfb; options: --crowd N, --frames N, --replay FILE (step by a run the game recorded, for a
/// picture to compare), --screenshot FILE.
/// </summary>
public sealed class ReferenceDraw : IBenchmark
{
    // rlgl's number for culling front-wound faces: the mirrored view turns the meshes' fronts clockwise.
    private const int CullFront = 0;
    private const int CullBack = 1;

    public string Name => "draw-reference";

    public string Description => "(run by draw) the best plain raylib program for the game's crowd picture";

    public int Run(string[] args)
    {
        var clock = new StartClock();
        int crowd = DrawBenchmark.Option(args, "--crowd", 200);
        int frames = DrawBenchmark.Option(args, "--frames", 600);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, "SquadTrail reference draw");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }
        var data = Directory.CreateTempSubdirectory("squadtrail-bench-").FullName;
        try
        {
            string? replay = Value(args, "--replay");
            var options = replay is null
                ? new DesktopOptions { DataDir = data, EmptyScene = true, CrowdSize = crowd }
                : new DesktopOptions { DataDir = data, ReplayPath = Path.GetFullPath(replay) };
            using var session = GameSession.Start(options, audio: null, new Log());
            if (replay is null) session.Engine.Input.SetScreenSize(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight);
            clock.MeasureRuntimeStart();
            var screenshot = Value(args, "--screenshot");
            using var peer = new Peer();
            peer.DrawFrames(session, frames, clock, screenshot is null ? null : Path.GetFullPath(screenshot));
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private sealed class Peer : IDisposable
    {
        private readonly ShapeMeshes _meshes = new(RoundSides.Game);
        private readonly LitShader _shader = new(Path.Combine(GameSession.ContentRoot, "shaders"), mirrorX: true);
        private readonly SpriteTextures _sprites = new(Path.Combine(GameSession.ContentRoot, "sprites"), new Log());
        private readonly Dictionary<(int Mesh, float Glossiness), List<Matrix4x4>> _instances = new();
        private readonly RenderCollector _collector = new();
        private readonly RenderFrame _frame = new();
        private long _triangles;

        private static readonly (float U, float V)[] Corners = [(0f, 0f), (0f, 1f), (1f, 1f), (1f, 0f)];

        public Peer() => _meshes.Upload();

        public void DrawFrames(GameSession session, int frames, StartClock clock, string? screenshot)
        {
            var watch = new Stopwatch();
            for (int frame = 0; frame < frames && !(frame > 0 && session.Finished); frame++)
            {
                // Step, then draw: the game's start steps the frame before its first drawn one the same way.
                session.Step(Raylib.GetFrameTime());
                _collector.Collect(session.Engine, _frame);
                Raylib.BeginDrawing();
                Draw(_frame);
                if (frame == frames - 1 && screenshot is not null) WriteScreenshot(screenshot);
                Raylib.EndDrawing();
                if (frame == 0)
                {
                    Console.WriteLine(FrameReport.FirstFrameLine(clock.MillisecondsSinceProcessStart));
                    watch.Start();
                }
            }
            Console.WriteLine(FrameReport.Line(frames, watch.Elapsed.TotalSeconds));
            Console.WriteLine(FrameReport.TrianglesLine(_triangles));
        }

        private void Draw(RenderFrame frame)
        {
            var camera = frame.Camera!;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var bottom = RaylibMath.ToRaylib(camera.SkyBottomColor);
            Raylib.ClearBackground(bottom);
            Raylib.DrawRectangleGradientV(0, 0, width, height, RaylibMath.ToRaylib(camera.SkyTopColor), bottom);
            var view = SceneRenderer.ViewOf(camera);
            Raylib.BeginMode3D(view);
            var eye = camera.Transform.Position;
            var light = frame.Light!;
            _shader.BeginFrame(light, light.Transform.Forward, eye, camera.SkyBottomColor, camera.FarClip * 0.25f, camera.FarClip * 0.9f);
            Sort(frame, new ViewVolume(camera, width, height));
            _triangles = 0;
            foreach (var ((mesh, glossiness), instances) in _instances)
            {
                if (_meshes.IsOneSided(mesh)) Rlgl.DisableBackfaceCulling();
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(CullFront);
                }
                _shader.DrawBatch(_meshes[mesh], CollectionsMarshal.AsSpan(instances), Platform.Color.Black, glossiness);
                _triangles += (long)_meshes[mesh].TriangleCount * instances.Count;
            }
            Rlgl.SetCullFace(CullBack);
            Rlgl.DisableBackfaceCulling();
            if (light.Shadows) Shadows(frame, light.ShadowStrength);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Rlgl.DrawRenderBatchActive();
        }

        /// <summary>Every shape in view into the list of its mesh at the detail its size needs.</summary>
        private void Sort(RenderFrame frame, ViewVolume view)
        {
            foreach (var list in _instances.Values) list.Clear();
            foreach (var item in frame.Meshes)
            {
                if (!view.Sees(item.World.Translation, ShapeMeshes.BoundingRadius(item), out float depth)) continue;
                int mesh = _meshes.Pick(item.Shape, view.Pixels(ShapeMeshes.RoundRadius(item), depth));
                if (!_instances.TryGetValue((mesh, item.Glossiness), out var list)) _instances[(mesh, item.Glossiness)] = list = new List<Matrix4x4>();
                list.Add(LitShader.PackColor(Matrix4x4.Transpose(item.World), item.Color));
            }
        }

        /// <summary>The blob shadows as textured quads on the ground, blended and not written to depth.</summary>
        private void Shadows(RenderFrame frame, float strength)
        {
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(_sprites.SoftDot.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            foreach (var shadow in frame.Shadows)
            {
                Rlgl.Color4ub(20, 30, 60, (byte)Math.Clamp(shadow.Strength * strength * 255f, 0f, 255f));
                var centre = RaylibMath.ToView(shadow.Position);
                float r = shadow.Radius;
                foreach (var (u, v) in Corners)
                {
                    Rlgl.TexCoord2f(u, v);
                    Rlgl.Vertex3f(centre.X + (u * 2f - 1f) * r, centre.Y, centre.Z + (v * 2f - 1f) * r);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        private static void WriteScreenshot(string path)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!written) throw new IOException($"The screenshot could not be written to {path}.");
        }

        public void Dispose()
        {
            _meshes.Dispose();
            _sprites.Dispose();
            _shader.Dispose();
        }
    }
}
