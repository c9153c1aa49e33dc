using SquadTrail.Desktop;

namespace SquadTrail.Tests.Desktop;

public class NearestLevelFirstTests
{
    /// <summary>Long enough for a started thread to be waiting on a busy machine.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(500);

    /// <summary>A place freed goes to the lowest level waiting, whichever asked first; the others wait on.</summary>
    [Fact]
    public async Task AFreedPlaceGoesToTheNearestLevelWaiting()
    {
        var places = new NearestLevelFirst(1);
        Assert.True(places.Take(16, CancellationToken.None));
        var later = Task.Run(() => places.Take(15, CancellationToken.None));
        await Task.Delay(Settle);
        var nearest = Task.Run(() => places.Take(13, CancellationToken.None));
        await Task.Delay(Settle);

        places.Give();

        Assert.True(await nearest);
        await Task.Delay(Settle);
        Assert.False(later.IsCompleted);
        places.Give();
        Assert.True(await later);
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
