/*
 * Drives navigation agents through a real engine in small fixed frames and checks where they end
 * up, how fast they move and how they treat obstacles and each other. Two helpers lay the ground,
 * one with a wall and one without, and a third adds an agent with known speed and acceleration, so
 * the expected numbers can be worked out by hand. Tests change the scene, step frames, then read
 * positions and agent state. Some record positions after single frames, because the final position
 * alone would not show a walk through a wall or another agent.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;
using SquadTrail.Tests.Platform.Physics;

namespace SquadTrail.Tests.Platform.Navigation;

public sealed class NavigationTests
{
    /// <summary>Walkable ground 30 units square with a wall 10 units long across its middle.</summary>
    private static NavObstacle Field(PhysicsTestScene scene)
    {
        // Both areas are centred on the origin, so the ground reaches from -15 to 15 in x and z,
        // and there is room to pass either end of the wall.
        scene.Object("Ground", Vector3.Zero).AddComponent<NavSurface>().Size = new Vector3(30f, 1f, 30f);
        var wall = scene.Object("Wall", Vector3.Zero).AddComponent<NavObstacle>();
        wall.Size = new Vector3(10f, 2f, 1f);
        // Handed back so that a test can switch the wall off later.
        return wall;
    }

    /// <summary>
    /// At acceleration 10 an agent reaches its speed of 4 after 0.4 seconds, or 24 frames of 1/60;
    /// the tests' waiting times and speed limits rest on these figures. The radius is left at its
    /// default.
    /// </summary>
    private static NavAgent Agent(PhysicsTestScene scene, string name, Vector3 position, float stoppingDistance = 0f)
    {
        var agent = scene.Object(name, position).AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_an_obstacle_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        using var scene = new PhysicsTestScene();
        Field(scene);
        var agent = Agent(scene, "Enemy", new Vector3(0f, 0f, -6f), stoppingDistance);
        var goal = new Vector3(0f, 0f, 6f);
        Assert.True(agent.SetDestination(goal));

        var track = new List<Vector3>();
        // The way round an end of the wall is some 16 to 17 units, a little over 4 seconds at
        // speed 4. 400 frames are about 6.7 seconds, which leaves time to stand still before the
        // rest check.
        for (int i = 0; i < 400; i++)
        {
            scene.Frames(1, 1f / 60f);
            track.Add(agent.Transform.Position);
        }

        float left = Vector3.Distance(agent.Transform.Position, goal);
        // With a stopping distance of 1.5 the agent must stand 1.45 to 1.6 from the goal, so
        // stopping too early fails as well as stopping too late.
        Assert.InRange(left, stoppingDistance - 0.05f, stoppingDistance + 0.1f);
        // Reads 0 after arrival even in the 1.5 case, where the agent still stands 1.5 short of
        // the goal.
        Assert.Equal(0f, agent.RemainingDistance);
        // The wall spans x in [-5, 5] at z in [-0.5, 0.5]; the agent went round an end of it.
        Assert.DoesNotContain(track, p => MathF.Abs(p.X) < 5.3f && MathF.Abs(p.Z) < 0.8f);
        Assert.Contains(track, p => MathF.Abs(p.X) > 5f);
        // It came to rest instead of hovering round the destination.
        Assert.Equal(track[^1], track[^20]);
    }

    [Fact]
    public void An_agent_on_a_closed_route_visits_its_points_in_order_and_comes_round_again()
    {
        using var scene = new PhysicsTestScene();
        Field(scene);
        var agent = Agent(scene, "Patrol", new Vector3(-8f, 0f, -8f));
        var route = agent.GameObject.AddComponent<RouteWalker>();
        // The leg from the last point back to the first is a diagonal through the origin, so it
        // runs into the wall and needs a detour on each lap.
        route.Points = new[] { new Vector3(-8f, 0f, 8f), new Vector3(8f, 0f, 8f), new Vector3(8f, 0f, -8f) };

        // 40 seconds at speed 4 cover at most 160 units; seven visits need roughly 130, detours
        // included.
        scene.Frames(60 * 40, 1f / 60f);

        // Seven visits are two whole laps and the first point of a third: 0, 1, 2, 0, 1, 2, 0.
        Assert.True(route.Visited.Count >= 7, $"visited {string.Join(",", route.Visited)}");
        // The expected list is built to the length of the visited one, so this checks order only;
        // the count check above keeps an empty list from passing.
        Assert.Equal(Enumerable.Range(0, route.Visited.Count).Select(i => i % 3), route.Visited);
    }

    [Fact]
    public void A_disabled_agent_stops_at_once_and_sets_off_again_from_rest()
    {
        using var scene = new PhysicsTestScene();
        Field(scene);
        var agent = Agent(scene, "Enemy", new Vector3(-10f, 0f, 5f));
        agent.SetDestination(new Vector3(10f, 0f, 5f));
        scene.Frames(60, 1f / 60f);
        // After one second the agent is at full speed and at most 4 units along its 20 unit way,
        // so it is not yet slowing down for the goal.
        Assert.True(agent.Velocity.Length() > 3.9f);

        agent.Enabled = false;
        var stoppedAt = agent.Transform.Position;
        scene.Frames(30, 1f / 60f);
        // Exact equality: even one frame of coasting after the disable would fail.
        Assert.Equal(stoppedAt, agent.Transform.Position);

        agent.Enabled = true;
        scene.Frames(1, 1f / 60f);
        // One frame from rest gives at most 10 / 60, about 0.17. Speed kept from before the
        // disable would read near 4, and the lower bound shows that the agent sets off without a
        // new SetDestination.
        Assert.InRange(agent.Velocity.Length(), 0.01f, 10f / 60f + 0.01f);
    }

    [Fact]
    public void Agents_sent_to_one_point_do_not_walk_through_each_other()
    {
        using var scene = new PhysicsTestScene();
        Field(scene);
        // Starts are 1.5 apart, more than the 0.8 at which two agents touch, so any closer
        // distance measured later comes from walking.
        var agents = Enumerable.Range(0, 6).Select(i => Agent(scene, "Enemy" + i, new Vector3(-10f + i * 1.5f, 0f, -10f))).ToList();
        foreach (var agent in agents) agent.SetDestination(new Vector3(8f, 0f, 8f));

        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            scene.Frames(1, 1f / 60f);
            for (int a = 0; a < agents.Count; a++)
            {
                // Starting b at a + 1 takes each of the 15 pairs once. Measuring after each frame
                // catches a pair that crosses and separates again before the end.
                for (int b = a + 1; b < agents.Count; b++) closest = MathF.Min(closest, Vector3.Distance(agents[a].Transform.Position, agents[b].Transform.Position));
            }
        }

        // Two agents of radius 0.4 may touch (0.8) and press a little, not pass through.
        Assert.True(closest > 0.5f, $"two agents came {closest} apart");
        // The agents cannot share one point, so the later ones have to settle around it; 3 units
        // leave room for that crowd.
        Assert.All(agents, agent => Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8f, 0f, 8f)) < 3f));
    }

    /// <summary>
    /// Ground from -20 to 20 without an obstacle, so agents that have no destination are moved only
    /// by pushing each other.
    /// </summary>
    private static PhysicsTestScene OpenField()
    {
        var scene = new PhysicsTestScene();
        scene.Object("Ground", Vector3.Zero).AddComponent<NavSurface>().Size = new Vector3(40f, 1f, 40f);
        return scene;
    }

    /// <summary>
    /// Distance against room (the sum of both radii) at the overlap: 0.1 against 0.8, 0.4 against
    /// 0.8, 2.9 against 3.1, then 2.5 against 3.1 once the second agent has grown, and about 0.32
    /// against 0.8 after the jump. The last two pairs start clear of each other.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, float, string> Overlaps => new()
    {
        { "across the cell border at the origin", new Vector3(-0.05f, 0f, 0.3f), 0.4f, new Vector3(0.05f, 0f, 0.3f), 0.4f, "" },
        { "far out on the negative side", new Vector3(-12.3f, 0f, -11.9f), 0.4f, new Vector3(-12.3f, 0f, -11.5f), 0.4f, "" },
        { "a wide agent beside a thin one", new Vector3(3f, 0f, 3f), 3f, new Vector3(5.9f, 0f, 3f), 0.1f, "" },
        { "a thin agent that grows after the first frame", new Vector3(-3f, 0f, 5f), 0.1f, new Vector3(-0.5f, 0f, 5f), 0.1f, "grow" },
        { "an agent put beside another between frames", new Vector3(6f, 0f, -6f), 0.4f, new Vector3(-6f, 0f, 6f), 0.4f, "jump" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Standing_agents_that_overlap_push_each_other_out_wherever_they_stand(string why, Vector3 a, float radiusA, Vector3 b, float radiusB, string afterOneFrame)
    {
        var scene = OpenField();
        var first = Agent(scene, "A", a);
        first.Radius = radiusA;
        var second = Agent(scene, "B", b);
        second.Radius = radiusB;
        // Lets the agents take part for one frame with their first radius and place, so the change
        // below has to be noticed on agents already in use.
        scene.Frames(1, 1f / 60f);
        if (afterOneFrame == "grow") second.Radius = 3f;
        if (afterOneFrame == "jump") second.Transform.Position = first.Transform.Position + new Vector3(0.3f, 0f, 0.1f);

        scene.Frames(30, 1f / 60f);

        // Read after the change, so the growing agent is held to 3 + 0.1 and not to its first 0.2.
        float room = first.Radius + second.Radius;
        float apart = Vector3.Distance(first.Transform.Position, second.Transform.Position);
        Assert.True(apart > room - 0.02f, $"{why}: {apart} apart, room {room}");
    }

    /// <summary>
    /// Destroys its victim from inside a frame hook, that is, in the middle of the frame's run over
    /// the objects. Clearing the field limits this to one destroy.
    /// </summary>
    public sealed class AgentRemover : Behaviour
    {
        public GameObject? Victim;

        protected internal override void OnFrame()
        {
            if (Victim is not null) Engine.Destroy(Victim);
            Victim = null;
        }
    }

    [Fact]
    public void An_agent_destroyed_between_two_agents_moves_in_a_frame_leaves_the_others_keeping_apart()
    {
        var scene = OpenField();
        // Has to be created before the remover, and the other two after it, because creation order
        // decides whose frame hook runs first.
        var doomed = Agent(scene, "Doomed", new Vector3(0f, 0f, 0f));
        // Its frame hook runs after the first agent's and before the other two.
        var remover = scene.Object("Remover", Vector3.Zero).AddComponent<AgentRemover>();
        remover.Victim = doomed.GameObject;
        var left = Agent(scene, "Left", new Vector3(2f, 0f, 0f));
        // 0.2 from its neighbour where the two need 0.8, so they have to push apart although an
        // agent vanished in the same frame. The doomed agent stands 2 units off and does not touch
        // them.
        var right = Agent(scene, "Right", new Vector3(2.2f, 0f, 0f));

        scene.Frames(30, 1f / 60f);

        Assert.True(doomed.IsDestroyed);
        Assert.True(Vector3.Distance(left.Transform.Position, right.Transform.Position) > 0.78f);
    }

    [Fact]
    public void A_pooled_agent_spawned_again_stands_where_it_was_put_instead_of_walking_its_old_path()
    {
        var scene = OpenField();
        var template = scene.Engine.CreateTemplate("Enemy");
        var agent = template.AddComponent<NavAgent>();
        agent.Speed = 4f;
        var copy = scene.Engine.Pool.Spawn(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        var walker = copy.GetComponent<NavAgent>()!;
        scene.Frames(1, 1f / 60f);
        walker.SetDestination(new Vector3(10f, 0f, 0f));
        scene.Frames(60, 1f / 60f);
        Assert.True(walker.Velocity.Length() > 3f);

        // Returned to the pool in mid-walk, with a path and a speed that must not survive into the
        // next spawn.
        scene.Engine.Pool.Despawn(copy);
        var placed = new Vector3(0f, 0f, 8f);
        // Proves that the pool gave back the same object; the checks below would say nothing about
        // leftovers on a fresh copy.
        Assert.Same(copy, scene.Engine.Pool.Spawn(template, placed, Quaternion.Identity));
        // A leftover path would carry the agent several units from its place within this second.
        scene.Frames(60, 1f / 60f);

        Assert.False(walker.HasPath);
        Assert.Equal(Vector3.Zero, walker.Velocity);
        Assert.True(Vector3.Distance(placed, copy.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_mesh_is_built_after_the_areas_change_and_a_destination_inside_an_obstacle_moves_to_its_edge()
    {
        using var scene = new PhysicsTestScene();
        var wall = Field(scene);
        var agent = Agent(scene, "Enemy", new Vector3(0f, 0f, -6f));
        // No frame is stepped in this test, so the walkability answers must follow changes to the
        // areas without waiting for one.
        var navigation = scene.Engine.GetSystem<NavigationWorld>()!;
        Assert.False(navigation.IsWalkable(Vector3.Zero));
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, -0.3f)));
        // The wall's near face is at z = -0.5, and an agent of radius 0.4 has to keep its centre
        // at about -0.9 or further out.
        Assert.InRange(agent.Destination.Z, -1.3f, -0.85f);

        wall.GameObject.SetActive(false);

        Assert.True(navigation.IsWalkable(Vector3.Zero));
        // Beyond the ground's edge at z = 15, so removing the wall has not simply made the whole
        // plane walkable.
        Assert.False(navigation.IsWalkable(new Vector3(0f, 0f, 20f)));
    }

    [Fact]
    public void A_scene_file_gives_the_walkable_ground_the_obstacles_and_an_agent_with_its_destination()
    {
        using var game = new TestGame();
        game.LoadSceneJson("""
            {
              "objects": [
                { "name": "Ground", "components": [ { "type": "NavSurface", "Size": [20, 1, 20] } ] },
                { "name": "Wall", "position": [0, 0, 0], "rotation": [0, 90, 0],
                  "components": [ { "type": "NavObstacle", "Size": [12, 2, 1] } ] },
                { "name": "Enemy", "position": [-4, 0, 0],
                  "components": [ { "type": "NavAgent", "Speed": 5, "StoppingDistance": 0.5, "Destination": [4, 0, 0] } ] }
              ]
            }
            """);

        // The turned wall reaches from z = -6 to 6, which makes the way about 16 units, or a
        // little over 3 seconds at speed 5.
        game.StepSeconds(8f);

        var enemy = game.Find("Enemy");
        // The wall turned by 90 degrees runs along z through the middle, so the way round is long.
        Assert.InRange(Vector3.Distance(enemy.Transform.Position, new Vector3(4f, 0f, 0f)), 0.45f, 0.6f);
        Assert.False(enemy.GetComponent<NavAgent>()!.HasPath);
    }

    /// <summary>Walks a closed route the way an enemy leader does: the next point once within the arrival distance.</summary>
    private sealed class RouteWalker : Behaviour
    {
        /// <summary>
        /// Must be filled before the first enable hook runs, since that hook reads Points[0].
        /// </summary>
        public Vector3[] Points = Array.Empty<Vector3>();
        public List<int> Visited { get; } = new();
        private int _current;

        protected internal override void OnFirstEnable() => GetComponent<NavAgent>()!.SetDestination(Points[0]);

        protected internal override void OnFrame()
        {
            // Compares squared lengths, so the arrival distance is the square root of 5, about
            // 2.24 units.
            if (Vector3.DistanceSquared(Transform.Position, Points[_current]) >= 5f) return;
            Visited.Add(_current);
            // The remainder closes the route: with three points, index 2 is followed by 0.
            _current = (_current + 1) % Points.Length;
            GetComponent<NavAgent>()!.SetDestination(Points[_current]);
        }
    }
}
