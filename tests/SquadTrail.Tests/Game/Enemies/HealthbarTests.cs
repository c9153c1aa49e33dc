/*
 * Checks the floating health bar: the text of its numbers, its growth at start-up, the damage
 * pop-up, the filler, and its link to a boss's health. The label tests call static formatters and
 * need no scene. The animation tests get a running game and bar from Place, act on the bar, then
 * step a fixed time and read child objects by path. The boss test builds its own scene and reaches
 * the bar through damage to the enemy.
 */
using System.Numerics;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;
using Xunit;

namespace SquadTrail.Tests.Game.Enemies;

public sealed class HealthbarTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns the bar one frame after loading, so its start-up growth is still under way. The
    /// caller owns the game and must dispose it, hence the discarded using in the tests. The scale
    /// of 2 differs from the default of 1, so growth to a fixed size of 1 would be noticed.
    /// </summary>
    private static (TestGame Game, Healthbar Bar) Place()
    {
        var game = TestGame.WithCopyOfRepositoryContent();
        game.FrameDelta = Frame;
        game.LoadSceneJson("""{ "objects": [ { "template": "FloatingHealthbar", "name": "Bar", "scale": [2, 2, 2] } ] }""");
        game.Step();
        return (game, game.Find("Bar").GetComponent<Healthbar>()!);
    }

    [Theory]
    [InlineData(0f, "")]
    [InlineData(-1f, "")]
    [InlineData(3f, "3")]
    [InlineData(2.5f, "2.5")]
    [InlineData(24f, "24")]
    public void HealthNumberDropsWholeDecimalsAndHidesAtZero(float health, string expected) =>
        Assert.Equal(expected, Healthbar.HealthLabel(health));

    [Theory]
    [InlineData(3f, "-3")]
    [InlineData(0.5f, "-0.5")]
    [InlineData(2.5f, "-2.5")]
    public void DamageNumberShowsAFractionOnlyWhenThereIsOne(float damage, string expected) =>
        Assert.Equal(expected, Healthbar.DamageLabel(damage));

    [Fact]
    public void BarGrowsToItsOwnScaleAfterStartUp()
    {
        var (game, bar) = Place();
        using var _ = game;
        Assert.True(bar.Transform.LocalScale.X < 2f);
        game.StepSeconds(0.4f);
        // The comparison is exact, so the growth has to land on the target scale and not merely
        // come near it.
        Assert.Equal(new Vector3(2f), bar.Transform.LocalScale);
    }

    [Fact]
    public void DamageNumberRisesShrinksAndVanishes()
    {
        var (game, bar) = Place();
        using var _ = game;
        var text = game.Find("Bar/DamageText");
        var rest = text.Transform.LocalPosition;
        Assert.False(text.ActiveSelf);

        bar.ShowDamage(2f);
        Assert.True(text.ActiveSelf);
        Assert.Equal("-2", text.GetComponent<TextMesh>()!.Text);
        // Times count from ShowDamage: at 0.3 s the number is part way up at full size, at 0.75 s
        // it is at its 0.5 top and almost shrunk away, and at 0.85 s it is inactive.
        game.StepSeconds(0.3f);
        Assert.InRange(text.Transform.LocalPosition.Y - rest.Y, 0.1f, 0.4f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        game.StepSeconds(0.45f);
        Assert.Equal(rest.Y + 0.5f, text.Transform.LocalPosition.Y, 3);
        Assert.True(text.Transform.LocalScale.X < 0.1f);
        Assert.True(text.ActiveSelf);
        game.StepSeconds(0.1f);
        Assert.False(text.ActiveSelf);
    }

    [Fact]
    public void SecondDamageRestartsThePopUpFromRest()
    {
        var (game, bar) = Place();
        using var _ = game;
        var text = game.Find("Bar/DamageText");
        var rest = text.Transform.LocalPosition;
        bar.ShowDamage(1f);
        // At 0.6 s the first pop-up is high and not yet hidden, so a second one that failed to
        // reset position or scale would show here.
        game.StepSeconds(0.6f);
        bar.ShowDamage(0.5f);
        // The rise takes its first step as it starts.
        Assert.InRange(text.Transform.LocalPosition.Y - rest.Y, 0f, 0.02f);
        Assert.Equal(Vector3.One, text.Transform.LocalScale);
        Assert.Equal("-0.5", text.GetComponent<TextMesh>()!.Text);
        // The first pop-up's hiding (0.8 s after it) must not fire during the second.
        game.StepSeconds(0.5f);
        Assert.True(text.ActiveSelf);
        Assert.True(text.Transform.LocalPosition.Y > rest.Y + 0.3f);
        game.StepSeconds(0.35f);
        Assert.False(text.ActiveSelf);
    }

    [Fact]
    public void QuickValueUpdatesEndAtTheLastValue()
    {
        var (game, bar) = Place();
        using var _ = game;
        var filler = game.Find("Bar/Filler").Transform;
        bar.UpdateValue(0.2f, 1f);
        // Three frames are 0.05 s, so the second update arrives shortly after the first. A
        // leftover animation towards 0.2 would pull the filler off 0.6.
        game.Step(3);
        bar.UpdateValue(0.6f, 3f);
        game.StepSeconds(0.5f);
        Assert.Equal(0.6f, filler.LocalScale.X, 4);
        Assert.Equal("3", game.Find("Bar/HealthText").GetComponent<TextMesh>()!.Text);
    }

    [Fact]
    public void BossBarFollowsTheLeadersHealth()
    {
        using var game = TestGame.WithCopyOfRepositoryContent();
        game.FrameDelta = Frame;
        game.LoadSceneJson("""
            { "objects": [ { "template": "Ground", "scale": [1, 1, 20] }, { "name": "Point", "position": [0, 0, 0] },
              { "template": "EnemyBoss", "name": "Boss", "components": [ { "type": "Enemy", "_pathPoints": ["Point"] } ] } ] }
            """);
        game.StepSeconds(0.5f);
        var enemy = game.Find("Boss").GetComponent<Enemy>()!;
        // Read from the enemy, so the expected text and fill below hold whatever health the
        // template gives the boss.
        var full = enemy.CurrentHealth;
        Assert.Equal(full.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Find("Boss/BossBar/HealthText").GetComponent<TextMesh>()!.Text);

        enemy.GetDamage(2f);
        game.Step();
        Assert.Equal("-2", game.Find("Boss/BossBar/DamageText").GetComponent<TextMesh>()!.Text);
        Assert.True(game.Find("Boss/BossBar/DamageText").ActiveSelf);
        game.StepSeconds(0.4f);
        Assert.Equal((full - 2f) / full, game.Find("Boss/BossBar/Filler").Transform.LocalScale.X, 3);

        // Only full - 2 is left, so this hit exceeds the remaining health; the bar must shrink to
        // nothing and its number go blank.
        enemy.GetDamage(full);
        game.StepSeconds(0.4f);
        Assert.Equal(Vector3.Zero, game.Find("Boss/BossBar").Transform.LocalScale);
        Assert.Equal("", game.Find("Boss/BossBar/HealthText").GetComponent<TextMesh>()!.Text);
    }
}
