/*
 * Checks how PlayerSearchSphere lists enemies and how EnemiesSearcher picks its target from them,
 * by running small JSON scenes in a TestGame. The detection tests build their scene through Range,
 * then move, switch or destroy objects and step the game again before looking. Those waits matter,
 * because the list follows physics steps while searches are 0.1 s apart. The last test uses no
 * searcher and checks how the zone marker follows the leader.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Combat;

public class EnemyDetectionTests
{
    // The searcher a metre up with its trigger sphere; rays see walls (Default) and enemies.
    private const string Searcher = """
        { "name": "Searcher", "layer": "Search", "position": [0, 1, 0],
          "components": [
            { "type": "EnemiesSearcher", "_searchedLayer": ["Default", "Enemy", "EnemyRaycast"], "_searchDelay": 0.1 },
            { "type": "PlayerSearchSphere", "_searchCollider": "." },
            { "type": "SphereCollider", "IsTrigger": true, "Radius": 15 } ] }
        """;

    private static string Unit(string name, string tag, float x, float z, bool active = true) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "layer": "Enemy", "active": {{(active ? "true" : "false")}}, "position": [{{x}}, 1, {{z}}],
          "components": [ { "type": "BoxCollider", "Size": [1, 2, 1] } ] }
        """;

    /// <summary>
    /// Runs 0.3 s after the load, which is 15 frames of 0.02 s and three search delays, so a target
    /// is settled before the caller looks. The caller owns the game and must dispose it.
    /// </summary>
    private static TestGame Range(params string[] objects)
    {
        var game = new TestGame { FrameDelta = 0.02f };
        game.LoadSceneJson($$"""{ "objects": [ {{Searcher}}, {{string.Join(", ", objects)}} ] }""");
        game.StepSeconds(0.3f);
        return game;
    }

    private static GameObject? Target(TestGame game) => game.Instance<EnemiesSearcher>()!.ClosestEnemy;

    [Fact]
    public void TheNearestEnemyInSightIsTheTargetAndAWallHidesOne()
    {
        // Near, at 4, is behind the wall. The ray to Mid passes the wall at an x of about 1.3,
        // clear of its edge at 0.75. Soldier, at about 14.8, is just inside the radius of 15.
        // Crate, at 6.3, is closer than Mid at 7.2 but has no enemy tag, so it must not be listed.
        using var game = Range(
            Unit("Near", "Enemy", 0f, 4f),
            """{ "name": "Wall", "position": [0, 1.5, 2], "components": [ { "type": "BoxCollider", "Size": [1.5, 3, 0.5] } ] }""",
            Unit("Mid", "Enemy", 4f, 6f),
            Unit("Far", "Enemy", -4f, 9f),
            // Straight behind Far as seen from the searcher: its ray meets Far first.
            Unit("Soldier", "EnemySoldier", -6f, 13.5f),
            Unit("Crate", "Untagged", 6f, 2f));

        var sphere = game.Instance<PlayerSearchSphere>()!;
        Assert.Equal(["Far", "Mid", "Near", "Soldier"], sphere.ActiveEnemyList.Select(e => e.Name).Order());
        Assert.Equal("Mid", Target(game)?.Name);
        Assert.Equal(["Far", "Mid"], game.Instance<EnemiesSearcher>()!.FoundEnemies.Select(e => e.Name).Order());

        game.Engine.Destroy(game.Find("Wall"));
        // Longer than the search delay of 0.1 s, so a search runs without the wall.
        game.StepSeconds(0.15f);
        Assert.Equal("Near", Target(game)?.Name);

        // A destroyed enemy leaves the sphere at the next physics step and the next search moves on.
        game.Engine.Destroy(game.Find("Near"));
        game.StepSeconds(0.15f);
        Assert.Equal("Mid", Target(game)?.Name);
        Assert.DoesNotContain(sphere.ActiveEnemyList, e => e.Name == "Near");
    }

    [Theory]
    [InlineData("Left", "Right")]
    [InlineData("Right", "Left")]
    public void OfTwoEnemiesAtTheSameDistanceTheOneListedFirstWins(string first, string second)
    {
        // Both stand about 5.83 from the searcher and start inactive, so the order of switching
        // them on sets the order of the list. Running it both ways shows that neither the side nor
        // the place in the scene breaks the tie.
        using var game = Range(Unit("Left", "Enemy", -3f, 5f, active: false), Unit("Right", "Enemy", 3f, 5f, active: false));
        game.Find(first).SetActive(true);
        game.StepSeconds(0.05f);
        game.Find(second).SetActive(true);
        game.StepSeconds(0.25f);

        Assert.Equal([first, second], game.Instance<PlayerSearchSphere>()!.ActiveEnemyList.Select(e => e.Name));
        Assert.Equal(first, Target(game)?.Name);
    }

    [Fact]
    public void NothingListedMeansNoTarget()
    {
        using var game = Range(Unit("Only", "Enemy", 0f, 5f));
        Assert.Equal("Only", Target(game)?.Name);

        // 40 units is well outside the radius of 15. Because Only was the target before, a null
        // afterwards means the old target was cleared.
        game.Find("Only").Transform.Position = new Vector3(0f, 1f, 40f);
        game.StepSeconds(0.2f);

        Assert.Empty(game.Instance<PlayerSearchSphere>()!.ActiveEnemyList);
        Assert.Null(Target(game));
    }

    [Fact]
    public void AfterTheSearchStopsTheTargetNoLongerChanges()
    {
        using var game = Range(Unit("First", "Enemy", 0f, 5f), Unit("Closer", "Enemy", 2f, 2f, active: false));
        var first = Target(game);
        Assert.Equal("First", first?.Name);

        // The search must stop before the two changes below. The sphere keeps listing without it:
        // First drops out and Closer comes in, which at about 2.8 would have beaten First at 5.
        game.Instance<EnemiesSearcher>()!.StopSearchMode();
        game.Find("Closer").SetActive(true);
        game.Find("First").Transform.Position = new Vector3(0f, 1f, 40f);
        game.StepSeconds(0.5f);

        Assert.Same(first, Target(game));
        Assert.Equal(["Closer"], game.Instance<PlayerSearchSphere>()!.ActiveEnemyList.Select(e => e.Name));
    }

    [Fact]
    public void TheSphereListsEachEnemyOnceAndLogsItsSquaredDistance()
    {
        using var game = Range(
            """
            { "name": "Twin", "tag": "Enemy", "layer": "Enemy", "position": [0, 1, 4],
              "components": [ { "type": "BoxCollider", "Size": [1, 2, 1] }, { "type": "SphereCollider", "Radius": 0.6, "Center": [0, 1, 0] } ] }
            """);
        var sphere = game.Instance<PlayerSearchSphere>()!;

        Assert.Equal(["Twin"], sphere.ActiveEnemyList.Select(e => e.Name));
        // Two colliders enter but only one line is logged. The offset from the searcher is (0, 0,
        // 4), which squares to 16.
        Assert.Single(game.LogLines, line => line == "Add enemy on 16");

        // Leaving with one of its colliders is leaving.
        game.Find("Twin").GetComponent<SphereCollider>()!.Enabled = false;
        game.StepSeconds(0.05f);
        Assert.Empty(sphere.ActiveEnemyList);
    }

    [Fact]
    public void TheZoneMarkerKeepsItsOffsetFromTheLeaderButNotItsTurn()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        game.LoadSceneJson("""
            { "objects": [
              { "name": "Leader", "position": [1, 0, 2], "components": [ { "type": "Player" } ] },
              { "name": "Zone", "position": [1, 0.1, 3], "rotation": [0, 30, 0], "components": [ { "type": "PlayerSearchZoneCircle" } ] } ] }
            """);
        // These frames run with the leader still at its start, where the marker's offset is (0,
        // 0.1, 1). Added to the new place that gives (5, 0.1, 11), while an offset turned with the
        // leader would land elsewhere.
        game.Step(2);
        var leader = game.Find("Leader").Transform;
        leader.Position = new Vector3(5f, 0f, 10f);
        leader.EulerAnglesDegrees = new Vector3(0f, 120f, 0f);
        game.Step();

        var zone = game.Find("Zone").Transform;
        Assert.Equal(new Vector3(5f, 0.1f, 11f), zone.Position);
        Assert.Equal(30f, zone.EulerAnglesDegrees.Y, 3);
    }
}
