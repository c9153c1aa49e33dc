/*
 * Checks that plays sharing a process match plays run on their own, and that spreading a report
 * over threads changes neither its results nor their order. The first test steps two ChainPlay
 * engines in turn and holds them against LevelTrial chains with the same levels and seeds. The
 * others drive BalanceReport.Gather and ReportJobs with several jobs, down to which unit's error
 * surfaces. Times are compared loosely or left out, since they may shift slightly between runs.
 */
using SquadTrail.Game;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Flow;

/// <summary>Several engines in one process each play their own game: nothing of one reaches the other.</summary>
public class EnginesSideBySideTests
{
    [Fact]
    public void TwoLevelsSteppedInTurnEachPlayAsTheyDoAlone()
    {
        var content = TestGame.ShippedContent;
        // The reference plays run to their end before the paired engines exist. Level and seed
        // differ between the two, so a mix-up would not go unnoticed as an equal result.
        var aloneFirst = LevelTrial.PlayChain(content, 1, 1, seed: 1);
        var aloneSecond = LevelTrial.PlayChain(content, 2, 2, seed: 2);

        using var first = new ChainPlay(content, 1, 1, seed: 1);
        using var second = new ChainPlay(content, 2, 2, seed: 2);
        int frames = 0;
        bool firstGoes = true, secondGoes = true;
        while (firstGoes || secondGoes)
        {
            // A play that has ended is not stepped again while the other goes on.
            if (firstGoes) firstGoes = first.StepFrame();
            if (secondGoes) secondGoes = second.StepFrame();
            Assert.True(++frames < 60 * 60 * 10, "the two plays ended within ten minutes of game time");
        }

        AssertSamePlays(aloneFirst, first.Plays);
        AssertSamePlays(aloneSecond, second.Plays);
        // Each engine won its own level: neither pressed the other's panels nor counted its kills.
        Assert.Equal(("Level1", TrialOutcome.Win), (first.Plays[^1].Scene, first.Plays[^1].Outcome));
        Assert.Equal(("Level2", TrialOutcome.Win), (second.Plays[^1].Scene, second.Plays[^1].Outcome));
    }

    /// <summary>The same plays; bodies are numbered process-wide, which may move an ending by a frame or two.</summary>
    private static void AssertSamePlays(IReadOnlyList<LevelTrialResult> alone, IReadOnlyList<LevelTrialResult> inTurn)
    {
        // Records compare by value, so zeroing Seconds makes the other fields match exactly; this
        // also proves equal counts before the loop indexes both lists.
        Assert.Equal(alone.Select(p => p with { Seconds = 0f }), inTurn.Select(p => p with { Seconds = 0f }));
        // The limit is about 0.042 seconds: an ending two frames off (0.033) passes, three frames
        // (0.05) fails.
        for (int i = 0; i < alone.Count; i++) Assert.InRange(inTurn[i].Seconds - alone[i].Seconds, -2.5f / 60f, 2.5f / 60f);
    }

    [Fact]
    public void AReportOnSeveralThreadsGivesThePlaysOfOneThreadInTheSameOrder()
    {
        var content = TestGame.ShippedContent;
        int[] seeds = [1, 2, 3];
        var told = new List<(LevelTrialResult Play, ReportProgress Progress)>();

        var oneThread = BalanceReport.Gather(content, [1, 2], seeds, fresh: true, jobs: 1);
        var threeThreads = BalanceReport.Gather(content, [1, 2], seeds, fresh: true, jobs: 3, played: (play, progress) => told.Add((play, progress)));

        Assert.Equal(oneThread.Select(Counts), threeThreads.Select(Counts));
        // Six fresh plays, each told once as it ended, counted up one by one out of a known six.
        Assert.Equal(6, told.Count);
        Assert.Equal([1, 2, 3, 4, 5, 6], told.Select(t => t.Progress.Done));
        Assert.All(told, t => Assert.Equal((6, true), (t.Progress.Expected, t.Progress.Exact)));
        Assert.Equal(TimeSpan.Zero, told[^1].Progress.Left);
    }

    private static LevelTrialResult Won(int level, int seed) => new(level, $"Level{level}", seed, TrialOutcome.Win, 1, 1f, 0, 0, 5f);

    [Fact]
    public void UnitsEndingInAnyOrderComeBackInTheirOwnOrder()
    {
        using var laterUnitsFirst = new CountdownEvent(3);
        var jobs = new ReportJobs([1, 1, 1, 1], exact: true, told: null);

        // Four jobs for four units let unit 0 block while the others finish. They signal only
        // after telling their play, so unit 0 tells last.
        var results = jobs.Run(4, (unit, tell) =>
        {
            // Unit 0 ends last: it waits for the other three.
            if (unit == 0) laterUnitsFirst.Wait(TimeSpan.FromSeconds(10));
            var play = Won(1, unit);
            tell(play);
            if (unit != 0) laterUnitsFirst.Signal();
            return [play];
        }, _ => 0);

        Assert.Equal([0, 1, 2, 3], results.Select(unit => unit.Single().Seed));
    }

    [Fact]
    public void TheFirstFailingUnitInOrderFailsTheReport()
    {
        var jobs = new ReportJobs([1, 1, 1], exact: true, told: null);

        // Units 1 and 2 both throw, in either order on three threads; the error of the lower unit
        // must win.
        var error = Assert.Throws<InvalidOperationException>(() => jobs.Run(3, (unit, _) =>
            unit == 0 ? [Won(1, unit)] : throw new InvalidOperationException($"unit {unit} broke"), _ => 0));

        Assert.Equal("unit 1 broke", error.Message);
    }

    private static (int, string, int, int, int, int) Counts(LevelBalance row) => (row.Level, row.Scene, row.Runs, row.Wins, row.MinKills, row.MinLeft);
}
