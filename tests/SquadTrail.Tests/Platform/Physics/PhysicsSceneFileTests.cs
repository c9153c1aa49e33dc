/*
 * Checks that physics components written in a JSON scene reach the running simulation with the
 * values given there. A test loads a scene into a fresh TestGame, steps it for whole seconds, then
 * finds objects by name or by a path such as "Shoulder/Arm" and asserts on their pose, mass and
 * InSimulation flag. The steps must come before the assertions, because the poses checked are the
 * result of simulated motion.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Physics;

public sealed class PhysicsSceneFileTests
{
    [Fact]
    public void Bodies_colliders_and_a_joint_naming_its_connected_body_are_configured_from_a_scene_file()
    {
        using var game = new TestGame();
        // The capsule is 1 long and centred at local x = 0.5, so the arm's origin sits on the
        // shoulder and its free end at local x = 1. The shoulder is kinematic without gravity,
        // which makes it a fixed anchor at height 3.
        game.LoadSceneJson("""
            {
              "objects": [
                { "name": "Ground", "position": [0, -0.5, 0],
                  "components": [ { "type": "BoxCollider", "Size": [50, 1, 50] } ] },
                { "name": "Shoulder", "position": [0, 3, 0],
                  "components": [ { "type": "Rigidbody", "IsKinematic": true, "UseGravity": false } ],
                  "children": [
                    { "name": "Arm", "position": [0, 0, 0],
                      "components": [
                        { "type": "CapsuleCollider", "Direction": "X", "Height": 1.0, "Radius": 0.1, "Center": [0.5, 0, 0] },
                        { "type": "Rigidbody", "Mass": 3 },
                        { "type": "BallJoint", "ConnectedBody": "Shoulder", "Axis": [1, 0, 0], "SwingLimit": 170 } ] } ] }
              ]
            }
            """);

        game.StepSeconds(3f);

        var shoulder = game.Find("Shoulder").Transform;
        var arm = game.Find("Shoulder/Arm").Transform;
        Assert.True(arm.GetComponent<BallJoint>()!.InSimulation);
        Assert.Equal(3f, arm.GetComponent<Rigidbody>()!.Mass);
        // The arm swung down from the horizontal and hangs from the shoulder instead of falling to the ground.
        Assert.True(Vector3.Distance(shoulder.Position, arm.Position) < 0.05f, $"arm at {arm.Position}");
        // Local (1, 0, 0) is the free end. It starts at Y = 3 and would be at Y = 2 when hanging
        // straight down, so below 2.5 means at least half of the possible drop.
        Assert.True(arm.TransformPoint(new Vector3(1f, 0f, 0f)).Y < 2.5f);
    }

    [Fact]
    public void Degenerate_shapes_a_zero_scale_a_needle_and_a_vast_box_enter_the_simulation_without_stopping_it()
    {
        using var game = new TestGame();
        // Flat is scaled to zero on each axis, while Limb gets its zero height only through its
        // parent Folded. Crate starts with a normal size, so that it can be shrunk later while
        // already simulated.
        game.LoadSceneJson("""
            { "objects": [
                { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [50, 1, 50] } ] },
                { "name": "Flat", "position": [0, 2, 0], "scale": [0, 0, 0],
                  "components": [ { "type": "Rigidbody" }, { "type": "SphereCollider" } ] },
                { "name": "Folded", "position": [3, 1, 0], "scale": [1, 0, 1],
                  "children": [ { "name": "Limb", "components": [ { "type": "CapsuleCollider", "IsTrigger": true } ] } ] },
                { "name": "Crate", "position": [-3, 1, 0], "components": [ { "type": "BoxCollider" } ] },
                { "name": "Needle", "position": [0, 1, 5], "components": [ { "type": "Rigidbody" }, { "type": "BoxCollider", "Size": [1000, 0.001, 0.001] } ] },
                { "name": "Sea", "position": [0, -10, 0], "components": [ { "type": "BoxCollider", "Size": [1e9, 1, 1e9] } ] }
            ] }
            """);

        game.StepSeconds(1f);
        // A shape shrunk away while it is in the simulation is rebuilt at the next step, the same way.
        game.Find("Crate").Transform.LocalScale = Vector3.Zero;
        game.StepSeconds(1f);

        var flat = game.Find("Flat").Transform.Position;
        // The ground's top face is at Y = 0 (centre -0.5 plus half its height of 1). The upper
        // limit proves the body left its start at Y = 2, the lower one that it did not drop
        // through.
        Assert.True(flat.Y is > -0.1f and < 1.9f, $"the flat body fell and rests on the ground, at {flat}");
        Assert.True(game.Find("Crate").GetComponent<BoxCollider>()!.InSimulation);
        Assert.True(game.Find("Folded/Limb").GetComponent<CapsuleCollider>()!.InSimulation);
        // Where the needle ends up does not matter here. A NaN or infinite coordinate is what
        // would show that its extreme proportions had broken the solver.
        Assert.True(float.IsFinite(game.Find("Needle").Transform.Position.Y));
        Assert.True(game.Find("Sea").GetComponent<BoxCollider>()!.InSimulation);
    }
}
