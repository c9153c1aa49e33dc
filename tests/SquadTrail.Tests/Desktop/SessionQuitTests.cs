/*
 * Plays a session on level 2 with its data in a temporary folder, pauses it with Escape, quits
 * from the pause screen, then reads the level and money back from disk to see what quitting leaves
 * there.
 */
using SquadTrail.Desktop;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public class SessionQuitTests
{
    [Fact]
    public void QuitFromThePausePanelEndsTheRunCleanlyWithTheStoreAsItWas()
    {
        using var data = new TempFolder();
        var session = GameSession.Start(new DesktopOptions { DataDir = data.Path, Level = 2 }, null, new Log());
        try
        {
            var engine = session.Engine;
            for (int i = 0; i < 5; i++) engine.Step(1f / 60f);
            engine.Input.FeedKey(Key.Escape, true);
            engine.Step(1f / 60f);
            Assert.Same(engine, session.Engine.Instance<PauseScreen>()!.Engine);
            Assert.True(session.Engine.Instance<PauseScreen>()!.IsPaused);
            Assert.False(session.Finished);

            session.Engine.Instance<PauseScreen>()!.QuitClick();

            Assert.True(session.Finished);
            Assert.Equal(0, session.ExitCode);
        }
        finally
        {
            // The session is disposed before the store is reopened below, and the finally ends it
            // even when an assertion fails.
            session.Dispose();
        }
        var stored = new FileSettingsStore(data.Path, new Log());
        Assert.Equal((2, 0), (stored.GetInt("Level"), stored.GetInt("Money")));
    }
}
