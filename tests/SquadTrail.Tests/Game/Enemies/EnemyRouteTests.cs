/*
 * Covers the routes of enemy leaders, from the navigation mesh they walk on to the errors that
 * stop a scene whose route cannot be walked. The walking tests step a level built by EnemyLevel
 * and follow the leader's current path number; the allocation test first lets the lists grow, then
 * measures. The failure cases write a scene file themselves and load it directly, because the load
 * is expected to throw.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;
using Xunit;

namespace SquadTrail.Tests.Game.Enemies;

public sealed class EnemyRouteTests
{
    [Theory]
    [InlineData("EnemyLeader")]
    [InlineData("ZombieLeader")]
    public void A_leader_walks_its_route_in_order_and_round_again(string template)
    {
        // Well beyond the leader's search and melee spheres, so nothing but the route moves it.
        using var level = new EnemyLevel(string.Join(", ",
            EnemyLevel.EnemyAt(template, "Enemy", new Vector3(0f, 0f, 40f), "P0", "P1", "P2"),
            EnemyLevel.Point("P0", new Vector3(0f, 0f, 40f)),
            EnemyLevel.Point("P1", new Vector3(4f, 0f, 46f)),
            EnemyLevel.Point("P2", new Vector3(-4f, 0f, 46f))));
        var enemy = level.Enemy("Enemy");
        var visited = new List<int>();
        // The frame limit makes a stuck leader fail the list comparison below instead of looping
        // forever.
        for (int frame = 0; frame < 60 * 30 && visited.Count < 5; frame++)
        {
            level.Game.Step();
            // Only changes are recorded. Number 0 is skipped until the leader first heads
            // elsewhere, so the list opens with 1 although the route starts at P0, and the 0 in
            // third place shows the wrap from P2 back to the start.
            if (visited.Count == 0 ? enemy.CurrentPathNumber != 0 : visited[^1] != enemy.CurrentPathNumber) visited.Add(enemy.CurrentPathNumber);
        }
        Assert.Equal([1, 2, 0, 1, 2], visited);
        Assert.Equal(States.Walk, enemy.State);
        // It got there by walking, not by jumping: the agent stands on the track, near the point it heads for.
        Assert.InRange(enemy.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Leaders_walking_their_routes_with_a_squad_allocate_nothing_once_warm()
    {
        using var level = new EnemyLevel(string.Join(", ",
            EnemyLevel.EnemyAt("EnemyLeader", "Gun", new Vector3(0f, 0f, 30f), "G0", "G1"),
            EnemyLevel.Point("G0", new Vector3(0f, 0f, 30f)),
            EnemyLevel.Point("G1", new Vector3(0f, 0f, 60f)),
            """{ "template": "EnemySoldier", "name": "S0", "position": [0, 0, 33] }""",
            EnemyLevel.EnemyAt("ZombieLeader", "Zombie", new Vector3(3f, 0f, 40f), "Z0", "Z1"),
            EnemyLevel.Point("Z0", new Vector3(3f, 0f, 40f)),
            EnemyLevel.Point("Z1", new Vector3(-3f, 0f, 50f))));
        // Warm: the soldier has joined and the trail has filled, so every list has its full size.
        level.Game.StepSeconds(8f);
        // Guards the measurement: without the soldier in the list, the steps below would not cover
        // a leader with a follower.
        Assert.Single(level.Enemy("Gun").EnemySoldiersList);
        SteadyAllocation.AssertNone(() => level.Game.StepSeconds(3f), "3 s of the route");
    }

    [Theory]
    [InlineData(0f, 20f, true)]     // on the track
    [InlineData(20f, 20f, false)]   // out on the grass
    [InlineData(0f, 30f, false)]    // inside the wall
    [InlineData(1.1f, 30f, false)]  // within an agent's radius of the wall
    [InlineData(3f, 30f, true)]     // beside the wall
    [InlineData(3f, 35f, false)]    // under the crate
    public void The_track_is_walkable_with_walls_and_crates_cut_out(float x, float z, bool walkable)
    {
        // The wall is centred on x 0 at z 30 and the crate on x 3 at z 35. So x 3 is free beside
        // the wall at z 30 but blocked five units further on, which shows that each obstacle cuts
        // out only its own surroundings.
        using var level = new EnemyLevel("""
            { "name": "Wall1", "template": "Wall", "position": [0, 1, 30], "scale": [2, 2, 1] },
            { "name": "Box1", "template": "Crate", "position": [3, 0.5, 35] }
            """);
        var navigation = level.Game.Engine.GetSystem<NavigationWorld>()!;
        Assert.Equal(walkable, navigation.IsWalkable(new Vector3(x, 0f, z)));
    }

    [Theory]
    [InlineData("\"P0\", \"Off\"", "_pathPoints[1]", "'Off' at (25, 0, 44) lies off the navigation mesh")]
    [InlineData("", "_pathPoints", "at least one path point")]
    [InlineData("\"P0\", \"Beyond\"", "_pathPoints[1]", "no way on the navigation mesh from path point 'P0'")]
    [InlineData("\"Beyond\", \"P0\"", "_pathPoints[0]", "no way on the navigation mesh from the leader")]
    public void A_route_that_cannot_be_walked_stops_the_load(string route, string field, string problem)
    {
        using var game = new SquadTrail.Tests.Harness.TestGame();
        EnemyLevel.CopyShippedContent(game.ContentFolder);
        // The wall Across spans the track at z 50, between P0 at 40 and Beyond at 56. Beyond is
        // therefore on the mesh but unreachable, unlike Off, which misses the mesh altogether.
        game.WriteScene("Broken", $$"""
            { "base": "LevelBase", "objects": [
              { "template": "ZombieLeader", "name": "Zombie", "position": [0, 0, 40], "components": [ { "type": "Enemy", "_pathPoints": [{{route}}] } ] },
              { "name": "P0", "position": [0, 0, 40] },
              { "name": "Off", "position": [25, 0, 44] },
              { "name": "Across", "template": "Wall", "position": [0, 1, 50], "scale": [14, 2, 1] },
              { "name": "Beyond", "position": [0, 0, 56] } ] }
            """);
        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Broken"));
        Assert.Contains("scenes/Broken.json", error.Message);
        Assert.Contains("'Zombie'", error.Message);
        // The index names the point that cannot be reached. With P0 first, the broken leg ends at
        // entry 1; with Beyond first, the leader's own way to entry 0 is already cut.
        Assert.Contains("Enemy." + field, error.Message);
        Assert.Contains(problem, error.Message);
        // Nothing of the broken scene stays.
        Assert.Null(game.Engine.FindRoot("Zombie"));
        // Leader comes from LevelBase, so a failed load must also take back the objects of the
        // base scene.
        Assert.Null(game.Engine.FindRoot("Leader"));
    }
}
