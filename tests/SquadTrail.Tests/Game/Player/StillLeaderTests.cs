/*
 * Steps the shipped level with nobody steering and watches the leader's physics body, then calls
 * MovePlayer directly and compares the pose before and after. Both tests start from
 * LeaderContactTests.ShippedLevel, so changes to that set-up affect them too.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;

namespace SquadTrail.Tests.Game.Leader;

/// <summary>A leader that stands still costs the physics nothing: nothing it does each frame or step touches its transform.</summary>
public class StillLeaderTests
{
    [Fact]
    public void AStandingLeadersBodyFallsAsleepAndStaysAsleep()
    {
        using var game = LeaderContactTests.ShippedLevel();
        var body = game.Instance<Player>()!.GameObject.GetComponent<Rigidbody>()!;

        // The loop allows up to 500 frames, 10 s at 0.02 s each, and stops as soon as the body
        // sleeps.
        for (int frame = 0; frame < 500 && !body.IsSleeping; frame++) game.Step();
        Assert.True(body.IsSleeping, "the leader's body settles and sleeps while nobody steers");

        for (int frame = 0; frame < 100; frame++)
        {
            game.Step();
            Assert.True(body.IsSleeping, $"woken at frame {frame}: the leader's turn wrote its transform");
            Assert.False(body.Body!.OwnerMayHaveMoved, $"at frame {frame} the physics has the leader's pose to read again");
        }
    }

    /// <summary>
    /// Headings run clockwise from +Y in degrees from 0 to 360: (1, 0) gives 90, and (-1, 1) gives
    /// -45, which is read as 315.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 1f, 315f)]
    public void SteeringWorksOutTheHeadingWithoutTouchingTheTransform(float x, float y, float heading)
    {
        using var game = LeaderContactTests.ShippedLevel();
        var player = game.Instance<Player>()!;
        var rotation = player.Transform.Rotation;
        int version = player.Transform.PoseVersion;

        player.MovePlayer(new Vector3(x, y, 0f));

        Assert.Equal(heading, player.TargetAngleY, 3);
        Assert.True(player.Transform.PoseUnchangedSince(version), "steering left the leader's pose as it was");
        Assert.Equal(rotation, player.Transform.Rotation);
    }
}
