/*
 * Checks how members marked Configured get their values, both when Instantiate copies an object
 * and when a template or scene is read from JSON. The small components here stand for the cases:
 * Gauge mixes marked members with run-time state, Route holds references, collections and a
 * struct, ReadOnlyMark cannot be written, and Ticker counts its hooks. JSON can name them because
 * TestGame opens its content with this test assembly. Copy tests build a template, change it,
 * instantiate it and compare both sides, while load tests write a file first and check the result
 * or the error.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.Core;

public sealed class ConfiguredMemberTests
{
    /// <summary>
    /// StartHealth, Muzzle and Limit are marked and should reach a copy. Health, Hits and
    /// LimitWrites are not, so a copy must start them from their initializers.
    /// </summary>
    public sealed class Gauge : Behaviour
    {
        /// <summary>
        /// The initializer sets the field and not the property, so a new Gauge has a limit of 1
        /// with LimitWrites still 0.
        /// </summary>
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
                // Throws before anything is stored, so a refused value changes neither the limit
                // nor the count. Zero is accepted.
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                _limit = value;
                LimitWrites++;
            }
        }
    }

    /// <summary>
    /// Has a marked property with no setter, so a copy has no way to write the value.
    /// </summary>
    public sealed class ReadOnlyMark : Component
    {
        [Configured] public int Fixed => 1;
    }

    /// <summary>A plain value with a checked property, as a settings struct read from a file.</summary>
    public struct Span
    {
        private float _low;

        /// <summary>
        /// A plain field without a check, beside the checked Low, so that a file has to fill both
        /// kinds of member.
        /// </summary>
        public float High;

        public float Low
        {
            readonly get => _low;
            set
            {
                ArgumentOutOfRangeException.ThrowIfNegative(value);
                _low = value;
            }
        }
    }

    /// <summary>Marked properties holding references, a list, an array and a struct.</summary>
    public sealed class Route : Behaviour
    {
        [Configured] public Transform[] Stops { get; set; } = [];
        [Configured] public List<Transform> Detours { get; set; } = new();
        [Configured] public Transform? Start { get; set; }
        /// <summary>
        /// The getter returns a copy of the struct, so setting Low or High on that copy changes
        /// nothing here. The whole struct must be filled and then assigned.
        /// </summary>
        [Configured] public Span Reach { get; set; }
    }

    /// <summary>
    /// Muzzle is a child of the turret, so the reference points inside the tree that gets copied.
    /// Limit is left alone, which keeps its setter unused until a test sets it.
    /// </summary>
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
        // The reference must lead to the copy's own child. Pointing at the template's muzzle would
        // tie the two objects together.
        Assert.Same(copy.Transform.Find("Muzzle"), copy.Muzzle);
        Assert.Equal(0, copy.Health);
        Assert.Empty(copy.Hits);
        // Two empty lists would compare as equal, so identity is checked as well: a shared list
        // would let one object's hits appear on the other.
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

        // The source is the live object, not the template: StartHealth arrives as 40 and not the
        // template's 10, while Health goes back from 3 to 0.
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

        // The limit is still the default of 1, so the copy must not call the setter at all.
        Assert.Equal(0, game.Engine.Instantiate(untouched).GetComponent<Gauge>()!.LimitWrites);
        var copy = game.Engine.Instantiate(changed).GetComponent<Gauge>()!;
        // The limit of 2 differs from the default, so the setter runs once. LimitWrites is not
        // marked, so the 1 is the copy's own call and not the template's count carried over.
        Assert.Equal((1, 2f), (copy.LimitWrites, copy.Limit));
    }

    [Fact]
    public void AMarkedPropertyWithoutASetterIsRefusedNamingIt()
    {
        using var game = new TestGame();
        var template = game.Engine.CreateTemplate("Odd");
        template.AddComponent<ReadOnlyMark>();

        // The refusal comes when the template is copied. Adding the component above raises
        // nothing.
        var error = Assert.Throws<InvalidOperationException>(() => game.Engine.Instantiate(template));
        Assert.Contains("ReadOnlyMark.Fixed", error.Message);
    }

    /// <summary>Settings of the engine's own components that a level file sets, each away from its default.</summary>
    public static TheoryData<string, string, string, object> EngineSettings => new()
    {
        { "NavAgent", "Acceleration", "20", 20f },
        { "NavAgent", "AngularSpeed", "360", 360f },
        { "NavAgent", "Radius", "1.5", 1.5f },
        { "NavAgent", "Enabled", "false", false },
        { "NavSurface", "Center", "[1, 0, 2]", new Vector3(1f, 0f, 2f) },
        { "Rigidbody", "ContinuousCollision", "false", false },
        { "BoxCollider", "Enabled", "false", false },
        { "HingeJoint", "MinAngle", "-45", -45f },
        { "HingeJoint", "MaxAngle", "30", 30f },
        { "BallJoint", "TwistLimit", "10", 10f },
        { "BallJoint", "Anchor", "[0, 1, 0]", new Vector3(0f, 1f, 0f) },
        { "MeshRenderer", "Enabled", "false", false },
        { "SpriteRenderer", "Sprite", "\"Coin\"", new Sprite("Coin") },
        { "SpriteRenderer", "FaceCamera", "true", true },
        { "SpriteRenderer", "Enabled", "false", false },
        { "TextMesh", "Alignment", "\"UpperLeft\"", TextAlignment.UpperLeft },
        { "TextMesh", "OutlineColor", "\"#FF0000FF\"", new Color(1f, 0f, 0f) },
        { "TextMesh", "Enabled", "false", false },
        { "UIText", "Enabled", "false", false },
        { "UIImage", "Enabled", "false", false },
        { "UIButton", "Interactable", "false", false },
        { "UIButton", "Enabled", "false", false },
        { "Animator", "Speed", "0.5", 0.5f },
        { "VirtualCamera", "NoiseAmplitudeGain", "2", 2f },
        { "VirtualCamera", "Orthographic", "true", true },
        { "VirtualCamera", "Priority", "20", 20 },
        { "Camera", "NearClip", "0.5", 0.5f },
        { "Camera", "OrthographicSize", "4", 4f },
        { "Camera", "Enabled", "false", false },
        { "AudioSource", "Mute", "true", true },
    };

    [Theory]
    [MemberData(nameof(EngineSettings))]
    public void AFileSetsAnEngineComponentSettingAndEveryCopyKeepsIt(string type, string member, string json, object expected)
    {
        using var game = new TestGame();
        // With two dollar signs, single braces are plain JSON and double ones insert a value. The
        // value goes in as raw JSON, so text in the data rows carries its own quotes.
        game.WriteTemplate("Thing", $$"""{ "components": [ { "type": "{{type}}", "{{member}}": {{json}} } ] }""");
        var template = game.Library.GetTemplate(game.Engine, "Thing");

        var copy = game.Engine.Instantiate(template);
        // Runs a frame before the check, so a component that resets the setting as it starts up
        // would fail.
        game.Step();

        // The template shows that the file was read, the copy that the value was carried over.
        foreach (var built in new[] { template, copy })
        {
            var component = built.Components.Single(c => c.GetType().Name == type);
            // Looks up a public property, so a row naming a field would fail here on the null
            // result. The expected value has the property's type, such as 20 for Priority but 20f
            // for Acceleration.
            Assert.Equal(expected, component.GetType().GetProperty(member)!.GetValue(component));
        }
    }

    [Theory]
    [InlineData("HingeJoint", "MinAngle", "-200", "-180 to 180")]
    [InlineData("HingeJoint", "MaxAngle", "181", "-180 to 180")]
    [InlineData("BallJoint", "TwistLimit", "190", "0 to 180")]
    [InlineData("NavAgent", "Acceleration", "-1", "cannot be negative")]
    [InlineData("NavAgent", "Radius", "-0.5", "cannot be negative")]
    public void ASettingOutOfRangeStopsTheLoadNamingTheField(string type, string member, string json, string problem)
    {
        using var game = new TestGame();
        game.WriteScene("Broken", $$"""{ "objects": [ { "name": "A", "components": [ { "type": "{{type}}", "{{member}}": {{json}} } ] } ] }""");

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Broken"));

        Assert.Equal(("A", $"{type}.{member}"), (error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Message);
        // The load fails as a whole: object A, whose component was refused, must not stay behind
        // in the engine.
        Assert.Empty(game.Engine.RootObjects);
    }

    [Fact]
    public void ACopysMarkedPropertiesPointIntoTheCopyAndItsArraysAndListsAreItsOwn()
    {
        using var game = new TestGame();
        var template = game.Engine.CreateTemplate("Road");
        var first = game.Engine.CreateTemplate("First", template.Transform).Transform;
        var second = game.Engine.CreateTemplate("Second", template.Transform).Transform;
        var outside = game.Engine.CreateObject("Outside").Transform;
        var route = template.AddComponent<Route>();
        // Each collection mixes a child of the template with an object outside it. The child must
        // be replaced by the copy's counterpart, while the outside object is kept as it is.
        route.Stops = [first, outside];
        route.Detours = [second, outside];
        route.Start = second;
        route.Reach = new Span { Low = 2f, High = 5f };

        var copy = game.Engine.Instantiate(template);
        var copied = copy.GetComponent<Route>()!;

        Transform Child(string name) => copy.Transform.Find(name)!;
        Assert.Equal([Child("First"), outside], copied.Stops);
        Assert.Equal([Child("Second"), outside], copied.Detours);
        Assert.Same(Child("Second"), copied.Start);
        Assert.Equal((2f, 5f), (copied.Reach.Low, copied.Reach.High));
        Assert.NotSame(route.Stops, copied.Stops);
        Assert.NotSame(route.Detours, copied.Detours);
        // The template's own array still holds its own child, so the references were not replaced
        // in place.
        Assert.Equal([first, outside], route.Stops);
    }

    [Theory]
    [InlineData("""{ "Low": 1.5, "High": 4 }""", 1.5f)]
    [InlineData("""{ "High": 4 }""", 0f)]
    public void AFileSetsAPropertyOfAPlainStructThroughItsSetter(string json, float low)
    {
        using var game = new TestGame();
        game.WriteTemplate("Road", $$"""{ "components": [ { "type": "Route", "Reach": {{json}} } ] }""");

        var route = game.Library.GetTemplate(game.Engine, "Road").GetComponent<Route>()!;

        // A member the file leaves out keeps the struct's default: with only High given, the
        // result is 0 and 4.
        Assert.Equal((low, 4f), (route.Reach.Low, route.Reach.High));
    }

    [Fact]
    public void APlainStructsSetterRefusingAValueStopsTheLoadNamingTheField()
    {
        using var game = new TestGame();
        game.WriteScene("Broken", """{ "objects": [ { "name": "A", "components": [ { "type": "Route", "Reach": { "Low": -1 } } ] } ] }""");

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Broken"));

        Assert.Equal("A", error.ObjectPath);
        // The field path must reach into the struct, not stop at Reach, so the faulty value can be
        // found in the file.
        Assert.Contains("Reach.Low", error.Field);
        Assert.Contains("negative", error.Message);
    }

    /// <summary>
    /// Counts its hooks, so a test can tell a behaviour that never ran from one that was enabled
    /// and then stepped.
    /// </summary>
    public sealed class Ticker : Behaviour
    {
        public int Frames;
        public int FirstEnables;

        protected internal override void OnFirstEnable() => FirstEnables++;

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void ABehaviourSwitchedOffInAFileStaysOffInItsCopiesUntilSwitchedOn()
    {
        using var game = new TestGame();
        game.WriteTemplate("Idle", """{ "components": [ { "type": "Ticker", "Enabled": false } ] }""");
        // The off state has to survive two passes, from the file to the template and from the
        // template to this copy.
        var ticker = game.Engine.Instantiate(game.Library.GetTemplate(game.Engine, "Idle")).GetComponent<Ticker>()!;

        game.Step(3);
        Assert.Equal((false, 0, 0), (ticker.Enabled, ticker.FirstEnables, ticker.Frames));

        ticker.Enabled = true;
        game.Step(2);
        // The first enable was put off, not lost: it comes once after switching on, and both of
        // the two frames stepped since are counted.
        Assert.Equal((1, 2), (ticker.FirstEnables, ticker.Frames));
    }
}
