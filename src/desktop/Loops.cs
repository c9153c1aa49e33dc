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
        using var files = PathOption.OpenPlayerFiles(options);
        using var session = GameSession.Start(options, audio: null);
        foreach (var note in files.Notes) session.Log.Write(note);
        var watch = Stopwatch.StartNew();
        var pause = new PauseOption(options.PauseAt);
        long frames = 0;
        while ((options.Frames is not int limit || frames < limit) && !session.Finished)
        {
            if (session.Replay is null)
            {
                session.Pointer.FeedPointer(session.Engine, default, false);
                pause.Feed(session.Engine);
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
        using var files = PathOption.OpenPlayerFiles(options);
        var desktopProblems = new List<string>(files.Notes);
        var desktop = DesktopFile.Load(files.Folders.Config, desktopProblems);
        int width = desktop.Window?.Width ?? DefaultWidth, height = desktop.Window?.Height ?? DefaultHeight;
        // Opening the window is mostly waiting on the display and the GL driver: the game starts meanwhile,
        // on a thread of its own (the thread pool would first have to start up).
        // The native libraries' own lines go to the log file, not the terminal.
        NativeLines.Catch();
        var starting = new TaskCompletionSource<StartedGame>();
        var firstArea = PlayArea.Fit(width, height);
        var starter = new Thread(() => Start(options, firstArea, desktop, clock, starting)) { Name = "Game start", IsBackground = true };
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
            NativeLines.WriteTo(started.Session.Log);
            if (!ready)
            {
                Console.Error.WriteLine($"SquadTrail: the window could not be opened; {DisplayCheck.Advice}.");
                return 1;
            }
            Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            var comforts = new WindowComforts(files.Folders.Config, desktop, started);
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

    private static void Start(DesktopOptions options, PlayArea area, DesktopSettings desktop, StartClock clock, TaskCompletionSource<StartedGame> started)
    {
        try
        {
            var game = StartedGame.Start(options, area, desktop);
            clock.MeasureRuntimeStart();
            started.SetResult(game);
        }
        catch (Exception error)
        {
            // Handed to the window's thread, which rethrows it as it was.
            started.SetException(error);
        }
    }

    /// <summary>
    /// How long a frame may spend on a coming level's load ahead: with a still of the last frame
    /// shown, such a frame stays within a steady frame's time even under software GL.
    /// </summary>
    private static readonly TimeSpan StageBudget = TimeSpan.FromMilliseconds(5);

    /// <summary>Room for the frame phases of a run without --frames: ten minutes at 60 frames a second.</summary>
    private const int DefaultPhaseFrames = 36_000;

    /// <summary>
    /// Each turn draws the frame stepped last, then steps the next; the start stepped those before
    /// the first. After a frame that asked for a level, that frame is kept as a still and the
    /// turns do the load ahead instead (the step's input was fed already), until the step that
    /// loads it is left with little to do; the still is drawn once more after that step.
    /// </summary>
    private static int RunFrames(DesktopOptions options, StartedGame started, WindowComforts comforts, StartClock clock)
    {
        var session = started.Session;
        using var still = new StillFrame();
        var loadCollections = new LoadCollections();
        using var renderer = new SceneRenderer(started.Assets);
        var pad = new RaylibGamepad();
        var keyboard = new KeyboardReader();
        // The automatic player never pauses: it gets neither the pause keys nor a lost focus.
        var input = new InputFeeder(keyboard, pad, comforts.Keys, pauseRequests: session.AutoPlayer is null);
        // A pad steers like the keys; the automatic player alone decides its pointer.
        var pointer = session.AutoPlayer is null ? new GamepadJoystick(pad, session.Pointer) : session.Pointer;
        bool showDebug = false;
        var pause = new PauseOption(options.PauseAt);
        long frames = 0;
        var loopWatch = new Stopwatch();
        bool staging = false;
        var frameClock = new FrameClock();
        var phases = options.FramePhasesPath is { } phasesPath ? new FramePhases(phasesPath, options.Frames ?? DefaultPhaseFrames) : null;
        while (true)
        {
            var area = PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            if (still.Held) still.Draw();
            else
            {
                renderer.Draw(started.Frame, session.Debug, showDebug, area);
                if (showDebug) Raylib.DrawFPS(area.X + 10, 10);
                // The step just drawn asked for a level: the turns to come show this frame while its load is done ahead.
                if (session.Engine.Scenes.LoadPending) still.Capture();
            }
            phases?.Mark(FramePhase.Draw);
            bool last = options.Frames is int limit && frames + 1 >= limit;
            if (last && options.ScreenshotPath is not null) Screenshot.Write(options.ScreenshotPath, session.Log);
            Raylib.EndDrawing();
            float frameSeconds = frameClock.Lap();
            phases?.Mark(FramePhase.Swap);
            if (frames == 0)
            {
                session.Log.Write(FrameReport.FirstFrameLine(clock.MillisecondsSinceProcessStart));
                session.Log.Detail(FrameReport.FirstFrameFontsLine(started.Assets.Text.RasterisedWhileDrawing));
                session.Log.Detail(FrameReport.UnseenFramesLine(session.Engine.Time.FrameCount));
                loopWatch.Start();
            }
            frames++;
            if (last || session.Finished || Raylib.WindowShouldClose()) break;
            keyboard.Read();
            if (keyboard.Pressed(KeyboardKey.F1)) showDebug = !showDebug;
            bool keysForGame = comforts.Frame(keyboard);
            // Fed once for the step to come, however many turns build its level first.
            if (session.Replay is null && !staging)
            {
                input.Feed(session.Engine, pointer, PlayArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), keysForGame);
                pause.Feed(session.Engine);
            }
            phases?.Mark(FramePhase.Input);
            staging = !session.Engine.Scenes.StageRequestedLoad(StageBudget);
            if (staging)
            {
                loadCollections.AfterShare();
                phases?.Mark(FramePhase.Step, FrameWork.Ahead);
                continue;
            }
            loadCollections.Stepping();
            int loads = session.Engine.Scenes.LoadCount;
            session.Step(options.FixedStep ? HeadlessLoop.Step : frameSeconds);
            bool loaded = session.Engine.Scenes.LoadCount != loads;
            phases?.Mark(FramePhase.Step, loaded ? FrameWork.Load : FrameWork.Play);
            // The still stays for one more frame after the load's step, so the new level's first
            // drawing (its meshes and texts met for the first time) falls in a frame of its own.
            if (!loaded) still.Release();
            comforts.AfterStep();
            NativeLines.WriteTo(session.Log);
            started.Collector.Collect(session.Engine, started.Frame);
            phases?.Mark(FramePhase.DrawList);
        }
        phases?.Write();
        session.Log.Write(FrameReport.Line(frames, loopWatch.Elapsed.TotalSeconds));
        session.Log.Detail(FrameReport.TrianglesLine(renderer.LitTriangles));
        return session.ExitCode;
    }
}

/// <summary>
/// The --pause-at option: the pause key goes down once, in the frame asked for (counted by the
/// engine, so the frames the start stepped before the window showed count too), or in the first
/// frame fed after it when the start stepped past it unseen; after the real keys were fed.
/// </summary>
internal sealed class PauseOption(int? pauseAt)
{
    private bool _pressed;

    public void Feed(Engine engine)
    {
        if (_pressed || pauseAt is not int frame || engine.Time.FrameCount + 1 < frame) return;
        engine.Input.FeedKey(Key.P, true);
        _pressed = true;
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

    public const string UnseenFramesPrefix = "Frames stepped before the window showed: ";

    /// <summary>The frames the start stepped before the first one drawn; a recording's frame times begin after them.</summary>
    public static string UnseenFramesLine(long frames) => FormattableString.Invariant($"{UnseenFramesPrefix}{frames}");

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
        if (!written) throw new IOException($"--screenshot '{full}': the screenshot could not be written.");
        log.Write($"Screenshot written to {full}.");
    }
}
