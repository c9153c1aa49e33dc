using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Level;

public class PlayfieldTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var levels = new TheoryData<string>();
        for (int level = 1; level <= 12; level++) levels.Add($"Level{level}");
        return levels;
    }

    private static void Hold(TestGame game, KeyboardJoystick keys, float seconds, Action check, params Key[] held)
    {
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            foreach (var key in Enum.GetValues<Key>()) game.Engine.Input.FeedKey(key, held.Contains(key));
            keys.FeedPointer(game.Engine, Vector2.Zero, mouseHeld: false);
            game.Step();
            check();
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheTrackHoldsALeaderDrivenBackPastTheStartAndIntoTheCornersBehindIt(string scene)
    {
        using var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        game.LoadScene(scene);
        var keys = new KeyboardJoystick();
        var leader = game.Instance<Player>()!;
        var track = game.Find("Ground/Track").Transform;
        float backEnd = track.Position.Z - track.LossyScale.Z * 0.5f;
        void OnTrack()
        {
            var at = leader.Transform.Position;
            Assert.True(at.Y > -0.5f && MathF.Abs(at.X) < 6.2f && at.Z > backEnd, $"{scene}: the leader left the track at {at}");
        }

        // Far enough at full speed to cross the whole stretch behind the start twice over.
        Hold(game, keys, 12f, OnTrack, Key.Down);
        Assert.True(leader.Transform.Position.Z < backEnd + 2f, $"{scene}: the leader stopped at {leader.Transform.Position}, short of the back end");
        Hold(game, keys, 4f, OnTrack, Key.Down, Key.Left);
        Hold(game, keys, 4f, OnTrack, Key.Left);
        Hold(game, keys, 4f, OnTrack, Key.Down, Key.Right);
        Hold(game, keys, 6f, OnTrack, Key.Right);
        Assert.NotEqual(States.Death, leader.State);
    }

    [Fact]
    public void ALeaderSteeredAslantIntoAWallSlidesAlongItAndNotThroughIt()
    {
        using var game = TestGame.WithRepositoryContent();
        game.Engine.Input.SetScreenSize(540, 960);
        game.LoadScene("Level1");
        var keys = new KeyboardJoystick();
        var leader = game.Instance<Player>()!;
        var wall = game.Find("Wall1").Transform;
        float face = wall.Position.Z - wall.LossyScale.Z * 0.5f;
        float end = wall.Position.X + wall.LossyScale.X * 0.5f;
        // Before the wall's end the leader stays in front of it; past the end it is free to go on.
        void Held() => Assert.True(leader.Transform.Position.X > end || leader.Transform.Position.Z < face, $"the leader went into the wall at {leader.Transform.Position}");

        // Straight up the track into the wall, which stands across the leader's way...
        Hold(game, keys, 3.5f, Held, Key.Up);
        var atWall = leader.Transform.Position;
        Assert.InRange(atWall.Z, face - 1f, face);
        // ...then up and to the right: along the wall's face at the speed left across it.
        Hold(game, keys, 0.5f, Held, Key.Up, Key.Right);

        Assert.True(leader.Transform.Position.X - atWall.X > 1f, $"the leader stuck at the wall at {leader.Transform.Position}");
    }

    [Fact]
    public void ALeaderThatFallsOffThePlayfieldLosesTheLevelAsByADeath()
    {
        using var game = TestGame.WithRepositoryContent();
        game.LoadScene("Level1");
        game.Step(5);
        var leader = game.Instance<Player>()!;

        // Beside the track, over the grass, which holds nothing up.
        leader.Transform.Position = new Vector3(12f, 0.5f, 5f);
        game.StepSeconds(3f);

        Assert.Equal(States.Death, leader.State);
        Assert.NotNull(game.Instance<GameUI>()!.LevelEndTime);
        Assert.True(game.Instance<GameUI>()!.LosePanel!.ActiveInHierarchy);
    }
}
