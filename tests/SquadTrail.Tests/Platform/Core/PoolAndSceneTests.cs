/*
 * Checks how the engine's object pool hands out copies of a template and takes them back, and when
 * a requested scene load takes effect. Each test builds its own TestGame, drives the engine
 * through it frame by frame and inspects the outcome, so the tests share no state. The pool tests
 * compare object identity, active flags and free counts. The scene test relies on Keeper, which
 * asks for scene Two when the pointer is pressed and journals the active scene name after the
 * frame.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

public sealed class PoolAndSceneTests
{
    public sealed class Keeper : Behaviour
    {
        [Configured] public bool Survive;
        public List<string> Journal = new();

        protected internal override void OnCreate()
        {
            // Survive must already hold the value from the scene text when this hook runs, or
            // Manager would be lost with scene One.
            if (Survive) GameObject.SurviveSceneLoads();
        }

        protected internal override void OnFrame()
        {
            // Both Keepers of scene One see the same press, so the load is asked for twice in one
            // frame; the test still expects a single Newcomer.
            if (Engine.Input.PointerPressed) Engine.Scenes.Load("Two");
        }

        protected internal override void OnAfterFrame() => Journal.Add($"after {Engine.Scenes.ActiveSceneName}");
    }

    [Fact]
    public void DespawnedCopiesAreReusedAndKeepNoStateOfThePool()
    {
        using var game = new TestGame();
        var template = game.Engine.CreateTemplate("Bullet");
        template.AddComponent<HookRecorder>();

        var first = game.Engine.Pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        game.Engine.Pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, game.Engine.Pool.FreeCount(template));

        var again = game.Engine.Pool.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // The spawn above took the one free copy, so the pool is empty and this one has to make a
        // new object.
        var other = game.Engine.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.True(template.IsTemplate);
        Assert.False(again.IsTemplate);
    }

    [Fact]
    public void ACopyThatWasDeactivatedBeforeItsDespawnIsStillReused()
    {
        using var game = new TestGame();
        var template = game.Engine.CreateTemplate("Fx");
        var copy = game.Engine.Pool.Spawn(template);

        copy.SetActive(false);
        game.Engine.Pool.Despawn(copy);
        // Despawning a copy that is already free must add nothing. If the count rose to 2, two
        // later spawns could be given the same object.
        game.Engine.Pool.Despawn(copy);

        Assert.Equal(1, game.Engine.Pool.FreeCount(template));
        Assert.Same(copy, game.Engine.Pool.Spawn(template));
        Assert.True(copy.ActiveSelf);
        Assert.Equal(0, game.Engine.Pool.FreeCount(template));
    }

    [Fact]
    public void ADelayedDespawnHappensOnTimeAndNeverTakesBackALaterUse()
    {
        using var game = new TestGame { FrameDelta = 0.1f };
        var template = game.Engine.CreateTemplate("Fx");
        var copy = game.Engine.Pool.Spawn(template);
        game.Engine.Pool.Despawn(copy, 0.25f);

        // Two frames reach 0.2 s, short of the 0.25 s delay; the third reaches 0.3 s and is the
        // first on which the despawn is due.
        game.Step(2);
        Assert.True(copy.ActiveSelf);
        game.Step(1);
        Assert.False(copy.ActiveSelf);

        // Despawned late, spawned again before that: the old despawn is forgotten.
        game.Engine.Pool.Spawn(template);
        game.Engine.Pool.Despawn(copy, 0.1f);
        // This immediate despawn must cancel the pending 0.1 s one. Otherwise that one would fire
        // within the 0.3 s stepped below and switch off the copy's next use.
        game.Engine.Pool.Despawn(copy);
        Assert.Same(copy, game.Engine.Pool.Spawn(template));
        game.Step(3);
        Assert.True(copy.ActiveSelf);
    }

    [Fact]
    public void ASceneLoadAskedForInAFrameHappensAtTheStartOfTheNextAndKeepsSurvivors()
    {
        using var game = new TestGame();
        game.WriteScene("One", """
            { "objects": [ { "name": "Manager", "components": [ { "type": "Keeper", "Survive": true } ] },
                           { "name": "Local", "components": [ { "type": "Keeper" } ] } ] }
            """);
        game.WriteScene("Two", """{ "objects": [ { "name": "Newcomer", "components": [ { "type": "HookRecorder" } ] } ] }""");
        game.LoadScene("One");
        game.Step();
        var manager = game.Find("Manager").GetComponent<Keeper>()!;
        var local = game.Find("Local");

        // The frame that asks for the load ends, and is drawn, with the old scene whole.
        game.Press(10, 10);
        Assert.Equal("One", game.Engine.Scenes.ActiveSceneName);
        Assert.True(GameObject.Exists(local));

        // The next frame loads it first, so the new scene has had its first-enabled hooks and a
        // frame of its own before it is drawn.
        game.Step();
        Assert.Equal("Two", game.Engine.Scenes.ActiveSceneName);
        // Local is already destroyed here, but its component and journal can still be read. The
        // last entry shows that it got no frame under scene Two.
        Assert.Equal("after One", local.GetComponent<Keeper>()!.Journal[^1]);
        Assert.False(GameObject.Exists(local));
        Assert.False(manager.IsDestroyed);
        Assert.Equal("after Two", manager.Journal[^1]);
        Assert.Equal(new[] { "Manager", "Newcomer" }, game.Engine.RootObjects.Select(o => o.Name));
        var newcomer = game.Find("Newcomer").GetComponent<HookRecorder>()!;
        Assert.Equal(["create", "first-enable"], newcomer.Journal.Take(2));
        Assert.Contains("frame", newcomer.Journal);
    }
}
