using SquadTrail.Game;
using SquadTrail.Game.Demo;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// One run of the game without any window: the engine with its services and systems, the start
/// scene loaded. Window and headless runs both drive it frame by frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The game's own first scene; without it the demo scene opens instead.</summary>
    public const string StartupScene = "Boot";
    public const string DemoScene = "Demo";

    private readonly LevelResults? _replayResults;
    private ReplayRecorder? _recorder;
    private ProvenLevels? _madeLevels;
    private ChildProofPlays? _proofPlays;

    private GameSession(Engine engine, Log log, string dataFolder, AutoPlayer? autoPlayer, ReplayPlayback? replay, LevelResults? replayResults,
        IReadOnlyCollection<AudioClip> clips)
    {
        Engine = engine;
        Clips = clips;
        Log = log;
        DataFolder = dataFolder;
        AutoPlayer = autoPlayer;
        Replay = replay;
        _replayResults = replayResults;
        // The keyboard steers through the same virtual finger as the mouse; the automatic player replaces both.
        Pointer = autoPlayer ?? (IPointerDriver)new KeyboardJoystick();
    }

    public Engine Engine { get; }

    /// <summary>Every clip the scenes can name, for an output that prepares them at start-up.</summary>
    public IReadOnlyCollection<AudioClip> Clips { get; }

    public Log Log { get; }

    public string DataFolder { get; }

    /// <summary>Decides the pointer the game sees each frame from the mouse the host reads.</summary>
    public IPointerDriver Pointer { get; }

    public AutoPlayer? AutoPlayer { get; }

    /// <summary>The recorded run played instead of the host's input; while there is one the host feeds nothing.</summary>
    public ReplayPlayback? Replay { get; }

    /// <summary>The automatic player has played the levels it was asked for (or got stuck), the replay has run out, or the game asked to quit.</summary>
    public bool Finished => AutoPlayer?.Done == true || _replayResults?.Done == true || Replay?.AtEnd == true || Engine.Host.QuitRequested;

    /// <summary>0 for a normal end; 1 when the automatic player got stuck in a level (in the run or its replay).</summary>
    public int ExitCode => AutoPlayer?.Stuck == true || _replayResults?.Stuck == true ? 1 : 0;

    public DebugDraw Debug => Engine.GetSystem<DebugDraw>()!;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Steps the coming frame. The host has fed what it reads (keys, then the pointer through
    /// <see cref="Pointer"/>), unless a replay plays, which feeds its recorded frame and length instead.
    /// A recording writes the input the engine sees, after the pointer driver.
    /// </summary>
    public void Step(float delta)
    {
        if (Replay is not null)
        {
            _replayResults?.Watch(Engine);
            delta = Replay.FeedNext(Engine.Input);
        }
        _recorder?.Write(InputFrame.Capture(Engine.Input, delta));
        Engine.Step(delta);
    }

    /// <param name="storedNewLevels">The desktop settings' switch of new levels after the last; with --endless, or from a replay's file, it is on.</param>
    public static GameSession Start(DesktopOptions options, IAudioOutput? audio, Log? log = null, bool storedNewLevels = false)
    {
        // A damaged replay is refused before anything is opened or written.
        var replay = options.ReplayPath is { } replayPath ? PathOption.Use("--replay", replayPath, "the recorded run cannot be read", () => ReplayFile.Read(replayPath)) : null;
        var run = replay?.Header ?? ReplayHeader.From(options, options.Endless || storedNewLevels);
        var folders = Platform.DataFolder.Resolve(options.DataDir);
        var dataFolder = folders.Data;
        if (replay is not null && File.Exists(Path.Combine(dataFolder, FileSettingsStore.FileName)))
        {
            throw new OptionsException($"--replay starts from the values it recorded, and {dataFolder} holds stored settings already; give an empty --data-dir, or none for a temporary one");
        }
        var content = GameContent.Open(ContentRoot, typeof(GameSession).Assembly);
        var scenes = content.Scenes;
        var startScene = run.Scene ?? (scenes.HasScene(StartupScene) ? StartupScene : DemoScene);
        if (!run.Empty && !scenes.HasScene(startScene)) throw UnknownScene(startScene, replay);
        log ??= FileServices.OpenLog(folders.State, Console.Out, options.Verbose);
        var services = FileServices.Create(dataFolder, log, run.Seed);
        var settings = (FileSettingsStore)services.Settings!;
        if (replay is not null)
        {
            foreach (var (key, value) in replay.StartValues) settings.SetInt(key, value);
            settings.Save();
            log.Write($"Replaying {replay.Path}: {replay.Frames.Count} frames.");
        }
        else if (options.Level is int level)
        {
            // A chosen level on a fresh data folder is still a first run: the other defaults go in too.
            GlobalGameManager.WriteFirstRunDefaults(settings);
            settings.SetInt(GlobalGameManager.LevelKey, level);
            settings.Save();
        }
        var startValues = settings.Values.ToArray();
        var engine = GameEngine.Create(content, services, audio);
        var autoPlayer = replay is null && run.Autoplay ? new AutoPlayer(run.Levels ?? int.MaxValue, log.Write) : null;
        // A replay of the automatic player's run reports its results as the run did.
        var replayResults = replay is not null && run.Autoplay ? new LevelResults(run.Levels ?? int.MaxValue, log.Write) : null;
        var session = new GameSession(engine, log, dataFolder, autoPlayer, replay is null ? null : new ReplayPlayback(replay), replayResults, scenes.Clips.All);
        try
        {
            if (!run.Empty) engine.Scenes.LoadImmediately(startScene);
            if (engine.Instance<GlobalGameManager>() is { } progress)
            {
                // A replay plays the layouts its run played, from its file: which proofs were done in time is not asked again.
                if (replay is not null) progress.MadeLevels = new RecordedMadeLevels(content, settings, replay.MadeLevels);
                else progress.MadeLevels = session._madeLevels = options.Headless
                    ? new ProvenLevels(content, settings, log.Write) { WaitForProofs = run.Autoplay, DropsPassedProofs = true }
                    // A window's proofs play in a child process, whose collections do not stop the window's thread.
                    : new ProvenLevels(content, settings, log.Write) { HoldsAtLevelStarts = true, DropsPassedProofs = true, Plays = session._proofPlays = ChildProofPlays.OfThisProgram() };
            }
            engine.Host.NewLevelsAfterLast = run.NewLevels;
            if (run.Crowd > 0) Crowd.Add(engine, run.Crowd);
            if (options.RecordPath is { } recordPath)
            {
                var recorder = PathOption.Use("--record", recordPath, "the run cannot be recorded there", () => ReplayRecorder.Create(recordPath, run, startValues));
                session._recorder = recorder;
                if (session._madeLevels is { } made) made.Served = recorder.WriteMade;
            }
        }
        catch
        {
            // A broken start scene still frees the physics world and closes the log.
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>A scene named on the command line is a bad option; one named by a replay's header is a damaged replay.</summary>
    private static Exception UnknownScene(string scene, ReplayFile? replay)
    {
        var problem = SceneProblem(scene);
        return replay is null
            ? new OptionsException($"--scene: {problem}")
            : new ReplayFileException(replay.Path, ReplayFile.HeaderLine, $"field 'scene': {problem}");
    }

    /// <summary>Refuses a scene the content folder does not hold, naming the folder and the scene most likely meant.</summary>
    public static void CheckSceneName(string name)
    {
        if (new ContentFolder(ContentRoot).Has(ContentFolder.ScenesFolder, name)) return;
        throw new OptionsException($"--scene: {SceneProblem(name)}");
    }

    private static string SceneProblem(string name)
    {
        var folder = Path.Combine(ContentRoot, ContentFolder.ScenesFolder);
        var known = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Select(file => Path.GetFileNameWithoutExtension(file)) : [];
        var meant = NearestName.Find(name, known);
        return $"there is no scene named '{name}' in {folder}{(meant is null ? "" : $" (did you mean {meant}?)")}";
    }

    public void Dispose()
    {
        try
        {
            SaveSettings();
            // A recording that cannot be put in place is an error naming its file, after the settings are safe.
            CloseRecording();
        }
        finally
        {
            // The proofs stop first, so none is left waiting on the worker that goes next.
            _madeLevels?.Dispose();
            _proofPlays?.Dispose();
            Engine.Dispose();
            Log.Dispose();
        }
    }

    private void SaveSettings()
    {
        try
        {
            Engine.Settings.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Every value set in a frame was already saved at the frame's end; say why this last save failed.
            Log.Write($"The settings could not be saved at exit: {error.Message}");
        }
    }

    private void CloseRecording()
    {
        var recorder = _recorder;
        if (recorder is null) return;
        _recorder = null;
        recorder.Dispose();
        Log.Write($"Recorded {recorder.Frames} frames to {recorder.FilePath}.");
    }
}
