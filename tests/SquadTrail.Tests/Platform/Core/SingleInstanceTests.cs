/*
 * Tests the engine's lookup of one registered behaviour per type, under two policies: the latest
 * registration wins, or the first one stays. The helpers register themselves in OnCreate, which
 * runs inside AddComponent, so no frame has to be stepped before the lookup.
 */
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Core;

public class SingleInstanceTests
{
    private sealed class Manager : Behaviour
    {
        protected internal override void OnCreate() => Engine.RegisterInstance(this);
    }

    /// <summary>
    /// A later store's registration is ignored while an earlier one is still registered.
    /// </summary>
    private sealed class Store : Behaviour
    {
        protected internal override void OnCreate() => Engine.RegisterFirstInstance(this);
    }

    [Fact]
    public void ANewerManagerReplacesTheOlderAndTheStoreKeepsTheFirst()
    {
        using var engine = new Engine();
        var olderManager = engine.CreateObject("A").AddComponent<Manager>();
        var firstStore = engine.CreateObject("A").AddComponent<Store>();
        var newerManager = engine.CreateObject("B").AddComponent<Manager>();
        engine.CreateObject("B").AddComponent<Store>();

        Assert.NotSame(olderManager, engine.Instance<Manager>());
        Assert.Same(newerManager, engine.Instance<Manager>());
        Assert.Same(firstStore, engine.Instance<Store>());
    }

    [Fact]
    public void AnInstanceIsOnlyItsOwnEnginesAndGoesWithItsObject()
    {
        using var one = new Engine();
        using var other = new Engine();
        var manager = one.CreateObject("Manager").AddComponent<Manager>();

        Assert.Null(other.Instance<Manager>());
        Assert.Same(manager, one.Instance<Manager>());

        // Destroying the object clears its registration at once, without a step, and the lookup
        // then gives null.
        one.Destroy(manager.GameObject);
        Assert.Null(one.Instance<Manager>());

        // Once the first store is gone, the next one registers.
        var store = one.CreateObject("Store").AddComponent<Store>();
        one.Destroy(store.GameObject);
        var next = one.CreateObject("Store").AddComponent<Store>();
        Assert.Same(next, one.Instance<Store>());
    }

    [Fact]
    public void AReplacedManagerGoingLeavesTheNewerOneRegistered()
    {
        using var engine = new Engine();
        var older = engine.CreateObject("Older").AddComponent<Manager>();
        var newer = engine.CreateObject("Newer").AddComponent<Manager>();

        // Removal must compare identity: the older manager is no longer the registered one, so its
        // going may not clear the newer one's entry.
        engine.Destroy(older.GameObject);

        Assert.Same(newer, engine.Instance<Manager>());
    }
}
