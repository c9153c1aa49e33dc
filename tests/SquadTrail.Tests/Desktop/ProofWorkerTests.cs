using System.Diagnostics;
using SquadTrail.Desktop;
using SquadTrail.Game;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Desktop;

/// <summary>The window's proofs played by the game's own executable in a child process, and what the game makes of a worker that misbehaves.</summary>
public class ProofWorkerTests
{
    private const int Level = 13;
    private static readonly TimeSpan Ample = TimeSpan.FromMinutes(1);
    private static readonly LevelStartQuiet NoHold = new(TimeSpan.Zero);

    private static ProcessStartInfo BuiltWorker() => ChildProofPlays.Command("dotnet", Path.Combine(AppContext.BaseDirectory, "SquadTrail.dll"));

    /// <summary>A stand-in worker: a shell script that reads the game's request as $REPLY.</summary>
    private static ProcessStartInfo ScriptWorker(string script, params string[] args)
    {
        var start = new ProcessStartInfo("sh");
        foreach (var arg in new[] { "-c", script, "sh" }.Concat(args)) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>The plays' results or failure, which must come: a proof never hangs on its worker.</summary>
    private static async Task<IReadOnlyList<LevelTrialResult>?> PlayWithin(ChildProofPlays plays, MadeScene made, params int[] seeds)
    {
        var playing = Task.Run(() => plays.Play(Level, made, seeds, NoHold, CancellationToken.None));
        Assert.Same(playing, await Task.WhenAny(playing, Task.Delay(Ample)));
        return await playing;
    }

    [Fact]
    public async Task TheWorkersPlaysAreThisProcesssPlays()
    {
        var made = ProvenLevels.Register(TestGame.ShippedContent, Level, 0);
        int[] seeds = [11, 12];
        using var child = new ChildProofPlays(BuiltWorker());

        // Side by side, to keep the test short.
        var here = Task.Run(() => new InProcessProofPlays(TestGame.ShippedContent, playsAtOnce: 2).Play(Level, made, seeds, NoHold, CancellationToken.None));
        var there = await PlayWithin(child, made, seeds);

        Assert.NotNull(there);
        Assert.Equal(await here, there);
    }

    [Fact]
    public async Task TheWorkerRefusesASceneItMakesDifferently()
    {
        var made = ProvenLevels.Register(TestGame.ShippedContent, Level, 0);
        using var child = new ChildProofPlays(BuiltWorker());

        var refused = await Assert.ThrowsAsync<ProofWorkerException>(() => PlayWithin(child, made with { Fingerprint = made.Fingerprint ^ 1 }, 11));

        Assert.Contains($"its text of that scene has the fingerprint {made.Fingerprint}, not {made.Fingerprint ^ 1}, so it is another build", refused.Message);
    }

    [Fact]
    public void TheWorkerEndsWhenTheGamesSideOfItsInputCloses()
    {
        var start = BuiltWorker();
        start.RedirectStandardInput = true;
        using var worker = Process.Start(start)!;

        // A level start's hold is a line it takes as well.
        worker.StandardInput.WriteLine("hold");
        worker.StandardInput.Close();

        Assert.True(worker.WaitForExit(Ample));
        Assert.Equal(0, worker.ExitCode);
    }

    /// <summary>Each line is refused for what is wrong with it; the game asked for level 13, variant 0, seed 5.</summary>
    [Theory]
    [InlineData("", "it starts with '', not 'played' or 'refused'")]
    [InlineData("won 13 0 5 0 12 40.5 3 2 80", "it starts with 'won'")]
    [InlineData("played 13 0 5", "it has 4 fields, not 10")]
    [InlineData("played 13 0 5 0 12 40.5 3 2 80 1", "it has 11 fields, not 10")]
    [InlineData("played 13 0 5 0 12 40.5 3 2", "it has 9 fields, not 10")]
    [InlineData("played 13 zero 5 0 12 40.5 3 2 80", "its variant 'zero' is not a whole number")]
    [InlineData("played 12 0 5 0 12 40.5 3 2 80", "its level 12 is outside 13 to")]
    [InlineData("played 13 0 5 3 12 40.5 3 2 80", "its outcome 3 is outside 0 to 2")]
    [InlineData("played 13 0 5 0 -1 40.5 3 2 80", "its kills -1 is outside 0 to")]
    [InlineData("played 13 0 5 0 12 NaN 3 2 80", "its seconds 'NaN' is not a finite number")]
    [InlineData("played 13 0 5 0 12 -2 3 2 80", "its seconds -2 is below 0")]
    [InlineData("played 13 0 5 0 12 40.5 3 2 full", "its health 'full' is not a finite number")]
    [InlineData("played 13 0 6 0 12 40.5 3 2 80", "answered level 13 variant 0 seed 6, which no proof under way had asked of it")]
    [InlineData("refused 13 0 5 77", "the proof worker refused level 13 variant 0: its text of that scene has the fingerprint 77, not 1234")]
    public async Task ABadReplyFailsTheProofAndSaysWhatIsWrong(string reply, string expected)
    {
        using var child = new ChildProofPlays(ScriptWorker("read REPLY; printf '%s\\n' \"$1\"; cat > /dev/null", reply));

        var failure = await Assert.ThrowsAsync<ProofWorkerException>(() => PlayWithin(child, new MadeScene("Endless13v0", 0, 1234), 5));

        Assert.Contains(expected, failure.Message);
    }

    /// <summary>A worker that dies fails the proof under way, with what it said; the next proof gets a new worker.</summary>
    [Fact]
    public async Task AWorkerThatDiesFailsTheProofAndTheNextProofStartsAnother()
    {
        using var child = new ChildProofPlays(ScriptWorker("read REPLY; echo \"$$ cannot go on\" >&2; exit 3"));
        var made = new MadeScene("Endless13v0", 0, 1234);

        var first = await Assert.ThrowsAsync<ProofWorkerException>(() => PlayWithin(child, made, 5));
        var second = await Assert.ThrowsAsync<ProofWorkerException>(() => PlayWithin(child, made, 5));

        Assert.Contains("exited with code 3 with 1 play under way; it said: ", first.Message);
        Assert.Contains("cannot go on", first.Message);
        Assert.NotEqual(first.Message, second.Message);
    }
}
