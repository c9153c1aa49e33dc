/*
 * Checks the link between components and the engine systems they rely on. An engine built without
 * a system must refuse a component that needs it, both from a scene file and from code, and say
 * where the component is. File tests write a two-object level to a temporary folder, so that
 * something is already built when the second object fails. The last test covers when systems may
 * join: one of each type, and before the first frame.
 */
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

public sealed class EngineSystemsTests
{
    [Theory]
    [InlineData("VirtualCamera", "CameraRig")]
    [InlineData("Rigidbody", "PhysicsWorld")]
    [InlineData("SphereCollider", "PhysicsWorld")]
    [InlineData("NavAgent", "NavigationWorld")]
    [InlineData("NavSurface", "NavigationWorld")]
    [InlineData("AudioSource", "AudioSystem")]
    public void A_component_whose_system_the_engine_lacks_stops_the_load_at_its_object(string component, string system)
    {
        // The first object's MeshRenderer needs none of the missing systems, so it loads and the
        // failure comes at Rig/Part. The empty root list below therefore shows that the finished
        // object was removed as well.
        using var content = LevelWith("MeshRenderer", component);
        using var engine = new Engine(new EngineServices { SceneSource = new SceneLibrary(content.Path) });

        var error = Assert.Throws<SceneFileException>(() => engine.Scenes.LoadImmediately("Level"));

        // The field is the bare component type, since the component itself is at fault and not one
        // of its members.
        Assert.Equal(("scenes/Level.json", "Rig/Part", component), (error.File, error.ObjectPath, error.Field));
        Assert.Contains($"needs the engine's {system} system", error.Problem);
        Assert.Empty(engine.RootObjects);
    }

    [Fact]
    public void A_scene_stopped_by_a_missing_system_takes_back_what_was_already_attached()
    {
        using var content = LevelWith("BoxCollider", "VirtualCamera");
        using var engine = new Engine(new EngineServices { SceneSource = new SceneLibrary(content.Path) });
        var physics = new PhysicsWorld(engine);
        // Physics is present this time, so the BoxCollider can attach before the VirtualCamera
        // fails for want of its CameraRig.
        engine.AddSystem(physics);

        Assert.Throws<SceneFileException>(() => engine.Scenes.LoadImmediately("Level"));
        engine.Step(0.02f);

        // Removing the objects is not enough: the physics world must also have let go of the
        // collider, or it would go on testing one whose object no longer exists.
        Assert.Empty(physics.Colliders);
    }

    /// <summary>A level whose first object has <paramref name="first"/> and whose second has <paramref name="component"/> on a child.</summary>
    private static TempFolder LevelWith(string first, string component)
    {
        // The folder is returned undisposed and belongs to the caller, who has to keep it until
        // the level has been loaded.
        var content = new TempFolder();
        Directory.CreateDirectory(content.File("scenes"));
        File.WriteAllText(content.File("scenes/Level.json"), $$"""
            { "objects": [
              { "name": "Before", "components": [ { "type": "{{first}}" } ] },
              { "name": "Rig", "children": [ { "name": "Part", "components": [ { "type": "{{component}}" } ] } ] } ] }
            """);
        return content;
    }

    [Fact]
    public void A_component_added_in_code_without_its_system_names_its_object()
    {
        using var engine = new Engine();
        var limb = engine.CreateObject("Arm", engine.CreateObject("Soldier").Transform);

        var error = Assert.Throws<MissingSystemException>(() => limb.AddComponent<Rigidbody>());

        Assert.Equal("'Soldier/Arm' has a Rigidbody, which needs the engine's PhysicsWorld system; this engine was built without it", error.Message);
    }

    [Fact]
    public void Systems_join_once_each_and_only_before_the_first_frame()
    {
        using var engine = TestGame.CreateEngine();
        // No frame has run yet, so the refusal can only come from the CameraRig the test engine
        // already has.
        Assert.Throws<InvalidOperationException>(() => engine.AddSystem(new SquadTrail.Platform.CameraRig(engine)));

        engine.Step(0.02f);

        // The marker is of a type the engine does not hold, so the duplicate rule cannot be the
        // cause; the step before it is.
        var late = Assert.Throws<InvalidOperationException>(() => engine.AddSystem(new AudioOnlyMarker()));
        Assert.Contains("before its first frame", late.Message);
    }

    private sealed class AudioOnlyMarker : IEngineSystem
    {
        public void OnPhysicsStep(float step) { }

        public void OnAfterFrame() { }

        public void OnSceneUnloaded() { }
    }
}
