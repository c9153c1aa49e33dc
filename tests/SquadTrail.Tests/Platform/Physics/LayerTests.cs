/*
 * Checks that physics layers decide which colliders meet, and that the table of layers is read
 * strictly. The first tests set layer names on objects, step frames and read contact logs or
 * resting heights, for triggers and solid bodies alike. The others give an engine its own small
 * table and load scene files against it, or feed broken tables to the parser and compare the file,
 * layer, field and message of the error.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class LayerTests
{
    [Fact]
    public void The_players_bullets_pass_through_the_squad_without_an_enter_and_reach_an_enemy_behind_it()
    {
        using var scene = new PhysicsTestScene();
        var soldier = scene.Box("Soldier", new Vector3(0f, 1f, 4f), new Vector3(1f, 2f, 1f), trigger: true);
        soldier.GameObject.LayerName = "Squad";
        var soldierLog = PhysicsTestScene.Log(soldier);
        var enemy = scene.Box("Enemy", new Vector3(0f, 1f, 10f), new Vector3(1f, 2f, 1f), trigger: true);
        enemy.GameObject.LayerName = "Enemy";
        var enemyLog = PhysicsTestScene.Log(enemy);
        var bullet = scene.Sphere("Bullet", new Vector3(0f, 1f, 0f), 0.1f, trigger: true);
        bullet.GameObject.LayerName = "PlayerBullet";
        bullet.GameObject.AddComponent<FrameMover>().Velocity = new Vector3(0f, 0f, 20f);

        // Stops at the first event on the enemy, so the log holds the enter and no leave yet. The
        // soldier's front is at z = 3.5 and the enemy's at 9.5, so by then the bullet has crossed
        // the soldier.
        Assert.True(scene.FramesUntil(() => enemyLog.Events.Count > 0, 100));

        Assert.Empty(soldierLog.Events);
        Assert.Equal(new[] { "enter Bullet" }, enemyLog.Events);
    }

    [Fact]
    public void A_falling_ragdoll_limb_passes_through_the_leader_and_lands_on_the_ground()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var leader = scene.Box("Leader", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        leader.GameObject.LayerName = "Leader";
        // Kinematic, so the leader stays in place under the falling limb and would hold it up if
        // their layers touched.
        PhysicsTestScene.Body(leader, kinematic: true);
        var leaderLog = PhysicsTestScene.Log(leader);
        var limb = scene.Box("Limb", new Vector3(0f, 4f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        limb.GameObject.LayerName = "Ragdoll";
        PhysicsTestScene.Body(limb);

        // The limb is 0.4 high, so its centre comes to rest near y = 0.2; on top of the leader it
        // would be near 2.2.
        scene.Frames(150);

        // Resting on the ground (top at y = 0), not on the leader (top at y = 2).
        Assert.InRange(limb.Transform.Position.Y, 0.15f, 0.3f);
        Assert.Empty(leaderLog.Events);
    }

    [Fact]
    public void A_layer_change_ends_or_opens_a_trigger_contact_at_the_next_step_even_when_nothing_moves()
    {
        using var scene = new PhysicsTestScene();
        // The soldier stands 2 units from the centre of a sphere of radius 5 and neither moves, so
        // each later event can come only from a layer change.
        var sphere = scene.Sphere("SearchSphere", Vector3.Zero, 5f, trigger: true);
        sphere.GameObject.LayerName = "Search";
        var sphereLog = PhysicsTestScene.Log(sphere);
        var soldier = scene.Box("EnemySoldier", new Vector3(0f, 0f, 2f), Vector3.One);
        soldier.GameObject.LayerName = "EnemySoldier";
        scene.Frames(2);
        Assert.Equal(new[] { "enter EnemySoldier" }, sphereLog.Events);

        // Search does not touch this layer, so the open contact has to end although the shapes
        // still overlap.
        soldier.GameObject.LayerName = "Squad";
        scene.Frames(1);
        Assert.Equal("leave EnemySoldier", sphereLog.Events[^1]);

        // A layer that Search does touch, but a different one from the first, so the contact opens
        // anew.
        soldier.GameObject.LayerName = "EnemyRaycast";
        scene.Frames(1);
        Assert.Equal(new[] { "enter EnemySoldier", "leave EnemySoldier", "enter EnemySoldier" }, sphereLog.Events);
    }

    [Fact]
    public void A_resting_crate_whose_layer_stops_touching_the_ground_falls_through_it()
    {
        using var scene = new PhysicsTestScene();
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        PhysicsTestScene.Body(crate);
        // Lets the crate come to rest first, so the layer change has to undo a contact that is
        // already established.
        scene.Frames(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // The crate keeps its body and its solid collider; only the layer now tells it apart from
        // one that the ground carries.
        crate.GameObject.LayerName = "Search";
        scene.Frames(50);

        Assert.True(crate.Transform.Position.Y < -2f, $"the crate stayed at y = {crate.Transform.Position.Y}");
    }

    /// <summary>
    /// Touching is written on both sides, as the parser demands: Default lists Water and Water
    /// lists Default. Water does not list itself, so two Water objects do not meet.
    /// </summary>
    private const string WaterLayers = """
        { "layers": [
            { "name": "Default", "touches": ["Default", "Water"] },
            { "name": "Water", "touches": ["Default"] } ] }
        """;

    [Fact]
    public void Scene_files_name_layers_and_masks_from_the_engines_own_table()
    {
        using var game = new TestGame(layersJson: WaterLayers);
        game.LoadSceneJson("""
            { "objects": [ { "name": "Lake", "layer": "Water", "components": [ { "type": "MaskHolder", "Mask": ["Default", "Water"] } ] } ] }
            """);
        var lake = game.Find("Lake");
        // A layer's number is its position in the file, counted from 0, so Water is 1 here.
        Assert.Equal(1, lake.Layer);
        Assert.Equal("Water", lake.LayerName);
        // The expected mask is built from this engine's own table, because the same names may have
        // other numbers in another table.
        Assert.Equal(LayerMask.Of(game.Engine.Layers, "Default", "Water"), lake.GetComponent<MaskHolder>()!.Mask);

        // A name of the shipped table means nothing to this engine.
        var error = Assert.Throws<SceneFileException>(() => game.LoadSceneJson("""{ "objects": [ { "name": "A", "layer": "EnemyRaycast" } ] }""", "Other"));
        Assert.Equal(("A", "layer"), (error.ObjectPath, error.Field));
        var maskError = Assert.Throws<SceneFileException>(() => game.LoadSceneJson("""{ "objects": [ { "name": "A", "components": [ { "type": "MaskHolder", "Mask": ["Lava"] } ] } ] }""", "Third"));
        // The path goes down to the entry in the list, so the writer of a scene file can see which
        // name is wrong.
        Assert.Equal(("A", "MaskHolder.Mask[0]"), (maskError.ObjectPath, maskError.Field));
        Assert.Contains("no physics layer named 'Lava'", maskError.Problem);
    }

    /// <summary>
    /// Each row holds the text, then the expected object path, field and a part of the message. The
    /// path is the layer's name where that is settled, layers[i] where the name itself is wrong or
    /// a key is unknown, and null for faults at the top level. A one-sided touch is reported on the
    /// layer that lacks the entry, so Default listing Bullet gives an error on Bullet.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BrokenLayerFiles => new()
    {
        { """{ "layers": [ { "name": "Ground", "touches": [] } ] }""", "layers[0]", "name", "must be \"Default\"" },
        { """{ "layers": [ { "name": "Default", "touches": ["Water"] } ] }""", "Default", "touches[0]", "no physics layer named 'Water'" },
        { """{ "layers": [ { "name": "Default", "touches": ["Default", "Default"] } ] }""", "Default", "touches[1]", "listed twice" },
        { """{ "layers": [ { "name": "Default", "touches": ["Bullet"] }, { "name": "Bullet", "touches": [] } ] }""", "Bullet", "touches", "'Default' touches 'Bullet', so 'Bullet' must list 'Default' too" },
        { """{ "layers": [ { "name": "Default", "touches": [] }, { "name": "Default", "touches": [] } ] }""", "layers[1]", "name", "declared twice" },
        { """{ "layers": [ { "name": "Default" } ] }""", "Default", null, "needs \"touches\"" },
        { """{ "layers": [ { "name": "Default", "touches": "all" } ] }""", "Default", "touches", "expected a list of layer names" },
        { """{ "layers": [ { "name": "Default", "touches": [], "colour": "blue" } ] }""", "layers[0]", "colour", "unknown key" },
        { """{ "layer": [] }""", null, "layer", "unknown key" },
        { """{ "layers": [] }""", null, "layers", "expected 1 to 32 layers" },
    };

    [Theory]
    [MemberData(nameof(BrokenLayerFiles))]
    public void A_broken_layers_file_says_which_layer_and_field(string json, string? layer, string? field, string problem)
    {
        var error = Assert.Throws<SceneFileException>(() => PhysicsLayersFile.Parse(json, PhysicsLayersFile.FileName));

        // The name passed to Parse has to come back in the error, so a reader knows which file to
        // open.
        Assert.Equal((PhysicsLayersFile.FileName, layer, field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void A_content_folder_without_a_layers_file_is_a_clear_error()
    {
        using var folder = new TempFolder();

        // The folder is empty. A missing table has to stop the load with the same exception type
        // as a broken one, not fall back to a built-in table.
        var error = Assert.Throws<SceneFileException>(() => PhysicsLayersFile.Read(new ContentFolder(folder.Path)));

        Assert.Equal(PhysicsLayersFile.FileName, error.File);
        Assert.Contains("no physics layers file", error.Problem);
    }
}

/// <summary>
/// Gives the scene file test a component with a mask to fill. The file names it by its type name,
/// and its Mask value is a list of layer names that is turned into a LayerMask with the engine's
/// table.
/// </summary>
public sealed class MaskHolder : Component
{
    [Configured] public LayerMask Mask;
}
