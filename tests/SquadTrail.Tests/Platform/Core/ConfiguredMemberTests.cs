using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

public sealed class ConfiguredMemberTests
{
    public sealed class Gauge : Behaviour
    {
        private float _limit = 1f;

        [Configured] public int StartHealth = 10;
        [Configured] public Transform? Muzzle;

        /// <summary>Run-time state: the health left, the hits taken, how often the limit was written.</summary>
        public int Health;
        public List<int> Hits = new();
        public int LimitWrites;

        [Configured]
        public float Limit
        {
            get => _limit;
            set
            {
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                _limit = value;
                LimitWrites++;
            }
        }
    }

    public sealed class ReadOnlyMark : Component
    {
        [Configured] public int Fixed => 1;
    }

    private static (GameObject Template, Gauge Gauge) GaugeTemplate(Engine engine)
    {
        var template = engine.CreateTemplate("Turret");
        var muzzle = engine.CreateTemplate("Muzzle", template.Transform);
        var gauge = template.AddComponent<Gauge>();
        gauge.Muzzle = muzzle.Transform;
        return (template, gauge);
    }

    [Fact]
    public void ACopyCarriesConfiguredMembersAndStartsRunTimeStateFresh()
    {
        using var game = new TestGame();
        var (template, gauge) = GaugeTemplate(game.Engine);
        gauge.StartHealth = 25;
        gauge.Limit = 3f;
        gauge.Health = 7;
        gauge.Hits.Add(1);

        var copy = game.Engine.Instantiate(template).GetComponent<Gauge>()!;

        Assert.Equal((25, 3f), (copy.StartHealth, copy.Limit));
        Assert.Same(copy.Transform.Find("Muzzle"), copy.Muzzle);
        Assert.Equal(0, copy.Health);
        Assert.Empty(copy.Hits);
        Assert.NotSame(gauge.Hits, copy.Hits);
    }

    [Fact]
    public void ACopyOfALiveObjectTakesItsConfiguredValuesAsTheyAreNow()
    {
        using var game = new TestGame();
        var (template, _) = GaugeTemplate(game.Engine);
        var live = game.Engine.Instantiate(template).GetComponent<Gauge>()!;
        live.StartHealth = 40;
        live.Health = 3;

        var copy = game.Engine.Instantiate(live.GameObject).GetComponent<Gauge>()!;

        Assert.Equal((40, 0), (copy.StartHealth, copy.Health));
        Assert.Same(copy.Transform.Find("Muzzle"), copy.Muzzle);
    }

    [Fact]
    public void ACopyRunsASetterOnlyForAValueThatDiffersFromTheDefault()
    {
        // A setter may start something (a navigation agent's destination starts a path search), so
        // a copy must not run it just to write the default back.
        using var game = new TestGame();
        var (untouched, _) = GaugeTemplate(game.Engine);
        var (changed, gauge) = GaugeTemplate(game.Engine);
        gauge.Limit = 2f;

        Assert.Equal(0, game.Engine.Instantiate(untouched).GetComponent<Gauge>()!.LimitWrites);
        var copy = game.Engine.Instantiate(changed).GetComponent<Gauge>()!;
        Assert.Equal((1, 2f), (copy.LimitWrites, copy.Limit));
    }

    [Fact]
    public void AMarkedPropertyWithoutASetterIsRefusedNamingIt()
    {
        using var game = new TestGame();
        var template = game.Engine.CreateTemplate("Odd");
        template.AddComponent<ReadOnlyMark>();

        var error = Assert.Throws<InvalidOperationException>(() => game.Engine.Instantiate(template));
        Assert.Contains("ReadOnlyMark.Fixed", error.Message);
    }
}
