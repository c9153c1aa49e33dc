/*
 * Tests that a navigation map can be rebuilt over new ground without keeping cells or walls from
 * the last build, through a long, a short and then a longer ground. A single path point means a
 * straight walk.
 */
using System.Numerics;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Platform.Navigation;

public class NavMapTests
{
    /// <summary>
    /// Sizes are half extents: Box(0, 20, 5, 20) covers x -5 to 5 and z 0 to 40.
    /// </summary>
    private static Footprint Box(float x, float z, float halfWidth, float halfDepth) => new(new Vector3(x, 0f, z), 0f, halfWidth, halfDepth);

    [Fact]
    public void AMapBuiltAgainOverOtherGroundKnowsOnlyTheNewGround()
    {
        // A long ground with a wall across all but its left edge, then a short open one, then a longer one again.
        var map = new NavMap([Box(0f, 20f, 5f, 20f)], [Box(1f, 20f, 4.5f, 0.5f)], 0.5f);
        var path = new List<Vector3>();
        Assert.True(map.FindPath(new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 30f), path));
        Assert.True(path.Count > 1, "the wall is walked round");
        Assert.False(map.IsWalkable(new Vector3(2f, 0f, 20f)));

        map.Rebuild([Box(0f, 5f, 3f, 5f)], [], 0.5f);
        Assert.True(map.FindPath(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 9f), path));
        Assert.Single(path);
        // Walkable ground in the first map, but beyond the new one, which ends at z 10.
        Assert.False(map.IsWalkable(new Vector3(0f, 0f, 20f)));

        map.Rebuild([Box(0f, 40f, 6f, 40f)], [], 0.5f);
        Assert.True(map.IsWalkable(new Vector3(2f, 0f, 20f)), "nothing is left of the first wall");
        Assert.True(map.FindPath(new Vector3(0f, 0f, 1f), new Vector3(5f, 0f, 79f), path));
        Assert.Single(path);
    }
}
