/*
 * Checks DetourPlanner by walking a point along the waypoints it hands out. SetWalls must come
 * first, as it gives the planner the walls, the start and the goal; NextWaypoint is then asked
 * again from each new position. One test walks whole courses and looks for touched walls, the
 * other compares the answers from two places around a single wall.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Flow;

public class DetourPlannerTests
{
    private const float Clearance = 0.9f;

    /// <summary>
    /// The width is halved for the footprint, so a wall of width 8 at x = 1 reaches from x = -3 to
    /// x = 5 when it is not turned.
    /// </summary>
    private static Footprint Wall(float x, float z, float width, float headingDegrees = 0f) =>
        new(new Vector3(x, 1f, z), headingDegrees * EulerAngles.Deg2Rad, width * 0.5f, 0.5f);

    /// <summary>Walks a point at a fixed pace towards each waypoint in turn; the path it leaves behind.</summary>
    private static List<Vector2> Walk(DetourPlanner planner, Vector2 from, Vector2 goal, int steps = 2000)
    {
        var track = new List<Vector2> { from };
        var position = from;
        // Ends within 0.2 of the goal or after the given steps. A mover that circles or stands
        // still therefore returns a track whose last point fails the caller's distance check.
        for (int i = 0; i < steps && Vector2.Distance(position, goal) > 0.2f; i++)
        {
            var toward = planner.NextWaypoint(position, goal) - position;
            // A waypoint nearer than one pace is landed on exactly. This prevents overshooting it
            // back and forth, and keeps a zero-length vector away from Normalize, which would give
            // NaN.
            position += toward.Length() <= 0.1f ? toward : Vector2.Normalize(toward) * 0.1f;
            track.Add(position);
        }
        return track;
    }

    /// <summary>
    /// The long walls all cross x = 0, the straight line from start to goal, so a mover that
    /// ignores them is caught. In the zigzag, the first covers x from -0.5 to 6.5 and the second
    /// from -6.5 to 0.5, which forces a change of side.
    /// </summary>
    public static TheoryData<string, Footprint[]> Courses => new()
    {
        { "open ground", [] },
        { "one wall across the way", [Wall(1f, 10f, 8f)] },
        { "a zigzag between kerbs", [Wall(3f, 6f, 7f), Wall(-3f, 12f, 7f), Wall(2.5f, 18f, 8f), Wall(-6.5f, 12f, 0.6f, 90f), Wall(6.5f, 12f, 0.6f, 90f)] },
        { "a turned wall", [Wall(0f, 10f, 10f, 35f)] },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void AMoverFollowingTheWaypointsReachesTheGoalWithoutTouchingAWall(string course, Footprint[] walls)
    {
        var from = new Vector2(0f, 0f);
        var goal = new Vector2(0f, 24f);
        var planner = new DetourPlanner(Clearance);
        planner.SetWalls(walls, from, goal);

        var track = Walk(planner, from, goal);

        Assert.True(Vector2.Distance(track[^1], goal) <= 0.2f, $"{course}: stopped at {track[^1]}");
        foreach (var point in track)
        {
            // The mover keeps most of its clearance: a wall grown by its radius is never entered.
            Assert.All(walls, wall => Assert.False(wall.Grow(0.35f).Contains(point.X, point.Y), $"{course}: {point} touches a wall"));
        }
    }

    [Fact]
    public void TheWayIsSearchedAgainOnceTheMoverLeavesWhereItSearched()
    {
        var planner = new DetourPlanner(Clearance);
        planner.SetWalls([Wall(0f, 10f, 8f)], Vector2.Zero, new Vector2(0f, 20f));
        // The wall spans x from -4 to 4 at z = 10, between mover and goal, so the first answer has
        // to be a corner to go round and not the goal itself.
        var first = planner.NextWaypoint(Vector2.Zero, new Vector2(0f, 20f));
        Assert.NotEqual(new Vector2(0f, 20f), first);

        // Past the wall the goal is in plain sight.
        Assert.Equal(new Vector2(0f, 20f), planner.NextWaypoint(new Vector2(0f, 12f), new Vector2(0f, 20f)));
    }
}
