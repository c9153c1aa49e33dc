using SquadTrail.Game.Demo;
using SquadTrail.Game;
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

    private GameSession(Engine engine, Log log, string dataFolder, AutoPlayer? autoPlayer, IReadOnlyCollection<AudioClip> clips)
    {
        Engine = engine;
        Clips = clips;
        Log = log;
        DataFolder = dataFolder;
        AutoPlayer = autoPlayer;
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

    /// <summary>The automatic player has played the levels it was asked for (or got stuck), or the game asked to quit.</summary>
    public bool Finished => AutoPlayer?.Done == true || Engine.Host.QuitRequested;

    /// <summary>0 for a normal end; 1 when the automatic player got stuck in a level.</summary>
    public int ExitCode => AutoPlayer?.Stuck == true ? 1 : 0;

    public DebugDraw Debug => Engine.GetSystem<DebugDraw>()!;

    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static GameSession Start(DesktopOptions options, IAudioOutput? audio, Log? log = null)
    {
        var dataFolder = Platform.DataFolder.Resolve(options.DataDir);
        log ??= FileServices.OpenLog(dataFolder, Console.Out, options.Verbose);
        var scenes = new SceneLibrary(ContentRoot, GameAssembly.Assembly, typeof(GameSession).Assembly);
        SoundBank.Default.RegisterWith(scenes.Clips);
        var services = FileServices.Create(dataFolder, log, options.Seed, scenes);
        var settings = services.Settings!;
        if (options.Level is int level)
        {
            // A chosen level on a fresh data folder is still a first run: the other defaults go in too.
            GlobalGameManager.WriteFirstRunDefaults(settings);
            settings.SetInt(GlobalGameManager.LevelKey, level);
            settings.Save();
        }
        var startScene = options.Scene ?? (scenes.HasScene(StartupScene) ? StartupScene : DemoScene);
        if (!options.EmptyScene && !scenes.HasScene(startScene))
        {
            throw new OptionsException($"--scene: there is no scene named '{startScene}' in {Path.Combine(ContentRoot, ContentFolder.ScenesFolder)}");
        }
        var engine = GameEngine.Create(services, audio);
        var autoPlayer = options.Autoplay ? new AutoPlayer(options.Levels ?? int.MaxValue, log.Write) : null;
        var session = new GameSession(engine, log, dataFolder, autoPlayer, scenes.Clips.All);
        try
        {
            if (!options.EmptyScene) engine.Scenes.LoadImmediately(startScene);
            if (options.CrowdSize > 0) Crowd.Add(engine, options.CrowdSize);
        }
        catch
        {
            // A broken start scene still frees the physics world and closes the log.
            session.Dispose();
            throw;
        }
        return session;
    }

    public void Dispose()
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
        finally
        {
            Engine.Dispose();
            Log.Dispose();
        }
    }
}
