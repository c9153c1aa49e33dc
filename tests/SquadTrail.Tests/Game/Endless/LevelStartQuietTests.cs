using SquadTrail.Game;

namespace SquadTrail.Tests.Game.Endless;

public class LevelStartQuietTests
{
    private static readonly TimeSpan Ample = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task AProofThreadRunsOnWhenNoLevelHasStarted()
    {
        var quiet = new LevelStartQuiet();

        var waiting = Task.Run(() => quiet.WaitWhileQuiet(CancellationToken.None));

        Assert.Same(waiting, await Task.WhenAny(waiting, Task.Delay(Ample)));
    }

    /// <summary>A hold keeps the proof's thread between frames, yet a stopped proof is never kept there.</summary>
    [Fact]
    public async Task ALevelStartHoldsTheProofsUntilTheyAreStopped()
    {
        // A hold far longer than the test, so a busy machine that starts the thread late cannot see it end.
        var quiet = new LevelStartQuiet(TimeSpan.FromHours(1));
        using var stop = new CancellationTokenSource();
        quiet.LevelStarts();

        var waiting = Task.Run(() => quiet.WaitWhileQuiet(stop.Token));

        Assert.NotSame(waiting, await Task.WhenAny(waiting, Task.Delay(TimeSpan.FromMilliseconds(300))));
        await stop.CancelAsync();
        Assert.Same(waiting, await Task.WhenAny(waiting, Task.Delay(Ample)));
    }
}
