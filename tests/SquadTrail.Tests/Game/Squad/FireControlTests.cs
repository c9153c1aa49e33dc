/*
 * Checks when the leader's weapon and the squad behind it fire, and how a weapon change reaches
 * them. The tests run in a SquadScene, whose detection holds only the target a test assigns, so
 * setting ClosestEnemy starts or stops the fire. Bullets log their time and muzzle position in
 * Shots, and the tests work out from that list who fired and when. Timed checks allow a few frames
 * of slack, because delays end on whole frames.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Game.Combat;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Squad;

public class FireControlTests
{
    /// <summary>
    /// Must equal the FrameDelta that SquadScene sets, since the tolerances below are counted in
    /// these frames.
    /// </summary>
    private const float Frame = 1f / 240f;

    [Fact]
    public void EachAcceptedShotRipplesDownTheSquadWithAFreshPauseOfFiveToTwelveHundredthsPerSoldier()
    {
        // The leader fires once a second, longer than a ripple through four soldiers, so ripples never overlap.
        using var scene = new SquadScene(leaderFireRate: 1f, soldierFireRate: 0f);
        var squad = scene.AddSquad(4);
        scene.AimAtTarget();
        scene.Game.StepSeconds(5f);

        var muzzles = squad.Select(s => s.MyWeapon!.Transform.Position).ToArray();
        // A shot is matched to its gun by exact muzzle position, so this works only while the
        // leader and the soldiers stand still and apart.
        var leaderShots = scene.Shots.Where(s => s.Muzzle == scene.FireControl.MyWeapon!.Transform.Position).Select(s => s.Time).ToList();
        Assert.True(leaderShots.Count >= 4, $"the leader fired {leaderShots.Count} times");
        var pauses = new List<double>();
        // The last leader shot is left out, because the run may end before its ripple has reached
        // the fourth soldier.
        foreach (double leaderShot in leaderShots.Take(leaderShots.Count - 1))
        {
            double previous = leaderShot;
            foreach (var muzzle in muzzles)
            {
                // Each soldier fires once per ripple, after the one before it.
                double shot = scene.Shots.Single(s => s.Muzzle == muzzle && s.Time > leaderShot && s.Time < leaderShot + 0.9).Time;
                // The first pause counts from the leader's shot and each later one from the
                // soldier before. Four pauses of at most 0.12 s make 0.48 s, well inside the 0.9 s
                // window searched above.
                pauses.Add(shot - previous);
                previous = shot;
            }
        }

        // Both ends wait for whole frames (the volley's delay and the pause), so a pause reads up to a frame either way.
        Assert.All(pauses, p => Assert.InRange(p, ShotSystem.MinSoldierPause - Frame - 1e-6, ShotSystem.MaxSoldierPause + Frame + 1e-6));
        Assert.True(pauses.Max() - pauses.Min() > 0.03, "every pause is drawn afresh");
    }

    [Fact]
    public void ASquadFiringSteadilyAllocatesNothingOnceWarm()
    {
        // Bullets fly 2 s before they go back, so after 3 s the pool holds all a volley needs.
        using var scene = new SquadScene(leaderFireRate: 0.15f, soldierFireRate: 0f);
        scene.AddSquad(5);
        scene.AimAtTarget();
        scene.Game.StepSeconds(3f);
        // The lists that record shots and sounds belong to the test. Room is made for them now, so
        // that their growth is not counted as an allocation by the game.
        scene.Shots.Capacity = scene.Shots.Count + 1024;
        scene.Audio.Played.Capacity = scene.Audio.Played.Count + 1024;
        int before = scene.Shots.Count;

        SteadyAllocation.AssertNone(() => scene.Game.StepSeconds(2f), "2 s of the squad firing");

        // Guards against a squad that allocates nothing because it is idle. Six guns at one volley
        // per 0.15 s give about 78 shots in 2 s, so 50 leaves a margin.
        Assert.True(scene.Shots.Count - before > 50, "the squad kept firing");
    }

    [Fact]
    public void AnEmptySquadFiresOnlyTheLeadersWeaponAndTheRippleEndsAtOnce()
    {
        using var scene = new SquadScene(leaderFireRate: 0.3f);
        scene.AimAtTarget();
        int mostRunning = 0;
        // 240 frames are one second, enough for at least three leader shots at 0.3 s apart. The
        // count is read after every frame so that a short overlap of two routines would show.
        for (int i = 0; i < 240; i++)
        {
            scene.Game.Step();
            mostRunning = Math.Max(mostRunning, scene.Game.Engine.Routines.RunningCount);
        }

        Assert.True(scene.Shots.Count >= 3);
        Assert.All(scene.Shots, s => Assert.Equal(scene.FireControl.MyWeapon!.Transform.Position, s.Muzzle));
        // Each ripple is over one frame after its shot, long before the next.
        Assert.Equal(1, mostRunning);
    }

    [Fact]
    public void TheFirstTargetIsFiredAtHalfASecondLaterAndATargetFoundAgainAtOnce()
    {
        using var scene = new SquadScene(leaderFireRate: 0.2f);
        // Time passes without a target first, so the delay is seen to run from the report and not
        // from the start of the scene.
        scene.Game.StepSeconds(0.3f);
        double reported = scene.Game.Engine.Time.TimeExact;
        scene.Searcher.ClosestEnemy = scene.Target;
        scene.Game.StepSeconds(1f);
        double first = scene.Shots[0].Time;
        Assert.InRange(first - reported, ShotSystem.FirstShotDelay + Weapon.PlayerVolleyDelay, ShotSystem.FirstShotDelay + Weapon.PlayerVolleyDelay + 3 * Frame);

        // The second without a target lets volleys already under way leave the muzzle before the
        // shots are counted.
        scene.Searcher.ClosestEnemy = null;
        scene.Game.StepSeconds(1f);
        int fired = scene.Shots.Count;
        Assert.False(scene.FireControl.HasTarget);
        double found = scene.Game.Engine.Time.TimeExact;
        scene.Searcher.ClosestEnemy = scene.Target;
        // 0.1 s is shorter than both the first-shot delay of 0.5 s and the fire rate of 0.2 s, so
        // exactly one new shot means the gun fired at once.
        scene.Game.StepSeconds(0.1f);

        Assert.Equal(fired + 1, scene.Shots.Count);
        Assert.InRange(scene.Shots[^1].Time - found, Weapon.PlayerVolleyDelay, Weapon.PlayerVolleyDelay + 3 * Frame);
    }

    [Fact]
    public void ADroppedLeaderWeaponStopsTheWholeSquadsFire()
    {
        using var scene = new SquadScene(leaderFireRate: 0.2f);
        scene.AddSquad(2);
        scene.Searcher.ClosestEnemy = scene.Target;
        // The weapon is dropped before any time passes, so the 2 s run must stay silent, for the
        // two soldiers as well.
        scene.FireControl.MyWeapon!.EnablePhysicMode();
        scene.Game.StepSeconds(2f);

        Assert.Empty(scene.Shots);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void APickUpSwitchesTheFireControlAndEverySoldierInTheSquadButNotTheTiedUp(int squadSize)
    {
        using var scene = new SquadScene();
        WeaponRange.CopyShipped(scene.Game, "WeaponPowerUp", "SemiPowerUp", "PistolModel", "ShotgunModel", "SemiModel", "AutoModel");
        var squad = scene.AddSquad(squadSize);
        // At x = 20 this soldier is out of the leader's reach, so it stays tied up when the leader
        // goes to the pick-up.
        var tiedUp = scene.AddSoldier(new Vector3(20f, 0f, 0f));
        var pickUp = scene.Game.Engine.Instantiate(scene.Game.Library.GetTemplate(scene.Game.Engine, "SemiPowerUp"), new Vector3(0f, 0f, 5f), Quaternion.Identity);
        scene.Game.Step();

        scene.MoveLeaderTo(pickUp.Transform.Position);
        scene.Game.StepSeconds(0.05f);

        var fireControlGuns = Guns(scene.Game, "FireControl/");
        // One sound is expected whatever the squad size, so the soldiers' own switches must add
        // none.
        Assert.Equal(["PickUp.Semi"], scene.Audio.Played);
        Assert.Equal("Semi", scene.FireControl.StartWeapon?.Name);
        // Index 2 is Semi in the order of Kinds. Shown throws unless exactly one gun is active, so
        // the old gun must have been hidden too.
        Assert.Same(fireControlGuns[2], SquadScene.Shown(fireControlGuns));
        Assert.Same(fireControlGuns[2], scene.FireControl.CurrentWeapon);
        Assert.Same(fireControlGuns[2].GetComponent<Weapon>(), scene.FireControl.MyWeapon);
        foreach (var soldier in squad)
        {
            var guns = Guns(scene.Game, soldier.Name + "/Guns/");
            Assert.Equal("Semi", soldier.StartWeapon?.Name);
            Assert.Same(guns[2], SquadScene.Shown(guns));
            Assert.Same(guns[2], soldier.CurrentWeapon);
            Assert.Same(guns[2].GetComponent<Weapon>(), soldier.MyWeapon);
        }
        // A tied-up soldier has been given no kind yet: it shows no gun until it joins.
        Assert.Null(tiedUp.StartWeapon);
        Assert.DoesNotContain(Guns(scene.Game, tiedUp.Name + "/Guns/"), g => g.ActiveSelf);

        // A soldier that joins later takes the squad's weapon.
        tiedUp.JoinTeam();
        Assert.Equal("Semi", tiedUp.StartWeapon?.Name);
        Assert.Same(Guns(scene.Game, tiedUp.Name + "/Guns/")[2], SquadScene.Shown(Guns(scene.Game, tiedUp.Name + "/Guns/")));
    }

    [Fact]
    public void ChangingToTheTypeAlreadyCarriedKeepsThatModelAndItsFireRateClockAndPlaysItsSoundAgain()
    {
        using var scene = new SquadScene(leaderFireRate: 1f);
        scene.AimAtTarget();
        // With the 0.51 s of AimAtTarget this is about 1.1 s, and the first shot left soon after
        // 0.5 s. At one shot a second the next is due after 1.5 s, so none may come in the 0.2 s
        // after the change; a clock that had been reset would let one through.
        scene.Game.StepSeconds(0.6f);
        Assert.Single(scene.Shots);

        scene.FireControl.ChangeWeapon(scene.Kind("Pistol"));
        scene.Game.StepSeconds(0.2f);

        var guns = Guns(scene.Game, "FireControl/");
        Assert.Same(guns[0], SquadScene.Shown(guns));
        Assert.Single(scene.Shots);
        Assert.Equal("PickUp.Pistol", scene.Audio.Played[^1]);
    }

    /// <summary>
    /// The order matters: tests pick guns by index, 0 for the Pistol and 2 for the Semi.
    /// </summary>
    private static readonly string[] Kinds = ["Pistol", "Shotgun", "Semi", "Auto"];

    /// <summary>
    /// Hidden guns are returned as well, which the checks on ActiveSelf need.
    /// </summary>
    private static GameObject[] Guns(TestGame game, string prefix) => Kinds.Select(k => game.Find(prefix + k)).ToArray();
}
