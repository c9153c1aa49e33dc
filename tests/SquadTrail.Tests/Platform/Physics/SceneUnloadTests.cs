/*
 * Checks what a scene load does to the physics world: the old scene's colliders go, survivors stay
 * and the new scene's colliders arrive, all in the same Jitter world. WallScenes puts a wall on a
 * different axis for each scene, and rays from the origin tell which walls are present.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class SceneUnloadTests
{
    [Fact]
    public void Loading_a_scene_empties_the_world_drops_its_colliders_and_keeps_the_survivors()
    {
        using var scene = new PhysicsTestScene();
        scene.Engine.Scenes.Source = new WallScenes();
        scene.Engine.Scenes.LoadImmediately("A");
        var survivor = scene.Box("Survivor", new Vector3(0f, 0f, 20f), Vector3.One);
        survivor.GameObject.SurviveSceneLoads();
        // A collider set aside before the load keeps the body it had in the world's earlier era.
        var parked = scene.Box("Parked", new Vector3(0f, 0f, -5f), Vector3.One);
        scene.Frames(1);
        // Deactivated and given a frame, so its body is out of the simulation when the load
        // empties the world. It lies behind the forward ray and cannot be hit by it.
        parked.GameObject.SetActive(false);
        scene.Frames(1);
        var jitter = scene.World.Jitter;
        // Wall A at z = 5 hides the survivor at z = 20. After the load the same ray must pass the
        // wall's old place and reach the survivor.
        Assert.True(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, LayerMask.All, out var before));
        Assert.Equal("Wall A", before.GameObject.Name);

        scene.Engine.Scenes.LoadImmediately("B");
        scene.Frames(1);

        // One world for the engine's life, emptied at each load: its storage is kept for the next scene.
        Assert.Same(jitter, scene.World.Jitter);
        Assert.False(jitter.IsDisposed);
        Assert.True(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, LayerMask.All, out var after));
        Assert.Equal("Survivor", after.GameObject.Name);
        Assert.True(scene.World.Raycast(Vector3.Zero, WorldAxes.Right, 50f, LayerMask.All, out var fresh));
        Assert.Equal("Wall B", fresh.GameObject.Name);
    }

    private sealed class WallScenes : ISceneSource
    {
        public bool HasScene(string name) => name is "A" or "B";

        public void BuildScene(Engine engine, string name)
        {
            var wall = engine.CreateObject("Wall " + name);
            // Wall B stands to the right, so it cannot block the forward ray that looks for the
            // survivor.
            wall.Transform.Position = name == "A" ? new Vector3(0f, 0f, 5f) : new Vector3(5f, 0f, 0f);
            wall.AddComponent<BoxCollider>();
        }
    }
}
