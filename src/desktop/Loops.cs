using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SquadTrail.Desktop.Input;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>No window and no sound: the same frame loop with a fixed step.</summary>
public static class HeadlessLoop
{
    public const float Step = 1f / 60f;

    public static int Run(DesktopOptions options)
    {
        using var folderLock = DataFolderLock.Acquire(Platform.DataFolder.Resolve(options.DataDir));
        using var session = GameSession.Start(options, audio: null);
        var watch = Stopwatch.StartNew();
        long frames = 0;
        while ((options.Frames is not int limit || frames < limit) && !session.Finished)
        {
            if (session.Replay is null)
            {
                session.Pointer.FeedPointer(session.Engine, default, false);
                PauseOption.Feed(options, session.Engine);
            }
            session.Step(Step);
            frames++;
        }
        session.Log.Write(FrameReport.Line(frames, watch.Elapsed.TotalSeconds));
        return session.ExitCode;
    }
}

/// <summary>The desktop window: feeds input, steps the engine with the real frame time, draws.</summary>
public static class WindowLoop
{
    public const string Title = "SquadTrail";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Run(DesktopOptions options, StartClock clock)
    {
        using var display = DisplayCheck.Run();
        if (display.Problem is { } problem)
        {
            Console.Error.WriteLine($"SquadTrail: no window can be opened: {problem}; {DisplayCheck.Advice}.");
            return 1;
        }
        var dataFolder = Platform.DataFolder.Resolve(options.DataDir);
        using var folderLock = DataFolderLock.Acquire(dataFolder);
        var desktopProblems = new List<string>();
        var desktop = DesktopFile.Load(dataFolder, desktopProblems);
        int width = desktop.Window?.Width ?? DefaultWidth, height = desktop.Window?.Height ?? DefaultHeight;
        // Opening the window is mostly waiting on the display and the GL driver: the game starts meanwhile,
        // on a thread of its own (the thread pool would first have to start up).
        var starting = new TaskCompletionSource<StartedGame>();
        var firstArea = PlayArea.Fit(width, height);
        var starter = new Thread(() => Start(options, firstArea, clock, starting)) { Name = "Game start", IsBackground = true };
        starter.Start();
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (!options.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        display.Dispose();
        bool ready = Raylib.IsWindowReady();
        try
        {
            // A start that failed (a broken scene file) is reported as such, window or not.
            using var started = starting.Task.GetAwaiter().GetResult();
            foreach (var line in desktopProblems) started.Session.Log.Write(line);
            if (!ready)
            {
                Console.Error.WriteLine($"SquadTrail: the window could not be opened; {DisplayCheck.Advice}.");
                return 1;
            }
            Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            var comforts = new WindowComforts(dataFolder, desktop, started);
            comforts.Open();
            try
            {
                return RunFrames(options, started, comforts, clock);
            }
            finally
            {
                comforts.Close();
            }
        }
        finally
        {
            if (ready) Raylib.CloseWindow();
        }
    }

    private static void Start(DesktopOptions options, PlayArea area, StartClock clock, TaskCompletionSource<StartedGame> started)
    {
        try
        {
            var game = StartedGame.Start(options, area);
            clock.MeasureRuntimeStart();
            started.SetResult(game);
        }
        catch (Exception error)
        {
            // Handed to the window's thread, which rethrows it as it was.
            started.SetException(error);
        }
    }

    /// <summary>Each turn draws the frame stepped last, then steps the next; the start stepped those before the first.</summary>
    private static int RunFrames(DesktopOptions options, StartedGame started, WindowComforts comforts, StartClock clock)
    {
        var session = started.Session;
        using var renderer = new SceneRenderer(started.Assets);
        // The automatic player never pauses: it gets neither the pause keys nor a lost focus.
        var input = new InputFeeder(pauseRequests: session.AutoPlayer is null);
        // A pad steers like the keys; the automatic player alone decides its pointer.
        var pointer = session.AutoPlayer is null ? new GamepadJoystick(new RaylibGamepad(), session.Pointer) : session.Pointer;
        bool showDebug = false;
        long frames = 0;
        var loopWatch = new Stopwatch();
        while (true)
        {
            var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            renderer.Draw(started.Frame, session.Debug, showDebug, area);
            if (showDebug) Raylib.DrawFPS(area.X + 10, 10);
            bool last = options.Frames is int limit && frames + 1 >= limit;
            if (last && options.ScreenshotPath is not null) Screenshot.Write(options.ScreenshotPath, session.Log);
            Raylib.EndDrawing();
            if (frames == 0)
            {
                session.Log.Write(FrameReport.FirstFrameLine(clock.MillisecondsSinceProcessStart));
                session.Log.Detail(FrameReport.FirstFrameFontsLine(started.Assets.Text.RasterisedWhileDrawing));
                loopWatch.Start();
            }
            frames++;
            if (last || session.Finished || Raylib.WindowShouldClose()) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F1)) showDebug = !showDebug;
            comforts.Frame();
            if (session.Replay is null)
            {
                input.Feed(session.Engine, pointer, PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                PauseOption.Feed(options, session.Engine);
            }
            session.Step(Raylib.GetFrameTime());
            comforts.AfterStep();
            started.Collector.Collect(session.Engine, started.Frame);
        }
        session.Log.Write(FrameReport.Line(frames, loopWatch.Elapsed.TotalSeconds));
        session.Log.Detail(FrameReport.TrianglesLine(renderer.LitTriangles));
        return session.ExitCode;
    }
}

/// <summary>
/// The --pause-at option: the pause key goes down in the frame asked for (counted by the engine, so
/// the frames the start stepped before the window showed count too), after the real keys were fed.
/// </summary>
internal static class PauseOption
{
    public static void Feed(DesktopOptions options, Engine engine)
    {
        if (options.PauseAt == engine.Time.FrameCount + 1) engine.Input.FeedKey(Key.P, true);
    }
}

/// <summary>The last line of a run: frames and frames per second, read by the benchmark.</summary>
public static class FrameReport
{
    public const string Prefix = "Frames: ";

    public const string FirstFramePrefix = "First frame drawn ";

    /// <summary>Milliseconds from the process' start (runtime start-up included) to the first frame on screen.</summary>
    public static string FirstFrameLine(double sinceProcessMilliseconds) =>
        FormattableString.Invariant($"{FirstFramePrefix}{sinceProcessMilliseconds:F0} ms after start.");

    public const string FirstFrameFontsPrefix = "Fonts rasterised while drawing the first frame: ";

    /// <summary>Fonts the start did not foresee for the first frame; each held it up.</summary>
    public static string FirstFrameFontsLine(int count) => FormattableString.Invariant($"{FirstFrameFontsPrefix}{count}");

    public const string TrianglesPrefix = "Lit triangles in the last frame: ";

    /// <summary>The lit shapes' triangles sent to the graphics card in the last frame drawn (benchmarks compare programs by it).</summary>
    public static string TrianglesLine(long triangles) => FormattableString.Invariant($"{TrianglesPrefix}{triangles}");

    public static string Line(long frames, double seconds) =>
        FormattableString.Invariant($"{Prefix}{frames} in {seconds:F2} s ({(seconds > 0 ? frames / seconds : 0):F1} fps)");
}

internal static class Screenshot
{
    /// <summary>Writes the frame drawn so far (call before the buffers swap) as a PNG.</summary>
    public static void Write(string path, Log log)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raylib batches 2D drawing until the frame ends: draw what is queued before reading pixels.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!written) throw new IOException($"The screenshot could not be written to {full}.");
        log.Write($"Screenshot written to {full}.");
    }
}

/// <summary>
/// Mouse as the primary pointer (in the play area, origin bottom left), the keys the game reads and the
/// window's focus. Without <paramref name="pauseRequests"/> the pause keys stay up and the focus is never lost.
/// </summary>
internal sealed class InputFeeder(bool pauseRequests)
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.F1, KeyboardKey.F1),
    ];

    private static readonly (Key Key, KeyboardKey Raylib)[] PauseKeys = [(Key.Escape, KeyboardKey.Escape), (Key.P, KeyboardKey.P)];

    private readonly MouseInPlayArea _mouse = new();
    private bool _hadFocus;

    /// <summary>Keys first, then the pointer through the driver, which may turn keys or a pad into a virtual finger.</summary>
    public void Feed(Engine engine, IPointerDriver pointer, PlayArea area)
    {
        var input = engine.Input;
        input.SetScreenSize(area.Width, area.Height);
        foreach (var (key, raylibKey) in Keys) input.FeedKey(key, Raylib.IsKeyDown(raylibKey));
        foreach (var (key, raylibKey) in PauseKeys) input.FeedKey(key, pauseRequests && Raylib.IsKeyDown(raylibKey));
        // A window that opened without the focus has lost nothing yet: only losing a focus it had pauses.
        bool focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        input.FeedFocus(!pauseRequests || !_hadFocus || focused);
        var (position, held) = _mouse.Read(area, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        pointer.FeedPointer(engine, position, held);
    }
}
