/*
 * Checks the things a leader or bullet meets in a level: healing kits, walls, the finish with its
 * helicopter, and pooled pick-ups. BootWithExtras adds objects to the standard level and boots
 * through the progress store; the pool test builds its own template in an empty game instead.
 * Objects are put straight into place rather than walked there, and a step or two then lets the
 * contact register. Timed sequences use a fixed frame length, so moments can be checked to within
 * a frame.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Game.Level;

public class LevelObjectTests
{
    /// <summary>
    /// The kit's references to its collider and animator point at itself, while its effect is a
    /// child with a nested part, so the test can see that playing the effect reaches the part too.
    /// </summary>
    private const string Kit = """
        { "name": "Kit", "tag": "Aid", "position": [0, 1, 5],
          "components": [ { "type": "Aid", "_getterCollider": ".", "_rotateAnimator": ".", "_getFX": "Kit/Fx" },
                          { "type": "SphereCollider", "IsTrigger": true, "Radius": 0.8 },
                          { "type": "Animator" } ],
          "children": [ { "name": "Fx", "components": [ { "type": "ParticleEffect" } ],
                          "children": [ { "name": "Sparks", "components": [ { "type": "ParticleEffect" } ] } ] } ] }
        """;

    private static TestGame BootWithExtras(params string[] objects)
    {
        var game = new TestGame { FrameDelta = 0.02f };
        SpineScenes.Write(game);
        var level = SpineScenes.Level(40f);
        // The extra objects go in right after the first bracket, ahead of the level's own, hence
        // the comma at the end. Without extras that comma would stand alone, so the level stays as
        // Write left it.
        if (objects.Length > 0) game.WriteScene("L1", level.Insert(level.IndexOf('[') + 1, string.Join(",", objects) + ","));
        game.LoadScene("Boot");
        game.Step(2);
        return game;
    }

    /// <summary>
    /// Full health is 5 and a kit gives 2.5: from 1 the leader reaches 3.5, from 4 the sum of 6.5
    /// is capped at 5.
    /// </summary>
    [Theory]
    [InlineData(4f, 5f)]
    [InlineData(1f, 3.5f)]
    public void AKitHealsHalfOfFullHealthOnceAndCapsAtFull(float health, float healed)
    {
        using var game = BootWithExtras(Kit);
        var player = game.Instance<Player>()!;
        // Hurt down to the starting health: the squad is empty, so the leader takes it.
        player.GetDamage(5f - health);
        Assert.Equal(health, player.CurrentHealth);

        player.Transform.Position = new Vector3(0f, 1f, 5f);
        game.Step(2);
        Assert.Equal(healed, player.CurrentHealth, 3);
        // The bar shows health as a share of 5, such as 0.7 for 3.5; a missing image reads as 0
        // and fails the check.
        Assert.Equal(healed / 5f, game.Find("Healthbar/Fill").GetComponent<UIImage>()?.FillAmount ?? 0f, 3);
        Assert.Contains(game.LogLines, line => line == "Aid collide Leader");
        var kit = game.Find("Kit");
        Assert.True(kit.GetComponent<Animator>()!.GetBool("Taken"));
        Assert.False(kit.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(game.Find("Kit/Fx").GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.True(game.Find("Kit/Fx/Sparks").GetComponent<ParticleEffect>()!.IsPlaying, "the effect's parts play with it");

        // Out and back in: the kit is spent.
        player.Transform.Position = new Vector3(10f, 1f, 5f);
        game.Step(2);
        // Down to 1 while outside the kit, so a second healing would show as 3.5 instead of 1.
        player.GetDamage(player.CurrentHealth - 1f);
        player.Transform.Position = new Vector3(0f, 1f, 5f);
        game.Step(2);
        Assert.Equal(1f, player.CurrentHealth);
    }

    [Fact]
    public void AWallTakesBackBulletsOfBothSidesAndNothingElse()
    {
        using var game = BootWithExtras("""
            { "name": "Wall", "position": [20, 1, 0],
              "components": [ { "type": "SolidWall" }, { "type": "BoxCollider", "IsTrigger": true, "Size": [1, 2, 4] } ] }
            """);
        var movers = new List<GameObject>();
        foreach (var tag in new[] { "Bullet", "EnemyBullet", "Untagged" })
        {
            // The three movers differ only in their tag, so the tag alone can decide which ones
            // the wall takes back.
            var template = game.Engine.CreateTemplate(tag);
            template.Tag = tag;
            template.AddComponent<SphereCollider>().Radius = 0.1f;
            // Spawned at X 17, clear of the wall, which covers 19.5 to 20.5; they are moved into
            // it only after a step.
            movers.Add(game.Engine.Pool.Spawn(template, new Vector3(17f, 1f, 0f), Quaternion.Identity));
        }
        game.Step();

        foreach (var mover in movers) mover.Transform.Position = new Vector3(20f, 1f, 0f);
        game.Step(2);

        // A mover taken back is inactive; the untagged one stays active inside the wall.
        Assert.Equal([false, false, true], movers.Select(m => m.ActiveSelf).ToArray());
    }

    [Fact]
    public void TheFinishStartsTheRotorTheEffectsInTurnAndTheClimb()
    {
        using var game = BootWithExtras();
        game.FrameDelta = 0.05f;
        var heli = game.Find("Finish/Heli");
        float startY = heli.Transform.Position.Y;
        game.Instance<FinishZone>()!.EnableFinish();
        var onAt = new float?[4];
        float t = 0f;
        while (t < 5.2f)
        {
            game.Step();
            t += game.FrameDelta;
            // Keeps the first moment each effect is seen on; later frames leave a recorded time
            // alone.
            for (int i = 0; i < 4; i++) onAt[i] ??= game.Find("Finish/Fx" + i).ActiveSelf ? t : null;
            if (t < 1.99f) Assert.Equal(startY, heli.Transform.Position.Y, 3);
        }

        Assert.True(heli.GetComponent<Animator>()!.Enabled);
        // The effects start 0.3 s apart, at 0, 0.3, 0.6 and 0.9 s. Each may be seen up to one 0.05
        // s frame late, plus a little for rounding.
        for (int i = 0; i < 4; i++) Assert.InRange(onAt[i]!.Value, i * 0.3f, i * 0.3f + 0.051f);
        // The helicopter holds its height for the first two seconds and has climbed the full 30
        // units by 5.2 s.
        Assert.Equal(startY + 30f, heli.Transform.Position.Y, 3);
    }

    [Fact]
    public void ReachingTheFinishRunsTheLeaderToTheHelicopterAndShowsTheWinPanel()
    {
        using var game = BootWithExtras();
        game.FrameDelta = 0.05f;
        var player = game.Instance<Player>()!;
        player.Transform.Position = new Vector3(0f, 1f, 40f);
        game.Step();
        // The leader no longer obeys the player from the first frame, although the game itself
        // still counts as running.
        Assert.False(player.IsMoving);
        Assert.True(game.Instance<GameController>()!.IsGame);
        Assert.False(game.Find("Healthbar").ActiveSelf);

        game.StepSeconds(1.35f);
        var evacuation = game.Instance<FinishZone>()!.EvacuationPoint!.Position;
        Assert.True(Vector3.Distance(evacuation, player.Transform.Position) < 1e-3f, "the leader stands at the evacuation point");
        Assert.True(player.GameObject.ActiveSelf);
        // The leader arrives first and disappears after that, so it has to be seen standing at the
        // point before it is hidden.
        game.StepSeconds(0.25f);
        Assert.False(player.GameObject.ActiveSelf);
        game.StepSeconds(0.5f);
        Assert.True(game.Find("UI/Win").ActiveSelf);
    }

    [Fact]
    public void APooledPickUpTurnsAndBobsWhereItWasSpawnedLastAndComesBackWhole()
    {
        using var game = new TestGame { FrameDelta = 0.02f };
        var template = game.Engine.CreateTemplate("Coin");
        template.Transform.LocalScale = new Vector3(0.6f);
        var turntable = template.AddComponent<Turntable>();
        turntable.BobHeight = 0.3f;
        template.AddComponent<Animator>();

        var first = new Vector3(0f, 1f, 5f);
        var coin = game.Engine.Pool.Spawn(template, first, Quaternion.Identity);
        game.Step(20);
        // Setting Taken shrinks the coin to nothing within 0.4 s, so it goes back to the pool at
        // zero scale.
        coin.GetComponent<Animator>()!.SetBool("Taken", true);
        game.Step(20);
        Assert.Equal(Vector3.Zero, coin.Transform.LocalScale);
        game.Engine.Pool.Despawn(coin);

        var second = new Vector3(-6f, 2f, 9f);
        // The pool must hand out the same object, or the checks below would not show that its old
        // place and scale are forgotten.
        Assert.Same(coin, game.Engine.Pool.Spawn(template, second, Quaternion.Identity));
        var heights = new List<float>();
        // Four seconds of 0.02 s frames, enough for the bob to come near both its lowest and
        // highest points.
        for (int i = 0; i < 200; i++)
        {
            game.Step();
            var at = coin.Transform.Position;
            // A turntable still tied to the first spawn would pull the coin back towards X 0 and Z
            // 5.
            Assert.Equal((second.X, second.Z), (at.X, at.Z));
            heights.Add(at.Y);
        }

        Assert.Equal(new Vector3(0.6f), coin.Transform.LocalScale);
        // With a bob of 0.3 around Y 2 the lowest point must lie between 1.7 and 1.75, and the
        // highest between 2.25 and 2.3.
        Assert.InRange(heights.Min(), second.Y - 0.3f, second.Y - 0.25f);
        Assert.InRange(heights.Max(), second.Y + 0.25f, second.Y + 0.3f);
        Assert.NotEqual(0f, coin.Transform.EulerAnglesDegrees.Y);
    }
}
