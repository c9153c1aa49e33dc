/*
 * Draws the crowd of a real game session with hand-built meshes and prints timing lines. Run opens
 * the window before it starts the session, then hands the engine to DrawFrames, which owns the
 * frame loop. Each pass steps the engine, reads the limb transforms, rebuilds the instance
 * matrices and has Draw submit them. The Tubes and Joints tables drive that rebuild, and a joint's
 * tube number is an index into Tubes, so reordering one table means editing the other.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SquadTrail.Desktop;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;
using Transform = SquadTrail.Platform.Transform;

namespace SquadTrail.Bench;

/// <summary>
/// The peer the draw benchmark measures the game's renderer against: a plain Raylib-cs program
/// drawing the same crowd (the engine animates it, as in the game) with the stickman geometry the
/// game drew before it drew smarter: per stickman 9 open tubes of 10 sides, 14 joint spheres of
/// 6 x 10 and a head sphere of 12 x 18 (raylib's own meshes), every part every frame, in three
/// instanced draws with the game's lighting shader, raylib's default back-face culling and the
/// same window (540 x 960, 4x MSAA, no vsync), sky gradient and ground. It prints the same frame
/// lines as the game. Run by the draw benchmark under Xvfb; options: --crowd N, --frames N.
/// </summary>
public sealed class ReferenceDraw : IBenchmark
{
    private const int TubeSides = 10;

    /// <summary>Each limb's tube: length along the limb (negative points down it) and radius as a share of the limb radius.</summary>
    private static readonly (Func<StickmanLimbs, Transform> Limb, float Length, float Radius)[] Tubes =
    [
        (l => l.Chest, Stickman.ChestLength, 1.35f),
        (l => l.UpperArmL, -Stickman.UpperArmLength, 1f), (l => l.LowerArmL, -Stickman.LowerArmLength, 0.92f),
        (l => l.UpperArmR, -Stickman.UpperArmLength, 1f), (l => l.LowerArmR, -Stickman.LowerArmLength, 0.92f),
        (l => l.UpperLegL, -Stickman.UpperLegLength, 1.1f), (l => l.LowerLegL, -Stickman.LowerLegLength, 1f),
        (l => l.UpperLegR, -Stickman.UpperLegLength, 1.1f), (l => l.LowerLegR, -Stickman.LowerLegLength, 1f),
    ];

    /// <summary>Each joint sphere: the limb it sits on, at its start (false) or its far end (true), and its radius share.</summary>
    private static readonly (int Tube, bool AtEnd, float Radius)[] Joints =
    [
        (0, false, 1.35f), (0, true, 1.35f),
        (1, false, 1f), (1, true, 1f), (2, true, 0.92f),
        (3, false, 1f), (3, true, 1f), (4, true, 0.92f),
        (5, false, 1.1f), (5, true, 1.05f), (6, true, 1f),
        (7, false, 1.1f), (7, true, 1.05f), (8, true, 1f),
    ];

    public string Name => "draw-reference";

    public string Description => "(run by draw) plain raylib drawing the crowd with the old stickman geometry";

    public int Run(string[] args)
    {
        var clock = new StartClock();
        int crowd = DrawBenchmark.Option(args, "--crowd", 200);
        int frames = DrawBenchmark.Option(args, "--frames", 600);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads this hint when the window is created, so it has to come before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight, "SquadTrail reference draw");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }
        // A fresh folder per run keeps saved data from one run out of the next.
        var data = Directory.CreateTempSubdirectory("squadtrail-bench-").FullName;
        try
        {
            // Declared inside the try so that the session is disposed before the finally block
            // closes the window and deletes its data folder.
            using var session = GameSession.Start(new DesktopOptions { DataDir = data, EmptyScene = true, CrowdSize = crowd }, audio: null, new Log());
            int shot = Array.IndexOf(args, "--screenshot");
            clock.MeasureRuntimeStart();
            // IndexOf gives -1 when the flag is absent, and a flag with no value after it also
            // yields null, meaning no screenshot.
            DrawFrames(session.Engine, frames, clock, shot >= 0 && shot + 1 < args.Length ? Path.GetFullPath(args[shot + 1]) : null);
        }
        finally
        {
            Raylib.CloseWindow();
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    private static void DrawFrames(Engine engine, int frames, StartClock clock, string? screenshot)
    {
        var bodies = new List<SkinnedMeshRenderer>();
        engine.FindAll(bodies);
        // Limbs are looked up once, before the loop, so stickmen added to the scene later would
        // not be drawn.
        var stickmen = bodies.Select(b => (Body: b, Limbs: Stickman.FindLimbs(b.Transform)!)).ToArray();
        var cameras = new List<Platform.Camera>();
        engine.FindAll(cameras);
        var lights = new List<DirectionalLight>();
        engine.FindAll(lights);
        var camera = cameras[0];
        var light = lights[0];
        var shader = new LitShader(Path.Combine(GameSession.ContentRoot, "shaders"), mirrorX: false);
        var tube = MeshBuilder.OpenTube(TubeSides);
        // The GenMesh calls below upload their meshes themselves, but this one needs it done by
        // hand. It is passed by ref because the upload stores the GPU ids in the struct.
        Raylib.UploadMesh(ref tube, false);
        var joint = Raylib.GenMeshSphere(0.5f, 6, 10);
        var head = Raylib.GenMeshSphere(0.5f, 12, 18);
        var ground = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        var tubes = new List<Matrix4x4>();
        var joints = new List<Matrix4x4>();
        var heads = new List<Matrix4x4>();
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transpose before each PackColor. The ground never moves, so its matrix is built
        // once.
        var groundInstance = new List<Matrix4x4> { LitShader.PackColor(Matrix4x4.Transpose(Matrix4x4.CreateScale(80f, 1f, 80f)), new Platform.Color(0.53f, 0.83f, 0.4f)) };
        var watch = new Stopwatch();
        // Tube i starts at slot 2i and ends at 2i + 1. The buffer is overwritten for each
        // stickman, so the tube loop must finish before the joint loop reads it.
        var ends = new Vector3[Tubes.Length * 2];
        for (int frame = 0; frame < frames; frame++)
        {
            engine.Step(Raylib.GetFrameTime());
            // Clear keeps the capacity, so the lists stop growing after the first frame: 200
            // stickmen need 1800 tubes, 2800 joints and 200 heads.
            tubes.Clear();
            joints.Clear();
            heads.Clear();
            foreach (var (body, limbs) in stickmen)
            {
                var color = body.MaterialForSlot(SkinnedMeshRenderer.BodySlot).Color;
                float radius = body.EffectiveLimbRadius;
                for (int i = 0; i < Tubes.Length; i++)
                {
                    var limb = Tubes[i].Limb(limbs);
                    ends[i * 2] = limb.Position;
                    ends[i * 2 + 1] = limb.TransformPoint(new Vector3(0f, Tubes[i].Length, 0f));
                    tubes.Add(LitShader.PackColor(Matrix4x4.Transpose(TubeMatrix(ends[i * 2], ends[i * 2 + 1], radius * Tubes[i].Radius)), color));
                }
                foreach (var (at, atEnd, share) in Joints)
                {
                    // The sphere mesh has radius 0.5, so the scale is a diameter: limb radius 0.1
                    // with share 0.92 scales by 0.184. Scaling comes first, or it would stretch
                    // the translation too. Joint (2, true) reads ends[5], the far end of the left
                    // lower arm.
                    var sphere = Matrix4x4.CreateScale(radius * share * 2f) * Matrix4x4.CreateTranslation(ends[at * 2 + (atEnd ? 1 : 0)]);
                    joints.Add(LitShader.PackColor(Matrix4x4.Transpose(sphere), color));
                }
                // The head's size comes from a constant and ignores the body's limb radius.
                var headMatrix = Matrix4x4.CreateScale(Stickman.HeadRadius * 2f) * Matrix4x4.CreateTranslation(limbs.Head.Position);
                heads.Add(LitShader.PackColor(Matrix4x4.Transpose(headMatrix), body.MaterialForSlot(SkinnedMeshRenderer.HeadSlot).Color));
            }
            Draw(camera, light, shader, (tube, tubes, 0.3f), (joint, joints, 0.3f), (head, heads, 0.3f), (ground, groundInstance, 0f));
            // Draw leaves the frame open so the pixels can be read here, before EndDrawing swaps
            // the buffers.
            if (frame == frames - 1 && screenshot is not null) WriteScreenshot(screenshot);
            Raylib.EndDrawing();
            // Checked after EndDrawing, so the first frame counts as drawn only once presented,
            // and its cost stays out of the stopwatch.
            if (frame == 0)
            {
                Console.WriteLine(FrameReport.FirstFrameLine(clock.MillisecondsSinceProcessStart));
                watch.Start();
            }
        }
        Console.WriteLine(FrameReport.Line(frames, watch.Elapsed.TotalSeconds));
        // The meshes and shader need the GL context, so they are released while the window is
        // still open.
        foreach (var mesh in new[] { tube, joint, head, ground }) Raylib.UnloadMesh(mesh);
        shader.Dispose();
    }

    /// <summary>
    /// Begins a frame but does not end it; the caller must call EndDrawing.
    /// </summary>
    private static void Draw(Platform.Camera camera, DirectionalLight light, LitShader shader, params (Mesh Mesh, List<Matrix4x4> Instances, float Glossiness)[] batches)
    {
        var eye = camera.Transform.Position;
        var top = camera.SkyTopColor;
        var bottom = camera.SkyBottomColor;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Rl(bottom));
        // The gradient is drawn in 2D before the 3D mode begins, so the whole scene covers it.
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Rl(top), Rl(bottom));
        Raylib.BeginMode3D(new Camera3D(eye, eye + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, CameraProjection.Perspective));
        shader.BeginFrame(light, light.Transform.Forward, eye, bottom, camera.FarClip * 0.25f, camera.FarClip * 0.9f);
        foreach (var (mesh, instances, glossiness) in batches)
        {
            // The span looks straight into the list's storage without copying, so the list must
            // not change size during the call.
            shader.DrawBatch(mesh, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(instances), Platform.Color.Black, glossiness);
        }
        Raylib.EndMode3D();
        // Flushes anything raylib still has batched, since the caller may read the screen before
        // EndDrawing.
        Rlgl.DrawRenderBatchActive();
    }

    private static void WriteScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        // Unloaded before the result is checked, so a failed export still frees the image.
        Raylib.UnloadImage(image);
        if (!written) throw new IOException($"The screenshot could not be written to {path}.");
    }

    /// <summary>The plain way: scale, turn +y onto the axis, move to the middle.</summary>
    private static Matrix4x4 TubeMatrix(Vector3 start, Vector3 end, float radius)
    {
        // The two ends must differ, as the direction is found by dividing by the length.
        var axis = end - start;
        float length = axis.Length();
        var direction = axis / length;
        float dot = Vector3.Dot(WorldAxes.Up, direction);
        // Within about a quarter of a degree of straight up or down the cross product nearly
        // vanishes and gives no usable axis, so those cases are fixed: no turn, or a half turn
        // about Right. For direction (1, 0, 0), dot is 0 and the turn is 90 degrees about -z,
        // which takes +y to +x.
        var turn = dot > 0.99999f ? Quaternion.Identity
            : dot < -0.99999f ? Quaternion.CreateFromAxisAngle(WorldAxes.Right, MathF.PI)
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(WorldAxes.Up, direction)), MathF.Acos(dot));
        // Fits a tube mesh of radius 0.5 reaching from y = -1 to 1, hence the doubled radius and
        // halved length. Ends at y = 0 and 2 give a y scale of 1 and a middle at 1.
        return Matrix4x4.CreateScale(radius * 2f, length / 2f, radius * 2f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((start + end) / 2f);
    }

    /// <summary>
    /// Expects channels from 0 to 1 and drops the fraction, so 0.53 becomes 135; alpha is forced
    /// opaque.
    /// </summary>
    private static Raylib_cs.Color Rl(Platform.Color c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255);
}
