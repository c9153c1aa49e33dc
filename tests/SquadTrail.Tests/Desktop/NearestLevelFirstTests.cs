using SquadTrail.Desktop;

namespace SquadTrail.Tests.Desktop;

public class NearestLevelFirstTests
{
    /// <summary>Long enough for a wrongly freed taker to have taken its place.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(500);

    /// <summary>Far longer than any wait the test expects to end; a fault fails the test instead of hanging it.</summary>
    private static readonly TimeSpan Ample = TimeSpan.FromMinutes(2);

    /// <summary>A place freed goes to the lowest level waiting, whichever asked first; the others wait on.</summary>
    [Fact]
    public async Task AFreedPlaceGoesToTheNearestLevelWaiting()
    {
        var places = new NearestLevelFirst(1);
        Assert.True(places.Take(16, CancellationToken.None));
        var later = Task.Run(() => places.Take(15, CancellationToken.None));
        Assert.True(SpinWait.SpinUntil(() => places.Waiting == 1, Ample));
        var nearest = Task.Run(() => places.Take(13, CancellationToken.None));
        Assert.True(SpinWait.SpinUntil(() => places.Waiting == 2, Ample));

        places.Give();

        Assert.True(await nearest.WaitAsync(Ample));
        await Task.Delay(Settle);
        Assert.False(later.IsCompleted);
        places.Give();
        Assert.True(await later.WaitAsync(Ample));
    }

    [Fact]
    public async Task AStoppedProofTakesNoPlace()
    {
        var places = new NearestLevelFirst(1);
        Assert.True(places.Take(14, CancellationToken.None));
        using var stop = new CancellationTokenSource();

        var waiting = Task.Run(() => places.Take(13, stop.Token));
        await stop.CancelAsync();

        Assert.False(await waiting);
        places.Give();
        Assert.True(places.Take(15, CancellationToken.None));
    }
}
