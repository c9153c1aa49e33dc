/*
 * Runs the repository's own WeaponRange scene rather than one written for the test. One test looks
 * at bullets, sparks and sounds after a few seconds of firing, the other at memory allocated once
 * firing is steady.
 */
using SquadTrail.Game;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Combat;

public class WeaponRangeSceneTests
{
    [Fact]
    public void TheRangeFiresEveryWeaponIntoTheWallWhichLeavesSparksAndKeepsThePoolSmall()
    {
        var audio = new RecordingAudio();
        using var game = new TestGame(contentFolder: TestGame.RepositoryContentFolder, audio: audio);
        game.LoadScene("WeaponRange");
        game.StepSeconds(3f);

        var engine = game.Engine;
        var bullets = engine.RootObjects.Where(o => o.GetComponent<Bullet>() is not null).ToList();
        // Inactive bullets are left out here, but the count below includes them, so it measures
        // the pool as well as the shots in flight.
        Assert.All(bullets.Where(b => b.ActiveSelf), b => Assert.True(b.Transform.Position.Z < 9.5f, $"{b.Name} is past the wall"));
        Assert.True(bullets.Count < 40, $"{bullets.Count} bullet copies for a few shots in flight");
        Assert.Contains(engine.RootObjects, o => o.ActiveSelf && o.Name.StartsWith("HitSparks", StringComparison.Ordinal));
        foreach (var kind in WeaponRange.ShippedKinds)
        {
            // Semi is expected to be heard as an enemy's shot. The other prefixes end in a dot, so
            // any variant of that gun matches.
            string clip = kind == "Semi" ? $"EnemyShot.{kind}" : $"Shot.{kind}.";
            Assert.Contains(audio.Played, played => played.StartsWith(clip, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void SteadyFiringAllocatesNothing()
    {
        using var game = new TestGame(contentFolder: TestGame.RepositoryContentFolder);
        game.LoadScene("WeaponRange");
        // Warm: every pooled bullet, flash and spark has been made and reused at least once.
        game.StepSeconds(4f);

        // Measured only after the warm-up, since filling the pools allocates.
        SteadyAllocation.AssertNone(() => game.StepSeconds(2f), "2 s of steady firing");
    }
}
