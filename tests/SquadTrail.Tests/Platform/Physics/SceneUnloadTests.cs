/*
 * Loads two scenes in turn to check what a scene change leaves in the physics world. WallScenes
 * builds one wall per scene, straight ahead for A and to the right for B, so the object a ray hits
 * tells which scene's colliders are present.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class SceneUnloadTests
{
    [Fact]
    public void Loading_a_scene_frees_the_old_world_drops_its_colliders_and_keeps_the_survivors()
    {
        using var scene = new PhysicsTestScene();
        scene.Engine.Scenes.Source = new WallScenes();
        scene.Engine.Scenes.LoadImmediately("A");
        // It stands at Z 20, behind Wall A at Z 5, so the forward ray can reach it only once that
        // wall is gone.
        var survivor = scene.Box("Survivor", new Vector3(0f, 0f, 20f), Vector3.One);
        survivor.GameObject.SurviveSceneLoads();
        scene.Frames(1);
        // Taken before the second load, because afterwards the test needs the old simulation
        // object to see that it was disposed.
        var oldJitter = scene.World.Jitter;
        Assert.True(scene.World.Raycast(Vector3.Zero, WorldAxes.Forward, 50f, LayerMask.All, out var before));
        Assert.Equal("Wall A", before.GameObject.Name);

        scene.Engine.Scenes.LoadImmediately("B");
        scene.Frames(1);

        Assert.True(oldJitter.IsDisposed);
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
            wall.Transform.Position = name == "A" ? new Vector3(0f, 0f, 5f) : new Vector3(5f, 0f, 0f);
            wall.AddComponent<BoxCollider>();
        }
    }
}
