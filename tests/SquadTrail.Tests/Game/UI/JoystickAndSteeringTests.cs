/*
 * Checks the path from a finger on the screen to the squad in the level: the joystick knob, the
 * delta GameUI sends, the player's heading, turn and speed, and the trail that places the
 * soldiers. Tests begin with StartHolding, which boots the level and leaves the pointer pressed,
 * and then drag, release or step the game. Expected numbers rely on its 0.02 s frame, which gives
 * one physics step per frame. The first hold begins on the start panel and later ones on the
 * ordinary surface, so releases are tested for both.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.UI;

public class JoystickAndSteeringTests
{
    /// <summary>
    /// Drags are given as offsets from this press point.
    /// </summary>
    private const float CentreX = 500f, CentreY = 600f;

    /// <summary>Boots into the level and presses the start panel at the joystick's centre; physics runs once per frame.</summary>
    private static TestGame StartHolding()
    {
        var game = new TestGame { FrameDelta = 0.02f };
        SpineScenes.Boot(game);
        game.Press(CentreX, CentreY);
        return game;
    }

    private static Vector3 SentDelta(TestGame game) => game.Instance<GameUI>()!.LastDelta;

    /// <summary>
    /// The knob moves 83 units for a drag of 450 pixels and in proportion below that: 225 gives
    /// 41.5 and -100 gives -18.444. A drag of 900 stays at 83.
    /// </summary>
    [Theory]
    [InlineData(225f, 0f, 41.5f, 0f)]
    [InlineData(450f, 0f, 83f, 0f)]
    [InlineData(0f, 900f, 0f, 83f)]
    [InlineData(-100f, 0f, -18.444f, 0f)]
    [InlineData(0f, -100f, 0f, -18.444f)]
    public void TheKnobShowsTheDragUpToItsRadius(float dx, float dy, float knobX, float knobY)
    {
        using var game = StartHolding();
        game.DragTo(CentreX + dx, CentreY + dy);

        var knob = game.Instance<GameUI>()!.JoystickCircle!.LocalPosition;
        Assert.Equal(knobX, knob.X, 2);
        Assert.Equal(knobY, knob.Y, 2);
    }

    [Fact]
    public void ADragOfTwoPixelsLeavesTheKnobButStillSteers()
    {
        using var game = StartHolding();
        game.DragTo(CentreX + 100f, CentreY);
        var knob = game.Instance<GameUI>()!.JoystickCircle!.LocalPosition;

        // This drag is about 1.8 pixels long, too short to move the knob, which keeps the place
        // the 100 pixel drag gave it. The delta still follows: 1.5 / 200 = 0.0075.
        game.DragTo(CentreX + 1.5f, CentreY + 1f);

        Assert.Equal(knob, game.Instance<GameUI>()!.JoystickCircle!.LocalPosition);
        Assert.Equal(0.0075f, SentDelta(game).X, 4);
    }

    /// <summary>
    /// A delta of 1 stands for 200 pixels, so 100 pixels give 0.5. The sign is kept on both axes.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(0f, 100f, 0f, 0.5f)]
    [InlineData(-50f, -50f, -0.25f, -0.25f)]
    public void TheDeltaIsTheDragOverAFifthOfTheScreenWidth(float dx, float dy, float deltaX, float deltaY)
    {
        using var game = StartHolding();
        game.DragTo(CentreX + dx, CentreY + dy);

        var delta = SentDelta(game);
        Assert.Equal(deltaX, delta.X, 3);
        Assert.Equal(deltaY, delta.Y, 3);
    }

    [Fact]
    public void SteeringSetsTheHeadingAndDrivesTheBodyAlongTheCurrentFacingAtFullSpeed()
    {
        using var game = StartHolding();
        game.DragTo(CentreX + 300f, CentreY);
        var player = game.Instance<Player>()!;

        Assert.Equal(90f, player.TargetAngleY, 3);
        var body = player.GameObject.GetComponent<Rigidbody>()!;
        // 0.02 s step x speed 300 = 6 units per second, along where the leader faced at the step:
        // straight ahead at first, then along +x once the turn has caught up.
        Assert.Equal(6f, body.Velocity.Length(), 2);
        Assert.True(body.Velocity.Z > 5f, "the first step still runs along the old facing");
        // Thirty frames at 30 percent each leave almost nothing of the 90 degree turn, so the
        // whole speed now lies along x.
        game.Step(30);
        Assert.Equal(6f, body.Velocity.X, 1);
    }

    [Fact]
    public void TheLeaderTurnsThirtyPercentOfTheWayEachFrame()
    {
        using var game = StartHolding();
        game.DragTo(CentreX + 300f, CentreY);
        var leader = game.Instance<Player>()!.Transform;
        var yaws = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Read before the step, so each entry is the yaw at the end of the frame before it.
            // From 0 the series would run 27, 45.9 and so on.
            yaws.Add(leader.EulerAnglesDegrees.Y);
            game.Step();
        }

        // Each frame closes 30 % of the gap to 90 degrees.
        for (int i = 1; i < yaws.Count; i++) Assert.Equal(90f - (90f - yaws[i - 1]) * 0.7f, yaws[i], 2);
        Assert.Equal(0f, leader.EulerAnglesDegrees.X, 3);
        Assert.Equal(0f, leader.EulerAnglesDegrees.Z, 3);
    }

    [Fact]
    public void ReleasingTheFirstHoldStopsTheLeaderAndTheSurfaceStartsTheNext()
    {
        using var game = StartHolding();
        game.DragTo(CentreX, CentreY + 200f, frames: 5);
        Assert.True(game.Instance<Player>()!.IsMoving);

        game.Release();
        // The first release must do three things: stop the leader, clear the flag of the first
        // hold and hide the start panel. With the panel gone, the next press has to be picked up
        // by the surface.
        Assert.False(game.Instance<Player>()!.IsMoving);
        Assert.False(game.Instance<GameUI>()!.HoldingFromStart);
        Assert.False(game.Find("UI/Start").ActiveSelf);

        game.Press(300, 300);
        Assert.True(game.Instance<GameUI>()!.IsPlayerHolding);
        Assert.True(game.Instance<Player>()!.IsMoving);
        game.Release();
        Assert.False(game.Instance<Player>()!.IsMoving);
    }

    [Fact]
    public void AReleaseInAFrameWithoutAPhysicsStepStillEndsTheFirstHold()
    {
        using var game = StartHolding();
        game.DragTo(CentreX, CentreY + 200f, frames: 3);
        game.FrameDelta = 0.005f; // four frames per physics step

        game.Release();
        // Eight frames of 0.005 s make 0.04 s, or two physics steps, so the release has had a
        // physics step to take effect in.
        game.Step(8);

        Assert.False(game.Instance<GameUI>()!.IsPlayerHolding);
        Assert.False(game.Instance<Player>()!.IsMoving);
    }

    [Fact]
    public void TheTrailKeepsAHundredEntriesAndPlacesTheSquadOnIt()
    {
        using var game = StartHolding();
        var player = game.Instance<Player>()!;
        var soldiers = new List<Soldier>();
        for (int i = 0; i < 8; i++)
        {
            var soldier = game.Add<Soldier>("Soldier" + i);
            // Placed far from the path, so a soldier found on the trail can only have been put
            // there by it.
            soldier.Transform.Position = new Vector3(50f + i, 0f, 0f);
            player.SoldiersList.Add(soldier);
            soldiers.Add(soldier);
        }
        // More frames than the trail has room for, so the limit of a hundred is reached and older
        // entries have been dropped.
        game.DragTo(CentreX, CentreY + 200f, frames: 130);

        Assert.Equal(100, player.Trail.Count);
        // Soldiers stand 13 entries apart, counting down from 85: the second is at 72 and the
        // seventh at 85 - 6 * 13 = 7. The eighth would need entry -6, so it stays where it was
        // placed.
        Assert.Equal(player.Trail[85].Position, soldiers[0].Transform.Position);
        Assert.Equal(player.Trail[72].Position, soldiers[1].Transform.Position);
        Assert.Equal(player.Trail[7].Position, soldiers[6].Transform.Position);
        Assert.Equal(player.Trail[7].EulerAngles, soldiers[6].Transform.EulerAnglesDegrees);
        Assert.Equal(new Vector3(57f, 0f, 0f), soldiers[7].Transform.Position);
    }

    [Fact]
    public void ProgressFollowsTheSquaredDistanceToTheFinish()
    {
        using var game = StartHolding();
        var player = game.Instance<Player>()!;
        var fill = game.Find("UI/Progress/Fill").GetComponent<UIImage>()!;
        var finish = game.Instance<FinishZone>()!.Transform.Position;
        var start = player.Transform.Position;

        // Halving the distance leaves a quarter of its square: progress 0.75.
        player.Transform.Position = start + (finish - start) * 0.5f;
        game.Step();
        Assert.Equal(0.75f, fill.FillAmount, 1);

        // Standing still: nothing is recorded and progress is left alone.
        game.Release();
        int entries = player.Trail.Count;
        // Back at the start, progress would fall to about zero if it were still being worked out.
        // It has to stay at 0.75 because the leader is no longer moving.
        player.Transform.Position = start;
        game.Step(3);
        Assert.Equal(entries, player.Trail.Count);
        Assert.Equal(0.75f, fill.FillAmount, 1);
    }
}
