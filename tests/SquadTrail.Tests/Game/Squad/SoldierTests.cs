/*
 * Follows a soldier from tied up to freed, joined, marching behind the leader, dead or running off
 * at the finish. Most tests use a SquadScene, where AddSoldier gives a tied-up soldier to be freed
 * by touch and AddSquad gives soldiers that joined without the run; one test loads the shipped
 * level to check the real model, colours and ragdoll. Moving the leader or placing a bullet only
 * sets a position, so the game must be stepped before the contact has any effect. Soldiers start
 * with 5 health, from which the damage values are chosen.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Squad;

public class SoldierTests
{
    /// <summary>
    /// Added to a soldier's position, this point lies inside its body capsule, which reaches from
    /// the feet to a height of 1.8.
    /// </summary>
    private static readonly Vector3 Chest = new(0f, 1f, 0f);

    [Fact]
    public void FreedSoldiersRunToWhoeverIsLastWhenTheySetOffAndJoinInThatOrderWithTheSquadsWeapon()
    {
        using var scene = new SquadScene();
        // The two stand 6 apart and their join triggers have a radius of 1, so touching the first
        // does not free the second.
        var first = scene.AddSoldier(new Vector3(0f, 0f, 6f));
        var second = scene.AddSoldier(new Vector3(6f, 0f, 6f));
        // Set on the fire control before anyone is freed, so that Auto in the checks below can
        // only come from the squad's weapon and not from a default.
        scene.FireControl.StartWeapon = scene.Kind("Auto");

        scene.MoveLeaderTo(first.Transform.Position);
        scene.Game.StepSeconds(0.05f);
        Assert.True(first.IsJoined);
        Assert.False(first.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(scene.Game.Find("Soldier0/Model").GetComponent<Animator>()!.IsInState(AnimatorNames.UnTiedUp));
        Assert.False(scene.Game.Find("Soldier0/Tied").ActiveSelf);
        Assert.True(scene.Game.Find("Soldier0/Untied").ActiveSelf);
        // IsJoined is already true once the soldier is freed, yet the squad list stays empty until
        // its run to the leader is over.
        Assert.Empty(scene.Squad);

        // The second is freed while the first still waits; by the time it sets off the first has joined.
        scene.Game.StepSeconds(0.7f);
        scene.MoveLeaderTo(second.Transform.Position);
        scene.Game.StepSeconds(0.05f);
        Assert.True(second.IsJoined);

        scene.Game.StepSeconds(0.9f);
        // The first was freed about 1.7 s ago and has arrived; the second was freed only about
        // 0.95 s ago and is still missing from the list.
        Assert.Equal([first], scene.Squad);
        Assert.Equal(scene.Leader.Transform.Position, first.Transform.Position);

        // The leader moves away during the second soldier's approach. Ending at the first
        // soldier's position then shows that it ran to the last of the squad and not to the
        // leader.
        scene.MoveLeaderTo(new Vector3(-6f, 0f, 0f));
        scene.Game.StepSeconds(1.2f);
        Assert.Equal([first, second], scene.Squad);
        Assert.Equal(first.Transform.Position, second.Transform.Position);
        Assert.All(scene.Squad, s => Assert.Equal("Auto", s.StartWeapon?.Name));
        Assert.True(scene.Game.Find("Soldier1/Guns/Auto").ActiveSelf);
        Assert.False(scene.Game.Find("Soldier1/Untied").ActiveSelf);

        // Touching a freed soldier again does nothing.
        scene.MoveLeaderTo(second.Transform.Position);
        scene.Game.StepSeconds(2f);
        Assert.Equal([first, second], scene.Squad);
    }

    [Fact]
    public void SoldiersStandOnTheTrailBehindTheLeaderAndCloseUpWhenOneDies()
    {
        using var scene = new SquadScene();
        var squad = scene.AddSquad(3);
        scene.Leader.StartMovePlayer();
        // The 80 small steps lay down enough trail for the whole squad: the third soldier stands
        // 15 + 2 * 13 = 41 points back from the end.
        for (int i = 1; i <= 80; i++)
        {
            scene.MoveLeaderTo(new Vector3(0f, 0f, 0.1f * i));
            scene.Game.Step();
        }

        var trail = scene.Leader.Trail;
        for (int i = 0; i < 3; i++) Assert.Equal(trail[trail.Count - 15 - 13 * i].Position, squad[i].Transform.Position);

        // The full 5 health goes in one hit. The position is kept as the fallen soldier's, to show
        // later that it no longer follows.
        squad[0].GetDamage(5f);
        var fallenAt = squad[0].Transform.Position;
        scene.MoveLeaderTo(new Vector3(0f, 0f, 8.1f));
        scene.Game.Step();

        Assert.Equal([squad[1], squad[2]], scene.Squad);
        // After one more step the second soldier has moved up from 28 points back to 15, and the
        // third from 41 to 28.
        Assert.Equal(trail[trail.Count - 15].Position, squad[1].Transform.Position);
        Assert.Equal(trail[trail.Count - 28].Position, squad[2].Transform.Position);
        Assert.Equal(fallenAt, squad[0].Transform.Position);
    }

    [Theory]
    [InlineData(4.99f, false)]
    [InlineData(5f, true)]
    [InlineData(7f, true)]
    public void ASoldierDiesAtZeroHealthOrBelowLeavesTheSquadAndDropsItsWeaponOnce(float damage, bool dies)
    {
        using var scene = new SquadScene();
        var squad = scene.AddSquad(2);
        var soldier = squad[0];
        // The weapon is kept from before the hit, so the check below asks about the very gun the
        // soldier carried.
        var weapon = soldier.MyWeapon!;

        scene.EnemyBullet(damage, soldier.Transform.Position + Chest);
        scene.Game.StepSeconds(0.05f);

        Assert.Equal(5f - damage, soldier.CurrentHealth, 4);
        Assert.Equal(1, scene.HitFxShown);
        // The bar stops at empty while the health may go below zero: with 7 damage the health is
        // -2 but the fill is 0.
        Assert.Equal(Math.Max(0f, 5f - damage) / 5f, scene.Game.Find("Bar/Fill").GetComponent<UIImage>()!.FillAmount, 3);
        Assert.Equal(!dies, scene.Squad.Contains(soldier));
        Assert.Equal(!dies, weapon.IsActive);
        Assert.Equal(!dies, scene.Game.Find("Soldier0/Model").GetComponent<Animator>()!.Enabled);
        Assert.Equal(!dies, scene.Game.Find("Soldier0/Ring").ActiveSelf);
        if (!dies) return;

        // Later bullets still strike and go back, but a dead soldier dies only once.
        var bullet = scene.EnemyBullet(3f, soldier.Transform.Position + Chest);
        scene.Game.StepSeconds(0.05f);
        Assert.True(bullet.IsDestroyed);
        Assert.Equal(2, scene.HitFxShown);
        Assert.Equal(5f - damage, soldier.CurrentHealth, 4);
        Assert.Equal([squad[1]], scene.Squad);
        // A dead soldier cannot come back through JoinTeam either, so the list must stay as it
        // was.
        soldier.JoinTeam();
        Assert.Equal([squad[1]], scene.Squad);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASoldierKilledBeforeItJoinsNeverEntersTheSquad(bool freedFirst)
    {
        using var scene = new SquadScene();
        var soldier = scene.AddSoldier(new Vector3(0f, 0f, 6f));
        if (freedFirst)
        {
            scene.MoveLeaderTo(soldier.Transform.Position);
            scene.Game.StepSeconds(0.5f);
            // The leader steps away so that the soldier has a distance to run when it sets off.
            scene.MoveLeaderTo(new Vector3(-10f, 0f, 0f));
            // Hit on its way to the leader.
            scene.Game.StepSeconds(0.7f);
            Assert.True(soldier.IsJoined);
        }

        scene.EnemyBullet(5f, soldier.Transform.Position + Chest);
        // Long enough for a run already started to have ended, so a dead soldier that still joined
        // would be caught.
        scene.Game.StepSeconds(1.5f);

        Assert.True(soldier.IsDead);
        Assert.False(soldier.MyWeapon!.IsActive);
        Assert.Empty(scene.Squad);
        Assert.False(scene.Game.Find("Soldier0/Tied").ActiveSelf, "no ropes hang over the body");
        Assert.False(scene.Game.Find("Soldier0/Untied").ActiveSelf);
    }

    [Fact]
    public void TheShippedSoldierReadsAsTiedUpThenAsTheSquadsAndFallsInTheDeathColourDroppingItsGun()
    {
        using var game = TestGame.WithRepositoryContent();
        game.FrameDelta = 0.02f;
        game.LoadScene("Level1");
        game.Step(3);
        var at = new Vector3(5f, 0f, -5f);
        // Counted before the copy is made, because the level has bars of its own on show.
        int barsShown = game.Engine.RootObjects.Count(o => o.Name == "Healthbar" && o.ActiveSelf);
        var copy = game.Engine.Instantiate(game.Library.GetTemplate(game.Engine, "Soldier"), at, Quaternion.Identity);
        // The new name gives the copy paths of its own, so that Find can reach its parts.
        copy.Name = "Rescued";
        game.Step(2);
        var soldier = copy.GetComponent<Soldier>()!;
        var body = game.Find("Rescued/Model").GetComponent<SkinnedMeshRenderer>()!;
        var hand = "Rescued/Model/Hips/Chest/UpperArmR/LowerArmR/";
        var guns = new[] { "Pistol", "Shotgun", "Semi", "Auto" }.Select(k => game.Find(hand + k)).ToArray();
        // Read while the soldier is tied up, as the materials change colour when it joins.
        var tiedColour = body.Materials[0].Color;

        Assert.True(game.Find("Rescued/Model").GetComponent<Animator>()!.IsInState(AnimatorNames.TiedUp));
        Assert.True(game.Find("Rescued/TiedUpFx").ActiveSelf);
        Assert.DoesNotContain(guns, g => g.ActiveSelf);
        // Its bar is at the top level, hidden: the level shows the bars it showed before (the leader's, the enemies').
        Assert.Null(copy.Transform.Find("Healthbar"));
        Assert.Equal(barsShown, game.Engine.RootObjects.Count(o => o.Name == "Healthbar" && o.ActiveSelf));

        // The leader is put on the soldier to free it; the 1.8 s cover both the untying and the
        // run.
        game.Instance<Player>()!.Transform.Position = at;
        game.StepSeconds(1.8f);
        Assert.Contains(soldier, game.Instance<Player>()!.SoldiersList);
        Assert.True(guns[0].ActiveSelf);
        Assert.NotEqual(tiedColour, body.Materials[0].Color);
        Assert.False(game.Find("Rescued/TiedUpFx").ActiveSelf);

        // The transforms are fetched before the death, since the gun's model then loses its parent
        // and can no longer be found by this path. The heights are read now for the same reason:
        // both are about to fall.
        var hips = game.Find("Rescued/Model/Hips").Transform;
        var gunModel = game.Find(hand + "Pistol/Model").Transform;
        float standingHips = hips.Position.Y;
        float heldGun = gunModel.Position.Y;
        soldier.GetDamage(5f);
        var ragdoll = game.Find("Rescued/Model").GetComponent<Ragdoll>()!;
        // No frame runs between the damage and these checks, so the ragdoll, the death colour and
        // the dropped gun must all come from the GetDamage call itself.
        Assert.True(ragdoll.IsLimp);
        Assert.All(body.Materials, m => Assert.Equal(Color.FromHex("#3A3E47"), m.Color));
        Assert.Null(gunModel.Parent);

        game.StepSeconds(1f);
        Assert.True(hips.Position.Y < standingHips - 0.3f, $"the hips fell from {standingHips} to {hips.Position.Y}");
        Assert.True(gunModel.Position.Y < heldGun, "the gun fell");
        game.StepSeconds(0.6f);
        Assert.False(ragdoll.IsLimp, "the body freezes where it fell");
        Assert.DoesNotContain(soldier, game.Instance<Player>()!.SoldiersList);
    }

    [Fact]
    public void AtTheFinishOnlyTheSquadRunsOffOneAfterAnother()
    {
        using var scene = new SquadScene();
        var squad = scene.AddSquad(4);
        var tiedUp = scene.AddSoldier(new Vector3(20f, 0f, 0f));
        // The index is the soldier's place in the queue and sets how long it waits before it
        // leaves.
        for (int i = 0; i < squad.Length; i++) squad[i].GoToFinish(i);

        // An entry stays null until its soldier's object is switched off, and then keeps the time
        // of the first frame on which that was seen.
        var left = new double?[4];
        double start = scene.Game.Engine.Time.TimeExact;
        // Two seconds cover the last departure, due at 0.2 * 4 + 1.0 = 1.8 s. A soldier that never
        // left would keep its null and fail at the Value read below.
        while (scene.Game.Engine.Time.TimeExact - start < 2f)
        {
            scene.Game.Step();
            for (int i = 0; i < 4; i++)
            {
                if (left[i] is null && !squad[i].GameObject.ActiveSelf) left[i] = scene.Game.Engine.Time.TimeExact - start;
            }
        }

        // The first soldier is due at 1.2 s and each later one 0.2 s after the one before. The
        // upper bound adds two and a half frames, as the waits end on whole frames.
        for (int i = 0; i < 4; i++) Assert.InRange(left[i]!.Value, 0.2 * (i + 1) + 1.0, 0.2 * (i + 1) + 1.0 + 2.5 / 240);
        Assert.True(tiedUp.GameObject.ActiveSelf);
    }
}
