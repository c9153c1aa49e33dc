using SquadTrail.Desktop.Audio;
using SquadTrail.Desktop.Rendering;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// Everything the window's first frame needs that does not touch the window: the log, the sound, the
/// session with its start scene, the frames up to the first drawn one stepped and that one collected,
/// and what drawing it takes in memory (meshes, pictures, fonts). It is made on another thread while the window opens, which
/// takes longer.
/// </summary>
internal sealed class StartedGame : IDisposable
{
    private StartedGame(GameSession session, RaylibAudioOutput? audio, RenderAssets assets)
    {
        Session = session;
        Audio = audio;
        Assets = assets;
    }

    public GameSession Session { get; }

    public RaylibAudioOutput? Audio { get; }

    /// <summary>What the renderer draws with; disposed with the game, while the window is still open.</summary>
    public RenderAssets Assets { get; }

    public RenderCollector Collector { get; } = new();

    /// <summary>The first frame's draw list, then each later one's.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>
    /// Starts the game and steps its first frames as the window loop would, up to the first one that
    /// is drawn: nothing can be pressed in a window that is not shown yet, the first frame time
    /// is 0, and the game sees the play area of the size the window opens at and the desktop's switches.
    /// </summary>
    public static StartedGame Start(DesktopOptions options, PlayArea area, DesktopSettings desktop)
    {
        var log = FileServices.OpenLog(DataFolder.Resolve(options.DataDir).State, Console.Out, options.Verbose);
        RaylibAudioOutput? audio = null;
        GameSession? session = null;
        RenderAssets? assets = null;
        try
        {
            audio = RaylibAudioOutput.Open(log);
            session = GameSession.Start(options, audio, log, desktop.NewLevels);
            audio?.Prepare(session.Clips);
            var engine = session.Engine;
            // The game's first frames see the sound, window and keys the desktop file remembers, as every later frame does.
            DesktopSwitches.ShowTo(desktop, engine.Host);
            StepUnseen(session, area);
            // The start-up scene asks for its level in its first frame, and a scene is first drawn after
            // a frame of its own: the start steps that one too, so the window's first frame is the level.
            bool levelLoaded = engine.Scenes.LoadPending && !session.Finished;
            if (levelLoaded) StepUnseen(session, area);
            // The start's frames last no time, so they run no physics step: the level's bodies would be
            // added in the first frame after the window shows.
            engine.GetSystem<PhysicsWorld>()?.AddQueued();
            // A level's first physics step finds and solves all of its resting contacts at once, tens of
            // milliseconds: one more unseen frame, one physics step long, does it while the window opens,
            // and the first frames the player sees step as any other.
            if (levelLoaded && !session.Finished) StepUnseen(session, area, engine.Time.FixedDeltaTime);
            assets = new RenderAssets(GameSession.ContentRoot, session.Log);
            var started = new StartedGame(session, audio, assets);
            started.Collector.Collect(engine, started.Frame);
            started.Assets.PrepareFonts(started.Frame, area);
            return started;
        }
        catch
        {
            // A start that failed inside the session has closed the log already; closing it twice is harmless.
            session?.Dispose();
            log.Dispose();
            audio?.Dispose();
            assets?.Dispose();
            throw;
        }
    }

    /// <summary>A frame stepped before the window shows: nothing is pressed, and the play area is the one the window opens with.</summary>
    private static void StepUnseen(GameSession session, PlayArea area, float delta = 0f)
    {
        if (session.Replay is null)
        {
            session.Engine.Input.SetScreenSize(area.Width, area.Height);
            session.Pointer.FeedPointer(session.Engine, default, false);
        }
        session.Step(delta);
    }

    public void Dispose()
    {
        try
        {
            Session.Dispose();
        }
        finally
        {
            try
            {
                Audio?.Dispose();
            }
            finally
            {
                Assets.Dispose();
            }
        }
    }
}
