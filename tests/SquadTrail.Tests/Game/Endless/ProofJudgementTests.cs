using System.Collections.Concurrent;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Endless;

/// <summary>What a proof makes of its plays, with the plays scripted: which variant is served, and how many plays each one costs.</summary>
public class ProofJudgementTests
{
    /// <summary>Each variant's plays as a script, W a win within the limits and L a loss, in the order of the proof's seeds.</summary>
    private sealed class ScriptedPlays(int level, string[] scripts) : IProofPlays
    {
        public ConcurrentDictionary<int, int> Asked { get; } = new();

        public IReadOnlyList<LevelTrialResult>? Play(int playedLevel, MadeScene made, IReadOnlyList<int> seeds, LevelStartQuiet quiet, CancellationToken stop)
        {
            Assert.Equal(level, playedLevel);
            Asked.AddOrUpdate(made.Variant, seeds.Count, (_, before) => before + seeds.Count);
            return seeds.Select(seed =>
            {
                int play = Enumerable.Range(0, ProvenLevels.ProofPlays).Single(i => ProvenLevels.ProofSeed(level, made.Variant, i) == seed);
                bool won = scripts[Math.Min(made.Variant, scripts.Length - 1)][play] == 'W';
                return new LevelTrialResult(level, made.Name, seed, won ? TrialOutcome.Win : TrialOutcome.Lose, 10, 60f, 8, won ? 5 : 0, won ? 5f : 0f);
            }).ToArray();
        }
    }

    private const string Perfect = "WWWWWWWWWWWW";

    /// <summary>
    /// Level 13 is served a layout won in every play, level 40 (among the nine in ten served hard
    /// there) one lost in a play or two; a layout that has lost three plays, or, once another kind's
    /// layout is held, one lost in a play at a level served perfect, plays no more than its round of four.
    /// The last script stands for every variant after it.
    /// </summary>
    [Theory]
    [InlineData(13, "LLLWWWWWWWWW " + Perfect, 1, "4 12")]
    [InlineData(13, "WWWWWWWWWWWL LWWWWWWWWWWW WWWWWWWLWWWW " + Perfect, 3, "12 4 8 12")]
    [InlineData(13, "WWWWWLWWWWLW LLLLLLLLLLLL", 0, "12 4 4 4 4 4 4 4 4 4 4 4")]
    [InlineData(40, Perfect + " WWWWWLWWWLWW", 1, "12 12")]
    [InlineData(40, "WWWWLLWLWWWW WWWWWWWWWWLL", 1, "8 12")]
    [InlineData(40, Perfect, 0, "12 12 12 12 12 12 12 12 12 12 12 12")]
    [InlineData(40, "LLLLLLLLLLLL", -1, "4 4 4 4 4 4 4 4 4 4 4 4")]
    public void TheProofServesTheFirstLayoutOfItsLevelsKindAndPlaysNoMoreThanItNeeds(int level, string scripts, int served, string playsAsked)
    {
        Assert.Equal(level == 40, ProvenLevels.ServedHard(level));
        var plays = new ScriptedPlays(level, scripts.Split(' '));
        using var proofs = new ProvenLevels(TestGame.ShippedContent, new MemorySettingsStore(), _ => { }) { Plays = plays };

        var made = proofs.WaitFor(level);

        Assert.Equal(served, made?.Variant ?? -1);
        Assert.Equal(playsAsked, string.Join(' ', plays.Asked.OrderBy(pair => pair.Key).Select(pair => pair.Value)));
    }

    /// <summary>Plays that last until they are stopped.</summary>
    private sealed class EndlessPlays : IProofPlays
    {
        public IReadOnlyList<LevelTrialResult>? Play(int level, MadeScene made, IReadOnlyList<int> seeds, LevelStartQuiet quiet, CancellationToken stop)
        {
            stop.WaitHandle.WaitOne();
            return null;
        }
    }

    /// <summary>One player's session stops the proofs of the levels behind the one being prepared; a report's chains keep them all.</summary>
    [Theory]
    [InlineData(true, "14 15")]
    [InlineData(false, "")]
    public void PreparingALaterLevelStopsTheProofsOfTheLevelsBeforeItInOnePlayersSession(bool dropsPassed, string stopped)
    {
        var lines = new ConcurrentQueue<string>();
        using var proofs = new ProvenLevels(TestGame.ShippedContent, new MemorySettingsStore(), lines.Enqueue) { Plays = new EndlessPlays(), DropsPassedProofs = dropsPassed };

        proofs.Prepare(14);
        proofs.Prepare(16);

        var said = lines.Where(line => line.EndsWith("its proof is stopped; the level started without it.", StringComparison.Ordinal)).Select(line => line.Split(':')[0]).Order();
        Assert.Equal(stopped, string.Join(' ', said.Select(level => level.Replace("Level ", "", StringComparison.Ordinal))));
        if (dropsPassed) Assert.Null(proofs.WaitFor(14));
    }
}
