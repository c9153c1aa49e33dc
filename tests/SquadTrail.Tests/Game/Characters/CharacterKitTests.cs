/*
 * Tests the parts characters share: health with its bar, the effects of a bullet hit, and the
 * heading towards a point. The health tests work on a small fixture that wires a bar to a
 * character. The bullet tests give a probe character and two effect templates one shared event
 * list, so the order of damage and spawns can be read from it. Each test builds its own game and
 * disposes it.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Characters;

/// <summary>A character made of nothing but the kit, which notes each hit it takes.</summary>
internal sealed class ProbeCharacter : Character
{
    public ProbeCharacter() : base(Vector3.Zero) { }

    public List<string> Events { get; } = new();

    /// <summary>
    /// Only notes the hit and changes no health, so the list shows exactly which calls arrived and
    /// in what order.
    /// </summary>
    public override void GetDamage(float damage) => Events.Add($"damage {damage}");
}

/// <summary>Notes each spawn of its copies with the character it is an effect of.</summary>
internal sealed class SpawnNote : Behaviour
{
    /// <summary>
    /// Set on the template before anything is spawned; OnSpawn runs on the pooled copy and relies
    /// on the copy having the same listener and label.
    /// </summary>
    [Configured] public ProbeCharacter? Listener;
    [Configured] public string Label = "";

    protected internal override void OnSpawn() => Listener!.Events.Add(Label);
}

public class CharacterKitTests
{
    private static readonly Vector3 BarOffset = new(0f, 2f, 0f);

    private sealed class Bar : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so Game and Health already exist here. The
        /// canvas starts as a child of the character so that a test can see Begin detach it.
        /// </summary>
        public Bar()
        {
            Character = Game.Create("Character").Transform;
            Canvas = Game.Create("Canvas").Transform;
            Canvas.SetParent(Character);
            Filler = Game.Add<UIImage>("Fill");
            Health.Begin(5f, Canvas, Filler);
        }

        public TestGame Game { get; } = new();
        public CharacterHealth Health { get; } = new(BarOffset);
        public Transform Character { get; }
        public Transform Canvas { get; }
        public UIImage Filler { get; }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With 5 health, a hit of 2 leaves 3 and a fill of 3/5 = 0.6. A hit of 7 leaves -2: the health
    /// is not held at zero, but the fill is.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 0.6f, false)]
    [InlineData(5f, 0f, 0f, true)]
    [InlineData(7f, -2f, 0f, true)]
    public void AHitTakesHealthAndShowsTheFractionLeftAndTheBarGoesAtZero(float damage, float left, float fill, bool dead)
    {
        using var bar = new Bar();
        Assert.Null(bar.Canvas.Parent);
        Assert.Equal(1f, bar.Filler.FillAmount);

        Assert.Equal(dead, bar.Health.Lose(damage));

        Assert.Equal(left, bar.Health.Current);
        Assert.Equal(dead, bar.Health.IsDead);
        Assert.Equal(fill, bar.Filler.FillAmount, 4);
        Assert.Equal(!dead, bar.Canvas.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheBarFollowsItsCharacterWhileItLives()
    {
        using var bar = new Bar();
        bar.Character.Position = new Vector3(3f, 0f, 4f);
        bar.Health.FollowBar(bar.Character);
        Assert.Equal(new Vector3(3f, 2f, 4f), bar.Canvas.Position);

        // This hit takes all 5 health, so the next FollowBar leaves the canvas where it last was
        // although the character has moved on.
        bar.Health.Lose(5f);
        bar.Character.Position = new Vector3(9f, 0f, 9f);
        bar.Health.FollowBar(bar.Character);
        Assert.Equal(new Vector3(3f, 2f, 4f), bar.Canvas.Position);
    }

    [Fact]
    public void HealingAddsUpToFullHealthAndNoFurther()
    {
        using var bar = new Bar();
        bar.Health.Lose(4f);
        // 5 - 4 + 2.5 = 3.5, a fill of 0.7; the second heal would reach 6 and is held at 5.
        bar.Health.Heal(2.5f);
        Assert.Equal(3.5f, bar.Health.Current);
        Assert.Equal(0.7f, bar.Filler.FillAmount, 4);
        bar.Health.Heal(2.5f);
        Assert.Equal(5f, bar.Health.Current);
    }

    [Fact]
    public void HealthReadsZeroUntilTheCharacterHasSetIt()
    {
        // Begin is not called here, so a character counts as dead until its health has been set.
        var health = new CharacterHealth(BarOffset);
        Assert.Equal(0f, health.Current);
        Assert.True(health.IsDead);
    }

    [Fact]
    public void ABulletHurtsFirstThenShowsItsEffectsAndGoesBackAndIsSpentAtItsFirstContact()
    {
        using var game = new TestGame();
        var target = game.Add<ProbeCharacter>("Target");
        var sparks = Effect(game, target, "sparks");
        var blood = Effect(game, target, "blood");
        var bullet = Shot(game, damage: 2f);
        var effects = new HitEffects(sparks, 1f, blood, 3f);

        effects.TakeBullet(bullet, target);
        Assert.Equal(["damage 2", "sparks", "blood"], target.Events);
        Assert.False(bullet.ActiveSelf);

        // The first contact made the bullet inactive, so the same bullet again adds no damage and
        // no effects: the count stays 3.
        effects.TakeBullet(bullet, target);
        Assert.Equal(3, target.Events.Count);
    }

    [Fact]
    public void TheEffectsGoBackToThePoolAfterTheirOwnTimes()
    {
        using var game = new TestGame { FrameDelta = 0.1f };
        var target = game.Add<ProbeCharacter>("Target");
        var sparks = Effect(game, target, "sparks");
        var blood = Effect(game, target, "blood");
        var bullet = Shot(game, damage: 1f);

        new HitEffects(sparks, 1f, blood, 3f).TakeBullet(bullet, target);
        // After 1.5 seconds the sparks' 1 second is over and the blood's 3 are not; 2 more make
        // 3.5. The half-second margins keep the result clear of rounding in the 0.1 second steps.
        game.StepSeconds(1.5f);
        Assert.Equal((1, 0), (game.Engine.Pool.FreeCount(sparks), game.Engine.Pool.FreeCount(blood)));
        game.StepSeconds(2f);
        Assert.Equal(1, game.Engine.Pool.FreeCount(blood));
    }

    /// <summary>A bullet as a weapon fires it: a pooled copy.</summary>
    private static GameObject Shot(TestGame game, float damage)
    {
        // The damage is set on the spawned copy, not on the template, and the copy comes from the
        // pool because a hit sends it back there.
        var template = game.Engine.CreateTemplate("Bullet");
        template.AddComponent<Bullet>();
        var bullet = game.Engine.Pool.Spawn(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        bullet.GetComponent<Bullet>()!.Damage = damage;
        return bullet;
    }

    /// <summary>
    /// Returns the template itself, which is what HitEffects spawns from and what the pool counts
    /// its free copies by.
    /// </summary>
    private static GameObject Effect(TestGame game, ProbeCharacter listener, string label)
    {
        var template = game.Engine.CreateTemplate(label);
        var note = template.AddComponent<SpawnNote>();
        note.Listener = listener;
        note.Label = label;
        return template;
    }

    /// <summary>A looker at the origin with a yaw of 30; a point on it has no direction, and gives its own angles.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, -4f, 0f, 180f, 0f)]
    [InlineData(-2f, 0f, 2f, 0f, 315f, 0f)]
    [InlineData(0f, 1f, 1f, 315f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 30f, 0f)]
    public void AHeadingFacesThePointWithoutTurningTheTransform(float x, float y, float z, float pitch, float yaw, float roll)
    {
        using var game = new TestGame();
        var looker = game.Create("Looker").Transform;
        looker.EulerAnglesDegrees = new Vector3(0f, 30f, 0f);
        var rotation = looker.Rotation;
        // Read after the yaw is set, so that only a change made by Towards itself would show.
        int version = looker.PoseVersion;

        // Yaw runs from +Z towards +X: (1, 0, 0) gives 90 and (-2, 0, 2) gives 315. Looking up is
        // a negative pitch, so (0, 1, 1) gives -45, written as 315.
        var heading = Heading.Towards(looker, new Vector3(x, y, z));

        Assert.Equal((pitch, yaw, roll), (Wrapped(heading.X), Wrapped(heading.Y), Wrapped(heading.Z)), new AnglesWithin(1e-3f));
        Assert.True(looker.PoseUnchangedSince(version));
        Assert.Equal(rotation, looker.Rotation);
    }

    // 359.9999 and 0 are the same heading.
    private static float Wrapped(float degrees) => degrees > 359.99f ? degrees - 360f : degrees;

    private sealed class AnglesWithin(float tolerance) : IEqualityComparer<(float, float, float)>
    {
        /// <summary>
        /// Compares plain differences and knows nothing of full turns, so angles must go through
        /// Wrapped first: 359.9999 becomes about -0.0001, within 0.001 of 0.
        /// </summary>
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance && MathF.Abs(a.Item3 - b.Item3) <= tolerance;

        /// <summary>
        /// Angles within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode((float, float, float) angles) => 0;
    }
}
