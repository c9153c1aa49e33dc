/*
 * Checks what a pooled copy's components experience: when the creation, spawn and despawn hooks
 * run, and that a reused copy starts from the template's state again. TestBullet changes its own
 * scale, counters and child animator while it flies, so leftovers from an earlier use become
 * visible. BulletTemplate builds the object the first two tests spawn, and the reuse test
 * condenses each round into a Use record that it compares with the first round's. The last test
 * uses SelfDestroyer, whose despawn hook destroys the object that is being returned.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

public sealed class PoolHookTests
{
    /// <summary>Flies forward, counts what it went through and wears down as it flies, like a bullet.</summary>
    public sealed class TestBullet : Behaviour
    {
        public float Speed = 10f;

        public List<string> Journal = new();
        public float Travelled;
        public int Hits;
        public Vector3 PositionAtSpawn;
        public bool ActiveAtDespawn;

        protected internal override void OnCreate() => Journal.Add("create");

        /// <summary>
        /// Resets just the two counters. The scale, the animator flag and the particles are left
        /// alone here, so the reuse test passes only if the pool restores them. The position read
        /// here is right only if the pose is set before the hook runs.
        /// </summary>
        protected internal override void OnSpawn()
        {
            Journal.Add("spawn");
            Travelled = 0f;
            Hits = 0;
            PositionAtSpawn = Transform.Position;
        }

        protected internal override void OnDespawn()
        {
            Journal.Add("despawn");
            // Recorded inside the hook because the copy is inactive once Despawn returns; the test
            // expects the hook to run while it is still active.
            ActiveAtDespawn = GameObject.ActiveInHierarchy;
        }

        protected internal override void OnFrame()
        {
            float step = Speed * Time.DeltaTime;
            Transform.Position += Transform.Forward * step;
            Travelled += step;
            Hits++;
            // Wears down, and marks its trail, so a reuse that kept either would show it.
            Transform.LocalScale *= 0.9f;
            GetComponentInChildren<Animator>()!.SetBool("Hit", true);
        }
    }

    /// <summary>
    /// Builds a scaled bullet with a child trail. The burst of 5 particles outlives the three
    /// frames a use lasts, so a burst added to leftovers from the previous use would give 10
    /// instead of 5.
    /// </summary>
    private static GameObject BulletTemplate(Engine engine)
    {
        var template = engine.CreateTemplate("Bullet");
        template.Transform.LocalScale = new Vector3(0.5f);
        template.AddComponent<TestBullet>();
        var trail = engine.CreateTemplate("Trail", template.Transform);
        var effect = trail.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = true;
        effect.BurstCount = 5;
        effect.Lifetime = 10f;
        trail.AddComponent<Animator>().DefaultState = "Fly";
        return template;
    }

    /// <summary>What a use of the copy looks like after three frames, measured from where it was spawned.</summary>
    private readonly record struct Use(
        Vector3 Moved, float Travelled, int Hits, Vector3 LocalScaleAtSpawn, bool ParentAsAsked,
        int Particles, string? State, bool HitFlagAtSpawn, string Hooks);

    /// <summary>
    /// Spawns and despawns one copy four times, alternating between no parent and the gun. The
    /// parameter picks which comes first, so the reference use is taken once with a parent and once
    /// without.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReusedCopyComesBackAsNewEveryTime(bool firstUnderAParent)
    {
        using var game = new TestGame();
        var template = BulletTemplate(game.Engine);
        var gun = game.Create("Gun").Transform;
        // The gun is moved, turned and scaled, so a world pose mistaken for a local one would put
        // the copy in the wrong place.
        gun.Position = new Vector3(2, 1, 0);
        gun.EulerAnglesDegrees = new Vector3(0, 45, 0);
        gun.LocalScale = new Vector3(2f);

        GameObject? first = null;
        var uses = new List<Use>();
        for (int round = 0; round < 4; round++)
        {
            // With false the rounds go unparented, parented, unparented, parented; with true the
            // order is reversed.
            bool underParent = (round % 2 == 0) == firstUnderAParent;
            var at = new Vector3(round * 3f, 0.5f, -round);
            var facing = Quaternion.CreateFromAxisAngle(WorldAxes.Up, round * 0.7f);
            var copy = game.Engine.Pool.Spawn(template, at, facing, underParent ? gun : null);
            first ??= copy;
            // The copy goes back at the end of each round, so the next spawn finds exactly one
            // free and must return that same object.
            Assert.Same(first, copy);
            var bullet = copy.GetComponent<TestBullet>()!;
            var trail = copy.Transform.Find("Trail")!;
            var animator = trail.GameObject.GetComponent<Animator>()!;
            Assert.True(Vector3.Distance(at, bullet.PositionAtSpawn) < 1e-4f, $"spawned at {bullet.PositionAtSpawn}, asked for {at}");
            Assert.True(Quaternion.Dot(facing, copy.Transform.Rotation) > 0.9999f);
            // Read before stepping, because three frames shrink it from 0.5 to about 0.3645 (0.5 ×
            // 0.9³).
            var scaleAtSpawn = copy.Transform.LocalScale;
            bool hitAtSpawn = animator.GetBool("Hit");
            bullet.Journal.Clear();

            game.Step(3);

            uses.Add(new Use(copy.Transform.Position - at, bullet.Travelled, bullet.Hits, scaleAtSpawn,
                copy.Transform.Parent == (underParent ? gun : null), trail.GameObject.GetComponent<ParticleEffect>()!.ParticleCount,
                animator.CurrentState, hitAtSpawn, string.Join(",", bullet.Journal)));
            game.Engine.Pool.Despawn(copy);
            Assert.True(bullet.ActiveAtDespawn);
            Assert.False(copy.ActiveSelf);
            // Despawning must also detach the copy from the gun, or it would stay tied to a parent
            // it no longer serves.
            Assert.Null(copy.Transform.Parent);
        }

        // The first use was of a new copy; the later ones, of the same copy reused, look just like it
        // (only its heading differs, and with it the direction it moved).
        var expected = uses[0];
        Assert.Equal(5, expected.Particles);
        Assert.Equal("Fly", expected.State);
        Assert.Equal(new Vector3(0.5f), expected.LocalScaleAtSpawn);
        Assert.True(expected.ParentAsAsked);
        Assert.False(expected.HitFlagAtSpawn);
        foreach (var use in uses.Skip(1))
        {
            Assert.Equal(expected.Moved.Length(), use.Moved.Length(), 4);
            // Moved and Hooks are blanked and the rest must match exactly, floats included.
            // Travelled can do so because it sums the same steps from zero each time.
            Assert.Equal(expected with { Moved = default, Hooks = "" }, use with { Moved = default, Hooks = "" });
        }
        // The reused copy heard its spawn hook at the spawn itself (cleared above), not again later.
        Assert.All(uses, use => Assert.DoesNotContain("spawn", use.Hooks));
    }

    [Fact]
    public void ANewCopyHearsItsSpawnHookAfterItsCreationHookEvenInsideACreationScope()
    {
        using var game = new TestGame();
        var template = BulletTemplate(game.Engine);

        var plain = game.Engine.Pool.Spawn(template).GetComponent<TestBullet>()!;
        TestBullet scoped;
        using (game.Engine.BeginCreation())
        {
            // While the scope is open the new copy has heard no hook. Closing it delivers creation
            // first and then spawn, and the requested position must still be in place by then.
            scoped = game.Engine.Pool.Spawn(template, new Vector3(4, 0, 0), Quaternion.Identity).GetComponent<TestBullet>()!;
            Assert.Empty(scoped.Journal);
        }

        Assert.Equal(new[] { "create", "spawn" }, plain.Journal);
        Assert.Equal(new[] { "create", "spawn" }, scoped.Journal);
        Assert.Equal(new Vector3(4, 0, 0), scoped.PositionAtSpawn);
    }

    [Fact]
    public void ADespawnHookThatDestroysItsCopyKeepsItOutOfThePool()
    {
        using var game = new TestGame();
        var template = game.Engine.CreateTemplate("Fx");
        template.AddComponent<SelfDestroyer>();
        var copy = game.Engine.Pool.Spawn(template);

        game.Engine.Pool.Despawn(copy);

        // The pool has to notice that the hook destroyed the copy before storing it, or the next
        // spawn would hand out a dead object.
        Assert.False(GameObject.Exists(copy));
        Assert.Equal(0, game.Engine.Pool.FreeCount(template));
        Assert.NotSame(copy, game.Engine.Pool.Spawn(template));
    }

    public sealed class SelfDestroyer : Behaviour
    {
        protected internal override void OnDespawn() => Engine.Destroy(GameObject);
    }
}
