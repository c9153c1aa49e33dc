using SquadTrail.Desktop;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

public class PauseOptionTests
{
    /// <summary>
    /// The frame the pause key goes down in: the one asked for, or the first one fed when the start
    /// stepped past it before the window showed (the window's start steps three frames unseen).
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(2, 3, 4)]
    [InlineData(3, 3, 4)]
    public void ThePauseKeyGoesDownOnceInTheFrameAskedForOrTheFirstOneFedAfterIt(int pauseAt, int unseenFrames, int pressedIn)
    {
        using var game = new TestGame();
        var engine = game.Engine;
        for (int i = 0; i < unseenFrames; i++) engine.Step(1f / 60f);

        var pause = new PauseOption(pauseAt);
        var pressedFrames = new List<long>();
        while (engine.Time.FrameCount < 10)
        {
            pause.Feed(engine);
            if (engine.Input.WasKeyPressed(Key.P)) pressedFrames.Add(engine.Time.FrameCount + 1);
            engine.Step(1f / 60f);
        }

        Assert.Equal([(long)pressedIn], pressedFrames);
    }
}
