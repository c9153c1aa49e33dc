/*
 * Checks the clips of SoundBank.Default without running a game: first their samples, lengths and
 * names, then their registration in an AudioClips under those names.
 */
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Combat;

public class SoundBankTests
{
    [Fact]
    public void EveryGunHasDistinctShotVariantsAnEnemyShotAndAPickUpAllInRange()
    {
        var bank = SoundBank.Default;
        // Shared by all the voices, so a name may not repeat anywhere in the bank, not just within
        // one gun.
        var names = new HashSet<string>();
        foreach (var kind in SoundBank.Voices)
        {
            var variants = Enumerable.Range(0, SoundBank.ShotVariants).Select(v => bank.Shot(kind, v)).ToList();
            // The sum of absolute samples serves as a fingerprint: identical clips would give
            // equal sums and lower the distinct count.
            Assert.Equal(SoundBank.ShotVariants, variants.Select(c => c.Samples.Sum(MathF.Abs)).Distinct().Count());
            // Variant numbers wrap around, so one full round past variant 1 gives the very same
            // clip.
            Assert.Same(variants[1], bank.Shot(kind, 1 + SoundBank.ShotVariants));
            Assert.NotSame(bank.EnemyShot(kind), variants[0]);
            foreach (var clip in variants.Append(bank.EnemyShot(kind)).Append(bank.PickUp(kind)))
            {
                Assert.True(names.Add(clip.Name), $"{clip.Name} appears twice");
                Assert.InRange(clip.Duration, 0.05f, 1f);
                Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
                Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f, $"{clip.Name} is nearly silent");
            }
        }
        Assert.True(bank.Shot("Shotgun", 0).Duration > bank.Shot("Auto", 0).Duration);
    }

    [Theory]
    [InlineData("Shot.Pistol.0", "Shot", "Pistol", 0)]
    [InlineData("Shot.Auto.2", "Shot", "Auto", 2)]
    [InlineData("EnemyShot.Semi", "EnemyShot", "Semi", 0)]
    [InlineData("PickUp.Shotgun", "PickUp", "Shotgun", 0)]
    public void EveryClipIsRegisteredUnderItsName(string name, string family, string kind, int variant)
    {
        var clips = new AudioClips();
        SoundBank.Default.RegisterWith(clips);
        var bank = SoundBank.Default;
        // Enemy shots and pick-ups have a single clip per gun, so their rows carry a variant of 0
        // that is not used.
        var expected = family switch
        {
            "EnemyShot" => bank.EnemyShot(kind),
            "PickUp" => bank.PickUp(kind),
            _ => bank.Shot(kind, variant),
        };

        Assert.True(clips.TryGet(name, out var clip));
        Assert.Same(expected, clip);
        // The 2 stands for the enemy shot and the pick-up: with three shot variants, a voice would
        // register five clips.
        Assert.Equal(SoundBank.Voices.Count() * (SoundBank.ShotVariants + 2), clips.All.Count);
    }
}
