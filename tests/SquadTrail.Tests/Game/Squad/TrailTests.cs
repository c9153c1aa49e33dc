/*
 * Checks the fixed-size trail of recorded poses that followers take their places from. One test
 * compares the trail with a plain list after every record, one works out which entry a follower
 * gets, and one measures allocation once the trail is full. Index 0 is the oldest point
 * throughout.
 */
using System.Numerics;
using SquadTrail.Game;

namespace SquadTrail.Tests.Game.Squad;

public class TrailTests
{
    [Fact]
    public void AFullTrailDropsItsOldestPointAndKeepsTheRestInOrder()
    {
        var trail = new Trail(capacity: 5, firstGap: 1, spacing: 1);
        var expected = new List<Vector3>();
        for (int i = 0; i < 13; i++)
        {
            var position = new Vector3(i, 0f, 0f);
            trail.Record(position, new Vector3(0f, i, 0f));
            expected.Add(position);
            // The list models the trail: a sixth point pushes out the oldest, so after 13 records
            // x = 8 to 12 remain.
            if (expected.Count > 5) expected.RemoveAt(0);

            Assert.Equal(expected, Enumerable.Range(0, trail.Count).Select(k => trail[k].Position));
            Assert.Equal(position, trail.Newest.Position);
        }
        Assert.Equal(new Vector3(0f, 8f, 0f), trail[0].EulerAngles);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail[5]);
    }

    // Follower i stands on entry n − gap − spacing·i from the oldest; a leader's squad (100, 15, 13)
    // and an enemy leader's (200, 40, 30).
    [Theory]
    [InlineData(100, 15, 13, 14, 0, -1)]
    [InlineData(100, 15, 13, 15, 0, 0)]
    [InlineData(100, 15, 13, 100, 0, 85)]
    [InlineData(100, 15, 13, 100, 6, 7)]
    [InlineData(100, 15, 13, 100, 7, -1)]
    [InlineData(100, 15, 13, 130, 1, 72)]
    [InlineData(200, 40, 30, 200, 5, 10)]
    [InlineData(200, 40, 30, 200, 6, -1)]
    [InlineData(200, 40, 30, 69, 1, -1)]
    [InlineData(200, 40, 30, 70, 1, 0)]
    public void FollowersStandOnTheirEntryOrHaveNoneYet(int capacity, int gap, int spacing, int recorded, int follower, int expectedEntry)
    {
        var trail = new Trail(capacity, gap, spacing);
        // Only kept points count towards n: 130 records into 100 places leave n = 100, so follower
        // 1 gets 100 - 15 - 13 = 72.
        for (int i = 0; i < recorded; i++) trail.Record(new Vector3(i, 0f, 0f), Vector3.Zero);

        bool placed = trail.TryGetFollowerPoint(follower, out var point);

        Assert.Equal(expectedEntry >= 0, placed);
        if (placed) Assert.Equal(trail[expectedEntry], point);
    }

    [Fact]
    public void RecordingOnAFullTrailAllocatesNothing()
    {
        var trail = new Trail(100, 15, 13);
        for (int i = 0; i < 150; i++) trail.Record(new Vector3(i, 0f, 0f), Vector3.Zero);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            trail.Record(new Vector3(i, 0f, 0f), Vector3.Zero);
            // Followers 0 to 6 have an entry and follower 7 has none, as 100 - 15 - 91 is below
            // zero, so both outcomes are measured.
            trail.TryGetFollowerPoint(i % 8, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
