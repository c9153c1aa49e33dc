using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Endless;

public class MadeLevelTests
{
    [Theory]
    [InlineData(13, 0)]
    [InlineData(27, 2)]
    [InlineData(60, 5)]
    public void TheSameNumberAndVariantGiveTheSameFileAndOthersDiffer(int level, int variant)
    {
        var text = LevelGenerator.Generate(level, variant);

        Assert.Equal(text, LevelGenerator.Generate(level, variant));
        Assert.NotEqual(text, LevelGenerator.Generate(level + 1, variant));
        Assert.NotEqual(text, LevelGenerator.Generate(level, variant + 1));
    }

    [Fact]
    public void WithoutNewLevelsLevelThirteenPlaysLevelOneAgain()
    {
        var play = LevelTrial.Play(TestGame.ShippedContent, 13, seed: 1);

        Assert.Equal("Level1", play.Scene);
    }

    /// <summary>A made scene ready for level 13 plays only while the host's switch is on; off, level 13 is Level1 as always.</summary>
    [Theory]
    [InlineData(false, "Level1")]
    [InlineData(true, "Endless13v0")]
    public void TheMadeSceneIsPlayedOnlyWithNewLevelsOn(bool newLevels, string expected)
    {
        using var game = TestGame.WithRepositoryContent();
        game.Library.AddSceneText("Endless13v0", LevelGenerator.Generate(13, 0));
        game.Settings.SetInt(GlobalGameManager.LevelKey, 13);
        game.Engine.Host.NewLevelsAfterLast = newLevels;
        game.LoadScene("Boot");
        game.Instance<GlobalGameManager>()!.MadeLevels = new OneMadeLevel(13, "Endless13v0");

        game.Step(3);

        Assert.Equal(expected, game.Engine.Scenes.ActiveSceneName);
        Assert.Null(game.Instance<GlobalGameManager>()!.LevelNotice);
    }

    [Fact]
    public void ALateProofPlaysTheListsLevelAndSaysSo()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Settings.SetInt(GlobalGameManager.LevelKey, 14);
        game.Engine.Host.NewLevelsAfterLast = true;
        game.LoadScene("Boot");
        game.Instance<GlobalGameManager>()!.MadeLevels = new OneMadeLevel(13, "Endless13v0");

        game.Step(3);

        Assert.Equal("Level2", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal("Level2 again", game.Instance<GlobalGameManager>()!.LevelNotice);
    }

    /// <summary>Early, late and past the ceiling: each layout passes the scene checks and plays to a result (later ones may be lost: their proof picks a variant).</summary>
    [Theory]
    [InlineData(13)]
    [InlineData(30)]
    [InlineData(55)]
    public void AGeneratedLevelLoadsThroughTheSceneChecksAndIsPlayedToAnEnd(int level)
    {
        var content = TestGame.ShippedContent;
        var scene = ProvenLevels.Register(content, level, 0).Name;

        var play = ProvenLevels.Play(content, level, scene, seed: 1);

        Assert.NotNull(play);
        Assert.Equal((level, scene), (play.Value.Level, play.Value.Scene));
        Assert.NotEqual(TrialOutcome.Stuck, play.Value.Outcome);
        Assert.True(play.Value.Kills > 0, $"{play}");
    }

    /// <summary>Harder with the number: more enemy health in all up to the ceiling, then no more.</summary>
    [Fact]
    public void EnemiesGetTougherWithTheLevelUpToACeiling()
    {
        static double Toughness(int level) => Enumerable.Range(0, 6).Average(variant =>
            System.Text.RegularExpressions.Regex.Matches(LevelGenerator.Generate(level, variant), "\"_startHealth\": (\\d+)").Sum(match => int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)));

        double[] rising = [Toughness(13), Toughness(22), Toughness(31), Toughness(40)];

        Assert.Equal(rising.Order(), rising);
        Assert.True(rising[^1] > 1.3 * rising[0], string.Join(", ", rising));
        // Past the ceiling the levels differ in layout, not in how hard they are.
        Assert.InRange(Toughness(90) / Toughness(70), 0.85, 1.15);
    }

    /// <summary>
    /// Squads grow a little with every level, not by a whole soldier in every squad at once where the
    /// pressure crosses a whole count (the jumps in the win rate the balance report showed).
    /// </summary>
    [Fact]
    public void SquadsGrowLittleByLittleWithTheLevel()
    {
        static double SoldiersPerSquad(int level) => Enumerable.Range(0, 8).Average(variant =>
        {
            var text = LevelGenerator.Generate(level, variant);
            int squads = Count(text, "\"template\": \"EnemyLeader\"") + Count(text, "\"template\": \"EnemyBoss\"");
            return Count(text, "\"template\": \"EnemySoldier\"") / (double)squads;
        });

        var sizes = Enumerable.Range(13, 28).Select(SoldiersPerSquad).ToArray();

        Assert.True(sizes[^1] - sizes[0] > 1.0, string.Join(", ", sizes));
        for (int i = 1; i < sizes.Length; i++) Assert.True(Math.Abs(sizes[i] - sizes[i - 1]) < 0.3, $"level {13 + i}: {string.Join(", ", sizes)}");
    }

    private static int Count(string text, string what) => System.Text.RegularExpressions.Regex.Count(text, System.Text.RegularExpressions.Regex.Escape(what));

    /// <summary>
    /// The share of levels served a layout some proof play lost rises evenly from none at level 13
    /// to nine in ten at 40 and stays there; each band of seven levels holds about its share, not a
    /// run of hard levels in one place.
    /// </summary>
    [Theory]
    [InlineData(13, 19, 0.1)]
    [InlineData(20, 26, 0.33)]
    [InlineData(27, 33, 0.57)]
    [InlineData(34, 40, 0.8)]
    [InlineData(41, 240, 0.9)]
    public void TheShareOfLevelsServedHardRisesEvenlyToNineInTen(int first, int last, double share)
    {
        int levels = last - first + 1;
        int hard = Enumerable.Range(first, levels).Count(ProvenLevels.ServedHard);

        Assert.InRange(hard, share * levels - 1.5, share * levels + 1.5);
        Assert.False(ProvenLevels.ServedHard(13));
    }

    [Fact]
    public void TheVariantServedIsStoredAndARestartServesItWithoutANewProof()
    {
        var settings = new MemorySettingsStore();
        string served;
        using (var proofs = new ProvenLevels(TestGame.ShippedContent, settings, _ => { }))
        {
            var made = proofs.WaitFor(14);
            Assert.NotNull(made);
            served = proofs.SceneFor(14)!;
            Assert.Equal(LevelGenerator.SceneName(14, made.Value.Variant), served);
        }
        Assert.Equal(14, settings.GetInt(ProvenLevels.LevelKey));

        // A new run over the same store: the scene is there at once, before any proof could end.
        using var restarted = new ProvenLevels(TestGame.ShippedContent, settings, _ => { });
        Assert.Equal(served, restarted.SceneFor(14));
    }

    /// <summary>A headless automatic run waits at the level start for the proof it would otherwise overtake, and serves and stores it as a window would.</summary>
    [Fact]
    public void WaitingForProofsServesTheProvenLayoutAtOnce()
    {
        var settings = new MemorySettingsStore();
        var served = new List<(int, int, int)>();
        using var proofs = new ProvenLevels(TestGame.ShippedContent, settings, _ => { }) { WaitForProofs = true };
        proofs.Served = (level, made) => served.Add((level, made.Variant, made.Fingerprint));

        var scene = proofs.SceneFor(15);

        int variant = settings.GetInt(ProvenLevels.VariantKey);
        Assert.Equal((15, variant, SceneFingerprint.Of(LevelGenerator.Generate(15, variant))), Assert.Single(served));
        Assert.Equal(served[0].Item3, settings.GetInt(ProvenLevels.FingerprintKey));
        Assert.Equal(LevelGenerator.SceneName(15, settings.GetInt(ProvenLevels.VariantKey)), scene);
    }

    /// <summary>
    /// A stored variant is served at once only when this build makes the text it was proven with; one
    /// out of range, stored before fingerprints were, or made differently now is another, unproven
    /// level, so it is proven again. The progress itself (level, money) is kept whatever the case.
    /// </summary>
    [Theory]
    [InlineData(1, 0, null)]
    [InlineData(1, null, "has no MadeFingerprint (stored by an earlier build)")]
    [InlineData(1, 1, "makes its stored variant 1 differently")]
    [InlineData(-3, 0, "the stored MadeVariant -3 is not a variant")]
    public void AStoredVariantIsServedOnlyWhileThisBuildMakesTheTextItWasProvenWith(int variant, int? fingerprintOffset, string? provenAgainBecause)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(GlobalGameManager.LevelKey, 20);
        settings.SetInt("Money", 345);
        settings.SetInt(ProvenLevels.LevelKey, 20);
        settings.SetInt(ProvenLevels.VariantKey, variant);
        if (fingerprintOffset is int offset) settings.SetInt(ProvenLevels.FingerprintKey, unchecked(SceneFingerprint.Of(LevelGenerator.Generate(20, Math.Max(0, variant))) + offset));
        var lines = new List<string>();
        using var proofs = new ProvenLevels(TestGame.ShippedContent, settings, lines.Add);

        var scene = proofs.SceneFor(20);

        Assert.Equal((20, 345), (settings.GetInt(GlobalGameManager.LevelKey), settings.GetInt("Money")));
        if (provenAgainBecause is null)
        {
            Assert.Equal(LevelGenerator.SceneName(20, variant), scene);
            Assert.Empty(lines);
            return;
        }
        // Not ready at once: its proof has only started.
        Assert.Null(scene);
        Assert.Contains(lines, line => line.Contains(provenAgainBecause, StringComparison.Ordinal) && line.StartsWith("Level 20:", StringComparison.Ordinal));
        Assert.NotEqual(20, settings.GetInt(ProvenLevels.LevelKey));
    }

    /// <summary>One fingerprint per text, the same every time: a changed character changes it.</summary>
    [Fact]
    public void TheFingerprintFollowsTheTextAlone()
    {
        var text = LevelGenerator.Generate(13, 0);
        var changed = text.Replace("\"_startHealth\": 1", "\"_startHealth\": 2", StringComparison.Ordinal);

        Assert.NotEqual(text, changed);
        Assert.Equal(SceneFingerprint.Of(text), SceneFingerprint.Of(string.Concat(text.AsSpan(0, 10), text.AsSpan(10))));
        Assert.NotEqual(SceneFingerprint.Of(text), SceneFingerprint.Of(changed));
        // FNV-1a over the UTF-16 bytes of "ab": the hash is kept in progress and recordings, so it may not change with the runtime.
        Assert.Equal(unchecked((int)0x81977B96u), SceneFingerprint.Of("ab"));
    }

    [Fact]
    public void AReportWithNewLevelsPlaysTheProvenLayoutPastTheList()
    {
        var content = TestGame.ShippedContent;
        using var proofs = new ProvenLevels(content, new MemorySettingsStore(), _ => { });

        var rows = BalanceReport.Gather(content, [13], [1], fresh: true, madeLevels: new WaitedProvenLevels(content, proofs));

        Assert.Equal(LevelGenerator.SceneName(13, proofs.WaitFor(13)!.Value.Variant), Assert.Single(rows).Scene);
    }

    [Fact]
    public void MadeSceneTextNeverHidesAShippedSceneNorChangesOnceGiven()
    {
        var content = TestGame.ShippedContent;
        var name = LevelGenerator.SceneName(99, 0);
        content.Scenes.AddSceneText(name, LevelGenerator.Generate(99, 0));

        Assert.True(content.Scenes.HasScene(name));
        Assert.Throws<ArgumentException>(() => content.Scenes.AddSceneText("Level1", LevelGenerator.Generate(99, 0)));
        Assert.Throws<ArgumentException>(() => content.Scenes.AddSceneText(name, LevelGenerator.Generate(99, 1)));
    }
}
