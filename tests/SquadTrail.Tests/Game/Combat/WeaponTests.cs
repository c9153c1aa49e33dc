/*
 * Exercises weapon fire from request to bullet: the fire-rate wait, the delay before a volley,
 * sound, aim, spread, wall hits, pooling and a dropped weapon. Most tests build a WeaponRange with
 * a gun and a target, call TryToShoot, then step the game, because an accepted request yields its
 * bullets and sound only some frames later. Bullet spread and range are tested on a bare TestGame
 * by calling SetSettings directly. Each test owns and disposes its game, so no clock, pool or
 * scene state passes between them.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Combat;

public class WeaponTests
{
    [Theory]
    [InlineData(0.25f, 0.0625f, 4)] // exact in binary
    [InlineData(0.3f, 0.1f, 3)] // neither the rate nor the frame is exact: the sum of frames falls a hair short
    [InlineData(0.5f, 1f / 60f, 30)]
    public void ARequestExactlyOneIntervalAfterTheLastIsAcceptedAndOneFrameEarlierIsNot(float fireRate, float frame, int framesPerInterval)
    {
        using var range = new WeaponRange(WeaponRange.Settings(1, fireRate, 20, 1), frame);
        var weapon = range.Weapon;
        // Guards the next check: the clock must still be inside the first interval, or the refusal
        // would prove nothing about a wait that begins at time 0.
        Assert.True(range.Game.Engine.Time.TimeExact < fireRate);
        Assert.False(weapon.TryToShoot(range.Target, 20f, false, 1), "the wait starts at game time 0");

        // Restarts the wait at the current frame, so the count is exact: at 0.25 s and 0.0625 s
        // frames, three steps reach 0.1875 s and are refused, and the fourth reaches 0.25 s and is
        // accepted.
        weapon.UpdateShotTimeToDelay();
        range.Game.Step(framesPerInterval - 1);
        Assert.False(weapon.TryToShoot(range.Target, 20f, false, 1));
        range.Game.Step();
        Assert.True(weapon.TryToShoot(range.Target, 20f, false, 1));
        Assert.False(weapon.TryToShoot(range.Target, 20f, false, 1), "a second request in the same frame");

        range.Game.StepSeconds(0.1f);
        // Of the four requests only one was accepted, so one bullet shows that refused requests
        // leave nothing queued.
        Assert.Single(range.LiveBullets());
    }

    [Fact]
    public void WithFireRateZeroEveryRequestIsAcceptedAndGetsItsOwnVolleyAndSound()
    {
        var audio = new RecordingAudio();
        using var range = new WeaponRange(WeaponRange.Settings(1, 0, 20, 3), audio: audio);
        var weapon = range.Weapon;
        Assert.True(weapon.TryToShoot(range.Target, 20f, false, 1));
        Assert.True(weapon.TryToShoot(range.Target, 20f, false, 1));

        range.Game.Step();
        Assert.Empty(range.LiveBullets()); // the volley waits 0.03 s
        range.Game.Step();
        // Two volleys of three bullets each make six, while the sound plays once per volley and
        // not once per bullet.
        Assert.Equal(6, range.LiveBullets().Count);
        Assert.Equal(2, audio.Played.Count);
        Assert.All(audio.Played, clip => Assert.StartsWith("Shot.Pistol.", clip));
    }

    /// <summary>A weapon set to throw no bullets still fires: its sound plays and the fire-rate wait starts over.</summary>
    [Fact]
    public void AVolleyOfNoBulletsStillSoundsAndCountsAsAShotForTheFireRate()
    {
        var audio = new RecordingAudio();
        using var range = new WeaponRange(WeaponRange.Settings(1, 0.25f, 20, 0), 0.0625f, audio: audio);
        var weapon = range.Weapon;
        // Uses up the wait that starts at time 0, so the first request can be accepted.
        range.Game.StepSeconds(0.25f);
        Assert.True(weapon.TryToShoot(range.Target, 20f, false, 1));

        range.Game.Step();
        Assert.Empty(range.LiveBullets());
        Assert.StartsWith("Shot.Pistol.", Assert.Single(audio.Played));
        // With the step above this makes three frames of 0.0625 s, 0.1875 s since the request; the
        // fourth completes 0.25 s.
        range.Game.Step(2);
        Assert.False(weapon.TryToShoot(range.Target, 20f, false, 1), "one frame short of the interval after the silent shot");
        range.Game.Step();
        Assert.True(weapon.TryToShoot(range.Target, 20f, false, 1));
    }

    /// <summary>
    /// The last column is the frame in which the volley appears: the second after a player's
    /// request, the third after an enemy's. The test checks for silence one frame before it.
    /// </summary>
    [Theory]
    [InlineData(false, "Bullet", "Shot.Pistol.", 2)]
    [InlineData(true, "EnemyBullet", "EnemyShot.Pistol", 3)]
    public void EachSideFiresItsOwnBulletAfterItsDelayWithItsSound(bool enemyShot, string tag, string clip, int framesToVolley)
    {
        var audio = new RecordingAudio();
        using var range = new WeaponRange(WeaponRange.Settings(2.5f, 0, 20, 1), audio: audio);
        Assert.True(range.Weapon.TryToShoot(range.Target, 20f, enemyShot, 1));
        range.Game.Step(framesToVolley - 1);
        Assert.Empty(audio.Played);
        range.Game.Step();

        var bullet = Assert.Single(range.Game.Engine.RootObjects, o => o.ActiveSelf && o.GetComponent<Bullet>() is not null);
        Assert.Equal(tag, bullet.Tag);
        Assert.Equal(2.5f, bullet.GetComponent<Bullet>()!.Damage);
        Assert.StartsWith(clip, Assert.Single(audio.Played));
    }

    [Fact]
    public void AVolleyAimsWhereTheTargetIsWhenItSpawnsLevelAtTheMuzzle()
    {
        using var range = new WeaponRange(WeaponRange.Settings(1, 0, 20, 1));
        Assert.True(range.Weapon.TryToShoot(range.Target, 20f, false, 1));
        range.Target.Position = new Vector3(10f, 6f, 10f); // moved during the delay, and high above the muzzle
        range.Game.Step(2);

        var bullet = Assert.Single(range.LiveBullets());
        // Atan2 takes X first because yaw is measured from the Z axis: 10 across and 9.5 ahead
        // give about 46.47 degrees. Aiming at the target's place at the time of the request would
        // give another angle.
        float bearing = MathF.Atan2(10f, 10f - 0.5f) * 180f / MathF.PI; // from the muzzle, half a unit ahead of the gun
        Assert.Equal(bearing, bullet.Transform.EulerAnglesDegrees.Y, 3);
        var start = bullet.Transform.Position;
        range.Game.Step(10);
        // The target is at height 6, yet the bullet keeps the muzzle's height of 1, so only the
        // horizontal bearing steers it.
        Assert.Equal(1f, bullet.Transform.Position.Y, 4);
        var travel = bullet.Transform.Position - start;
        // X over Z of the path must equal the tangent of the bearing, 10 / 9.5 or about 1.053,
        // which shows that the bullet flies the way it faces.
        Assert.Equal(MathF.Tan(bearing * MathF.PI / 180f), travel.X / travel.Z, 3);
    }

    public static TheoryData<int, int, float> SpreadLimits => new()
    {
        // volley size, bullet of the volley, largest turn in degrees
        { 1, 0, 0f },
        { 2, 0, 4.5f },
        { 2, 1, 4f },
    };

    [Theory]
    [MemberData(nameof(SpreadLimits))]
    public void EachBulletOfAVolleyTurnsAtMostItsLimitAndReachesIt(int total, int index, float limit)
    {
        using var game = new TestGame();
        var bullet = game.Add<Bullet>("Bullet");
        var target = game.Create("Target").Transform;
        target.Position = new Vector3(3f, 7f, 4f); // a bearing of atan(3/4), above the bullet
        float bearing = MathF.Atan2(3f, 4f) * 180f / MathF.PI;
        game.Step();

        float widest = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The bearing was worked out from the origin, so each draw has to start there.
            bullet.Transform.Position = Vector3.Zero;
            bullet.SetSettings(false, target, 20f, 0f, 5f, index, total, 1f, 10f);
            var angles = bullet.Transform.EulerAnglesDegrees;
            Assert.Equal(0f, bullet.Transform.Forward.Y, 5);
            // Wraps the difference into -180 to 180, so a turn across north stays small: 358
            // becomes 898, then 178, then -2. Adding 540 also keeps the second remainder positive,
            // since % keeps the sign of its left side.
            float turn = ((angles.Y - bearing) % 360f + 540f) % 360f - 180f;
            widest = MathF.Max(widest, MathF.Abs(turn));
        }
        // The turn is random, so 4000 draws are taken and the widest must come within 2% of the
        // limit without passing it: 4.41 to 4.501 for a limit of 4.5. A lone bullet may not turn
        // at all.
        Assert.InRange(widest, limit * 0.98f, limit + 1e-3f);
    }

    /// <summary>
    /// The wall is only 0.2 deep, so a fast bullet can be in front of it in one frame and behind it
    /// in the next; checking only the end position of a step would miss it. The row without a wall
    /// proves that the bullets vanish because of the wall and not because their range ran out.
    /// </summary>
    [Theory]
    [InlineData(1f / 240f, true)]
    [InlineData(1f / 60f, true)]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)] // the longest frame the clock lets through
    [InlineData(1f / 60f, false)] // without the wall every bullet is still in flight
    public void ABulletAtTheFastestSpeedNeverPassesAThinWall(float frame, bool wall)
    {
        const string Wall = """
            { "name": "Wall", "position": [0, 1, 12],
              "components": [ { "type": "SolidWall" }, { "type": "BoxCollider", "IsTrigger": true, "Size": [8, 4, 0.2] } ] }
            """;
        using var range = new WeaponRange(WeaponRange.Settings(1, 0, WeaponSettings.MaxBulletSpeed, 1), frame, wall ? Wall : "");
        var gun = range.Game.Find("Gun").Transform;
        const int Shots = 12;
        for (int i = 0; i < Shots; i++)
        {
            // Different distances to the wall, so the bullets meet it at every phase of a step.
            gun.Position = new Vector3(0f, 1f, i * 0.37f % 3f);
            Assert.True(range.Weapon.TryToShoot(range.Target, 20f, false, 1));
            range.Game.Step();
        }
        range.Game.StepSeconds(1.5f);

        Assert.Equal(wall ? 0 : Shots, range.LiveBullets().Count);
    }

    /// <summary>
    /// The bullet stops at the wall near (0, 1, 12) and is reused at a muzzle near (6, 1, 0.5). The
    /// straight line between them crosses the bystander at (3, 1, 6), so a hit would mean that the
    /// reused copy swept from its old position.
    /// </summary>
    [Fact]
    public void AReusedBulletDoesNotHitWhatLiesBetweenWhereItStoppedAndTheMuzzle()
    {
        const string Objects = """
            { "name": "Wall", "position": [0, 1, 12], "components": [ { "type": "SolidWall" }, { "type": "BoxCollider", "IsTrigger": true, "Size": [2, 4, 0.2] } ] },
            { "name": "Bystander", "layer": "Enemy", "position": [3, 1, 6],
              "components": [ { "type": "BulletCounter" }, { "type": "BoxCollider", "IsTrigger": true, "Size": [1, 4, 1] } ] }
            """;
        using var range = new WeaponRange(WeaponRange.Settings(1, 0, 40, 1), extraObjects: Objects);
        Assert.True(range.Weapon.TryToShoot(range.Game.Find("Wall").Transform, 12f, false, 1));
        range.Game.StepSeconds(0.5f);
        // One free copy confirms that the bullet went back to the pool, without which the second
        // shot would not test reuse.
        Assert.Equal(1, range.Game.Engine.Pool.FreeCount(range.Template));

        // The same copy goes out again from a muzzle on the far side of the bystander.
        range.Game.Find("Gun").Transform.Position = new Vector3(6f, 1f, 0f);
        Assert.True(range.Weapon.TryToShoot(range.Target, 20f, false, 1));
        // Two frames bring the volley out and the third lets the bullet move, when a sweep from a
        // stale position would show.
        range.Game.Step(3);
        Assert.Single(range.LiveBullets());
        Assert.Equal(0, range.Game.Find("Bystander").GetComponent<BulletCounter>()!.Hits);
    }

    [Fact]
    public void ABulletThatMeetsNothingGoesBackAfterItsRange()
    {
        using var game = new TestGame();
        game.WriteTemplate("Shot", """{ "components": [ { "type": "Bullet", "_range": 10 } ] }""");
        game.LoadSceneJson("""{ "objects": [ { "name": "Target", "position": [0, 0, 50] } ] }""");
        var template = game.Library.GetTemplate(game.Engine, "Shot");
        var copy = game.Engine.Pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        copy.GetComponent<Bullet>()!.SetSettings(false, game.Find("Target").Transform, 20f, 0f, 50f, 0, 1, 1f, 10f);

        // A range of 10 at speed 20 lasts 0.5 s, and the two waits bracket it: 9 units after 0.45
        // s, and 11 after 0.55 s if it flew on. The target is 50 away, so it cannot be what ends
        // the flight.
        game.StepSeconds(0.45f);
        Assert.True(copy.ActiveSelf);
        game.StepSeconds(0.1f);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(1, game.Engine.Pool.FreeCount(template));
    }

    [Fact]
    public void ADroppedWeaponRefusesEveryRequestAndItsModelFallsThenRests()
    {
        using var range = new WeaponRange(WeaponRange.Settings(1, 0, 20, 1));
        var weapon = range.Weapon;
        var model = range.Game.Find("Gun/Model");
        var body = model.GetComponent<Rigidbody>()!;
        var collider = model.GetComponent<BoxCollider>()!;
        Assert.False(collider.Enabled);

        weapon.EnablePhysicMode();
        // The fire rate is 0, so this refusal can only come from the weapon having been dropped.
        Assert.False(weapon.TryToShoot(range.Target, 20f, false, 1));
        Assert.Null(model.Transform.Parent);
        Assert.True(collider.Enabled);
        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.InRange(body.Velocity.X, -5f, 5f);
        Assert.InRange(body.Velocity.Y, 3f, 8f);
        Assert.InRange(body.Velocity.Z, -5f, 5f);

        range.Game.StepSeconds(1.3f);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.False(collider.Enabled);
        var rest = model.Transform.Position;
        // Restarting the wait must not bring a dropped weapon back, for either side's shots.
        weapon.UpdateShotTimeToDelay();
        Assert.False(weapon.TryToShoot(range.Target, 20f, true, 1));
        range.Game.StepSeconds(0.5f);
        Assert.Equal(rest, model.Transform.Position);
        // Inactive objects count here too, so not even a pooled bullet may have been made.
        Assert.DoesNotContain(range.Game.Engine.RootObjects, o => o.GetComponent<Bullet>() is not null);
    }
}
