using SquadTrail.Desktop.Audio;
using SquadTrail.Platform;

namespace SquadTrail.Desktop;

/// <summary>
/// Everything the window's first frame needs that is not drawing: the log, the sound, the session
/// with its start scene, and that frame stepped and collected. None of it touches the window, so
/// it is made on another thread while the window opens, which takes about as long.
/// </summary>
internal sealed class StartedGame : IDisposable
{
    private StartedGame(GameSession session, RaylibAudioOutput? audio)
    {
        Session = session;
        Audio = audio;
    }

    public GameSession Session { get; }

    public RaylibAudioOutput? Audio { get; }

    public RenderCollector Collector { get; } = new();

    /// <summary>The first frame's draw list, then each later one's.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>
    /// Starts the game and steps its first frame as the window loop would: nothing can be pressed in
    /// a window that is not shown yet, raylib's first frame time is 0, and the game sees the play area
    /// of the size the window opens at.
    /// </summary>
    public static StartedGame Start(DesktopOptions options, int screenWidth, int screenHeight)
    {
        var log = FileServices.OpenLog(DataFolder.Resolve(options.DataDir), Console.Out, options.Verbose);
        RaylibAudioOutput? audio = null;
        GameSession? session = null;
        try
        {
            audio = RaylibAudioOutput.Open(log);
            session = GameSession.Start(options, audio, log);
            audio?.Prepare(session.Clips);
            var engine = session.Engine;
            engine.Input.SetScreenSize(screenWidth, screenHeight);
            session.Pointer.FeedPointer(engine, default, false);
            engine.Step(0f);
            var started = new StartedGame(session, audio);
            started.Collector.Collect(engine, started.Frame);
            return started;
        }
        catch
        {
            // A start that failed inside the session has closed the log already; closing it twice is harmless.
            session?.Dispose();
            log.Dispose();
            audio?.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        try
        {
            Session.Dispose();
        }
        finally
        {
            Audio?.Dispose();
        }
    }
}
