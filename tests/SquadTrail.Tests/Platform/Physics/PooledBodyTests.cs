/*
 * Runs pooled copies through a real physics scene to check that reuse costs nothing and carries
 * nothing over from the previous use. Template builds one bullet or effect shape per Kind, and the
 * tests spawn it from the engine's pool, step frames, despawn it and spawn it again. Contacts come
 * only from stepping, so the frames between those calls are part of each scenario. HasTrigger ties
 * the two sides together: the target is made a trigger just when the copy is solid. Results are
 * read from contact logs or counters, collider bounds and the world's list of bodies.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Physics;

/// <summary>Pooled copies with colliders and bodies: reuse costs no allocation and starts every use afresh.</summary>
public sealed class PooledBodyTests
{
    /// <summary>
    /// The shapes differ in whether the collider is a trigger, whether there is a Rigidbody and
    /// which object holds the collider. Template turns each value into components, so a new value
    /// needs a look at its conditions and at HasTrigger.
    /// </summary>
    public enum Kind
    {
        /// <summary>A player's bullet: a trigger sphere moved by its transform, no body.</summary>
        TriggerBullet,
        KinematicSolidBullet,
        KinematicTriggerBullet,
        /// <summary>A kinematic body whose collider sits on a child object.</summary>
        KinematicBodyWithChildCollider,
        /// <summary>A hit effect: a small dynamic box that falls.</summary>
        DynamicEffect,
    }

    /// <summary>
    /// Used both for the template's own collider and, negated, for the target it meets, so exactly
    /// one side of the pair is a trigger. DynamicEffect gives false and therefore meets a trigger
    /// target.
    /// </summary>
    private static bool HasTrigger(Kind kind) => kind is Kind.TriggerBullet or Kind.KinematicTriggerBullet;

    /// <summary>
    /// Builds the object that the pool copies. The collider goes on holder and the body on
    /// template; these are the same object except for KinematicBodyWithChildCollider, where holder
    /// is a child named "Ball".
    /// </summary>
    private static GameObject Template(Engine engine, Kind kind)
    {
        var template = engine.CreateTemplate("Bullet");
        var holder = template;
        if (kind == Kind.KinematicBodyWithChildCollider) holder = engine.CreateTemplate("Ball", template.Transform);
        if (kind == Kind.DynamicEffect) holder.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        else
        {
            var sphere = holder.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = HasTrigger(kind);
        }
        // TriggerBullet alone stays without a Rigidbody. Among the rest only DynamicEffect is
        // non-kinematic and falls under gravity; the others are placed by their transform.
        if (kind != Kind.TriggerBullet)
        {
            var body = template.AddComponent<Rigidbody>();
            body.IsKinematic = kind != Kind.DynamicEffect;
            body.UseGravity = kind == Kind.DynamicEffect;
        }
        return template;
    }

    [Theory]
    [InlineData(Kind.TriggerBullet)]
    [InlineData(Kind.KinematicSolidBullet)]
    [InlineData(Kind.KinematicTriggerBullet)]
    [InlineData(Kind.KinematicBodyWithChildCollider)]
    [InlineData(Kind.DynamicEffect)]
    public void Spawning_and_despawning_a_pooled_copy_allocates_nothing_once_warm_and_every_use_enters_and_leaves_its_target(Kind kind)
    {
        // The warm-up cycles run outside the measurement, so first-time costs such as creating the
        // copy are not held against reuse.
        const int warmUp = 50;
        const int cycles = 300;
        using var scene = new PhysicsTestScene();
        // A trigger bullet meets a solid target (an enemy), a solid one a trigger zone.
        var target = scene.Box("Target", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: !HasTrigger(kind));
        var counter = target.GameObject.AddComponent<ContactCounter>();
        var template = Template(scene.Engine, kind);
        var pool = scene.Engine.Pool;

        void Cycle(int i)
        {
            // Alternate between two spots, so a reused copy is placed somewhere else each time.
            var copy = pool.Spawn(template, new Vector3(i % 2 == 0 ? -1f : 1f, 1f, 0f), Quaternion.Identity);
            // The copy must live through a frame for its enter to be heard, and the frame after
            // Despawn gives the leave its turn. Without both, the enter and leave totals below
            // would not match the number of cycles.
            scene.Frames(1);
            pool.Despawn(copy);
            scene.Frames(1);
        }

        for (int i = 0; i < warmUp; i++) Cycle(i);
        // Warm means a whole window of cycles allocates nothing.
        int windows = SteadyAllocation.AssertNone(() =>
        {
            for (int i = 0; i < cycles; i++) Cycle(i);
        }, $"{cycles} cycles");

        // Each cycle returns its copy before the next one spawns, so a single copy serves the
        // whole run and is the only one waiting at the end.
        Assert.Equal(1, pool.FreeCount(template));
        // AssertNone returns how many windows it ran, and the target was hit in each of them. One
        // window gives 50 + 1 * 300 = 350 uses, two give 650.
        int uses = warmUp + windows * cycles;
        Assert.Equal((uses, uses), (counter.Enters, counter.Leaves));
        Assert.Equal(0, scene.World.TriggerContactCount);
    }

    [Theory]
    [InlineData(Kind.TriggerBullet)]
    [InlineData(Kind.KinematicSolidBullet)]
    public void A_reused_copy_placed_far_away_does_not_sweep_through_what_lay_between_its_last_and_its_new_place(Kind kind)
    {
        using var scene = new PhysicsTestScene();
        // The wall spans x from -0.1 to 0.1, midway between the spawn points at -5 and 5. A sweep
        // from the old place to the new one would cross it and write to the log.
        var wall = scene.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 4f), trigger: !HasTrigger(kind));
        var log = PhysicsTestScene.Log(wall);
        var template = Template(scene.Engine, kind);
        var pool = scene.Engine.Pool;
        var copy = pool.Spawn(template, new Vector3(-5f, 1f, 0f), Quaternion.Identity);
        scene.Frames(2);
        pool.Despawn(copy);
        scene.Frames(1);

        // Getting the same instance back is what makes this a test of reuse; a new copy would have
        // no last place to sweep from.
        Assert.Same(copy, pool.Spawn(template, new Vector3(5f, 1f, 0f), Quaternion.Identity));
        scene.Frames(2);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void A_reused_solid_body_collides_afresh_with_what_it_touched_in_its_last_use()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        PhysicsTestScene.Body(crate, mass: 50f);
        var crateLog = PhysicsTestScene.Log(crate);
        var template = Template(scene.Engine, Kind.KinematicSolidBullet);
        var pool = scene.Engine.Pool;
        // The crate's face is at x = 0.5 and the bullet's radius is 0.1, so a bullet at 0.55
        // reaches in to 0.45 and overlaps the crate from its first step.
        var spot = new Vector3(0.55f, 0.5f, 0f);

        var copy = pool.Spawn(template, spot, Quaternion.Identity);
        scene.Frames(2);
        Assert.Equal(1, crateLog.Count("hit Bullet"));
        pool.Despawn(copy);
        scene.Frames(2);
        // The crate is a dynamic body that the overlap may have pushed, so the second spot is
        // measured from where it is now. The fixed spot might no longer touch it.
        pool.Spawn(template, crate.Transform.Position + new Vector3(0.55f, 0f, 0f), Quaternion.Identity);
        scene.Frames(2);

        // The count runs over both uses: one hit from the first and one from the second. A contact
        // remembered from the first use would leave it at 1.
        Assert.Equal(2, crateLog.Count("hit Bullet"));
    }

    public enum Change
    {
        RadiusWhilePooled,
        ScaledParent,
    }

    [Theory]
    [InlineData(Change.RadiusWhilePooled)]
    [InlineData(Change.ScaledParent)]
    public void A_reused_copy_takes_the_size_it_has_now_not_the_one_of_its_last_use(Change change)
    {
        using var scene = new PhysicsTestScene();
        var template = Template(scene.Engine, Kind.KinematicTriggerBullet);
        var pool = scene.Engine.Pool;
        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        scene.Frames(1);
        pool.Despawn(copy);
        scene.Frames(1);

        Transform? parent = null;
        // Both cases end at a world radius of 0.5: here it is set directly, in the other case the
        // template's 0.1 is multiplied by the parent's scale of 5. That lets them share the
        // expected width of 1.
        if (change == Change.RadiusWhilePooled) copy.GetComponent<SphereCollider>()!.Radius = 0.5f;
        else
        {
            parent = scene.Object("Holder", Vector3.Zero).Transform;
            parent.LocalScale = new Vector3(5f, 5f, 5f);
        }
        var sphere = pool.Spawn(template, new Vector3(3f, 0f, 0f), Quaternion.Identity, parent).GetComponent<SphereCollider>()!;
        scene.Frames(1);

        Assert.True(sphere.TryGetWorldBounds(out var min, out var max));
        Assert.Equal(1f, max.X - min.X, 2);
        // The spawn position is a world position even under a scaled parent, so the centre is
        // expected at 3, not at 15.
        Assert.Equal(3f, (min.X + max.X) / 2f, 3);
    }

    [Theory]
    [InlineData(Kind.TriggerBullet)]
    [InlineData(Kind.KinematicSolidBullet)]
    public void A_pooled_copy_destroyed_while_it_waits_takes_its_body_out_of_the_simulation(Kind kind)
    {
        using var scene = new PhysicsTestScene();
        var template = Template(scene.Engine, kind);
        var pool = scene.Engine.Pool;
        scene.Frames(1);
        // The baseline is taken before the first spawn and after a frame, so bodies that the world
        // holds by itself do not count against the copy.
        int bodies = scene.World.Jitter.RigidBodies.Count;
        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        scene.Frames(1);
        pool.Despawn(copy);
        scene.Frames(1);

        // Destroys the copy while the pool still holds it as free, with its body already out of
        // use, so clean-up cannot rely on the object being active.
        scene.Engine.Destroy(copy);
        scene.Frames(1);

        Assert.Equal(bodies, scene.World.Jitter.RigidBodies.Count);
    }

    [Theory]
    [InlineData(Kind.TriggerBullet)]
    [InlineData(Kind.KinematicSolidBullet)]
    public void A_body_kept_out_of_the_simulation_across_a_scene_load_enters_the_new_world_when_it_comes_back(Kind kind)
    {
        using var scene = new PhysicsTestScene();
        scene.Engine.Scenes.Source = new EmptyScenes();
        scene.Engine.Scenes.LoadImmediately("A");
        var survivor = scene.Engine.Instantiate(Template(scene.Engine, kind));
        survivor.SurviveSceneLoads();
        scene.Frames(1);
        // Deactivating before the load means the body is outside the simulation while the world is
        // emptied, and has to be added again when the object becomes active.
        survivor.SetActive(false);
        scene.Frames(1);

        scene.Engine.Scenes.LoadImmediately("B");
        var target = scene.Box("Target", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: !HasTrigger(kind));
        var log = PhysicsTestScene.Log(target);
        survivor.Transform.Position = new Vector3(0f, 1f, 0f);
        survivor.SetActive(true);
        scene.Frames(1);

        Assert.Equal(new[] { "enter Bullet" }, log.Events);
        // Checks that each body in the simulation belongs to the current Jitter world, so a
        // survivor that returned with a stale link would fail even if its contact was heard.
        Assert.All(scene.World.Jitter.RigidBodies, body => Assert.Same(scene.World.Jitter, body.World));
    }

    /// <summary>
    /// Accepts the two names the test loads and builds nothing, so only the survivor and what the
    /// test adds itself are there after a load.
    /// </summary>
    private sealed class EmptyScenes : ISceneSource
    {
        public bool HasScene(string name) => name is "A" or "B";

        public void BuildScene(Engine engine, string name) { }
    }

    /// <summary>Counts contacts without allocating, so the count can sit inside a measured run.</summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Enters;
        public int Leaves;

        protected internal override void OnContactEnter(Collider other) => Enters++;

        protected internal override void OnContactLeave(Collider other) => Leaves++;
    }
}
