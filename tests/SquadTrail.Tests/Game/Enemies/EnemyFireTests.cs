using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Enemies;

public class EnemyFireTests
{
    private const float Frame = 1f / 240f;

    /// <summary>Soldiers in the leader's list without walking there, each standing apart so its muzzle tells its shots.</summary>
    private static EnemySoldier[] Squad(EnemySquadScene scene, int count)
    {
        var soldiers = new EnemySoldier[count];
        for (int i = 0; i < count; i++)
        {
            soldiers[i] = scene.AddSoldier(new Vector3(-20f - 3f * i, 0f, 20f));
            scene.Red.EnemySoldiersList.Add(soldiers[i]);
        }
        return soldiers;
    }

    [Fact]
    public void EachShotOfTheLeadersGunRipplesDownItsSoldiersWithAFreshPauseOfFiveToTwelveHundredths()
    {
        using var scene = new EnemySquadScene(leaderFireRate: 1f);
        var squad = Squad(scene, 4);
        scene.Engage(scene.Red);
        scene.Game.StepSeconds(5f);

        var leaderMuzzle = scene.Red.MyShotSystem!.MyWeapon!.Transform.Position;
        var leaderShots = scene.Shots.Where(s => s.Muzzle == leaderMuzzle).Select(s => s.Time).ToList();
        Assert.InRange(leaderShots.Count, 4, 6);
        var pauses = new List<double>();
        foreach (double leaderShot in leaderShots.Take(leaderShots.Count - 1))
        {
            double previous = leaderShot;
            foreach (var soldier in squad)
            {
                // One shot per soldier per volley, each after the one before it.
                var muzzle = soldier.MyWeapon!.Transform.Position;
                double shot = scene.Shots.Single(s => s.Muzzle == muzzle && s.Time > leaderShot && s.Time < leaderShot + 0.9).Time;
                pauses.Add(shot - previous);
                previous = shot;
            }
        }

        Assert.All(pauses, p => Assert.InRange(p, FireRipples.MinPause - Frame - 1e-6, FireRipples.MaxPause + Frame + 1e-6));
        Assert.True(pauses.Max() - pauses.Min() > 0.03, "every pause is drawn afresh");
        // The other leader is not engaged and stays silent.
        Assert.DoesNotContain(scene.Shots, s => s.Muzzle == scene.Blue.MyShotSystem!.MyWeapon!.Transform.Position);
    }

    [Fact]
    public void AVolleyReadsTheSquadAfreshSkippingASoldierThatDiesOnTheWayAndWithoutSoldiersEndsNextFrame()
    {
        using var scene = new EnemySquadScene(leaderFireRate: 1f);
        var squad = Squad(scene, 3);
        scene.Engage(scene.Red);
        // The gun's clock starts at zero, so its first shot is accepted one interval in; the first pause is still running.
        scene.Game.StepSeconds(1f - Enemy.ShootDelay - 0.02f);
        squad[0].GetDamage(10f);
        scene.Game.StepSeconds(0.5f);
        Assert.DoesNotContain(scene.Shots, s => s.Muzzle == squad[0].MyWeapon!.Transform.Position);
        Assert.All(squad.Skip(1), s => Assert.Single(scene.Shots, shot => shot.Muzzle == s.MyWeapon!.Transform.Position));

        squad[1].GetDamage(10f);
        squad[2].GetDamage(10f);
        int mostRunning = 0;
        for (int i = 0; i < 480; i++)
        {
            scene.Game.Step();
            mostRunning = Math.Max(mostRunning, scene.Game.Engine.Routines.RunningCount);
        }
        Assert.Equal(1, mostRunning);
    }

    [Fact]
    public void AnEngagedSquadFiringSteadilyAllocatesNothingOnceWarm()
    {
        // Bullets fly 2 s before they go back, and volleys overlap up to four deep, so a few seconds
        // pass before the pools of bullets, delayed calls and ripples have met their largest need.
        using var scene = new EnemySquadScene(leaderFireRate: 0.15f);
        Squad(scene, 4);
        scene.Engage(scene.Red);
        scene.Game.StepSeconds(6f);
        scene.Shots.Capacity = scene.Shots.Count + 1024;
        int before = scene.Shots.Count;

        SteadyAllocation.AssertNone(() => scene.Game.StepSeconds(2f), "2 s of firing");

        Assert.True(scene.Shots.Count - before > 50, "the squad kept firing");
    }

    public static TheoryData<string> Silencers => ["leader not engaged", "leader dead", "player dead", "gun dropped"];

    [Theory]
    [MemberData(nameof(Silencers))]
    public void TheLeaderAndItsSoldiersHoldFireUnlessTheLeaderIsEngagedAliveArmedAndThePlayerLives(string silencer)
    {
        using var scene = new EnemySquadScene(leaderFireRate: 0.3f);
        var squad = Squad(scene, 2);
        scene.Engage(scene.Red);
        scene.Game.StepSeconds(1f);
        var muzzles = squad.Select(s => s.MyWeapon!).Append(scene.Red.MyShotSystem!.MyWeapon!).Select(w => w.Transform.Position);
        Assert.All(muzzles, m => Assert.Contains(scene.Shots, s => s.Muzzle == m));

        switch (silencer)
        {
            case "leader not engaged": scene.Searcher.ClosestEnemy = null; break;
            case "leader dead": scene.Red.State = States.Death; break;
            case "player dead": scene.Player.State = States.Death; break;
            case "gun dropped": scene.Red.MyShotSystem!.MyWeapon!.EnablePhysicMode(); break;
        }
        // Volleys already on their way finish within half a second.
        scene.Game.StepSeconds(0.5f);
        int before = scene.Shots.Count;
        scene.Game.StepSeconds(2f);
        Assert.Equal(before, scene.Shots.Count);
    }
}
