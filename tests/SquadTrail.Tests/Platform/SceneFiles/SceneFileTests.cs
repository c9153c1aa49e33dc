using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.SceneFiles;

public enum ProbeMood
{
    Calm,
    Angry,
}

public sealed class ProbeSettings
{
    public int Damage;
    public float FireRate;
    [Configured] private readonly int _armor = 0;

    public int Armor => _armor;
}

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class Probe : Behaviour
{
    [Configured] public int Count;
    [Configured] public float Speed;
    [Configured] public bool Flag;
    [Configured] public string? Label;
    [Configured] public ProbeMood Mood;
    [Configured] public Vector3 Offset;
    [Configured] public Quaternion Turn = Quaternion.Identity;
    [Configured] public Color Tint;
    [Configured] public List<int> Numbers = new();
    [Configured] public Transform[] Points = Array.Empty<Transform>();
    [Configured] public GameObject? Target;
    [Configured] public Probe? Other;
    [Configured] public Behaviour? AnyBehaviour;
    [Configured] public Transform? Anchor;
    [Configured] public ProbeSettings? Settings;
    [Configured] public GameObject? Effect;
    [Configured] public float Koef { get; set; }
    public int Runtime;
    public int Cache { get; set; }
    private readonly int _hidden = 2;
    [Configured] private readonly float _speedKoef = 0f;

    /// <summary>What the creation hook saw, to show fields and references are set before it runs.</summary>
    public string SeenAtCreate = "";

    public float SpeedKoef => _speedKoef;

    public int Hidden => _hidden;

    protected internal override void OnCreate() => SeenAtCreate = $"{Count} {Target?.Name} {Other?.Name}";
}

public sealed class SceneFileTests
{
    [Fact]
    public void EveryKindOfValueIsBound()
    {
        using var game = new TestGame();
        game.WriteTemplate("Spark", """{ "components": [ { "type": "Probe", "Count": 7 } ] }""");
        game.LoadSceneJson("""
            {
              // comments and trailing commas are allowed
              "objects": [
                {
                  "name": "A", "tag": "Player", "layer": "EnemyRaycast",
                  "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [ {
                    "type": "Probe",
                    "Count": 3, "Speed": 1.5, "Flag": true, "Label": "hi", "Mood": "Angry",
                    "Offset": [0.5, 0, -1], "Turn": [0, 180, 0], "Tint": "#FF000080",
                    "Numbers": [4, 5, 6], "Points": ["B", "B/C"], "Target": "B/C", "Other": "B",
                    "AnyBehaviour": "B#Probe", "Anchor": "./D",
                    "Settings": { "Damage": 2, "FireRate": 0.25, "_armor": 3 },
                    "Effect": "template:Spark", "Koef": 0.5, "_speedKoef": 4,
                  } ],
                  "children": [ { "name": "D", "active": false } ],
                },
                { "name": "B", "components": [ { "type": "Probe", "Tint": [0, 1, 0] } ],
                  "children": [ { "name": "C" } ] },
              ],
            }
            """);

        var a = game.Find("A");
        var probe = a.GetComponent<Probe>()!;
        Assert.Equal(("Player", "EnemyRaycast"), (a.Tag, a.LayerName));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        Assert.Equal(90f, a.Transform.EulerAnglesDegrees.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.Equal((3, 1.5f, true, "hi", ProbeMood.Angry), (probe.Count, probe.Speed, probe.Flag, probe.Label, probe.Mood));
        Assert.Equal(new Vector3(0.5f, 0, -1), probe.Offset);
        Assert.Equal(180f, EulerAngles.FromRotation(probe.Turn).Y, 3);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        Assert.Equal(new Color(0, 1, 0, 1), game.Find("B").GetComponent<Probe>()!.Tint);
        Assert.Equal(new[] { 4, 5, 6 }, probe.Numbers);
        Assert.Equal(new[] { game.Find("B").Transform, game.Find("B/C").Transform }, probe.Points);
        Assert.Same(game.Find("B/C"), probe.Target);
        Assert.Same(game.Find("B").GetComponent<Probe>(), probe.Other);
        Assert.Same(probe.Other, probe.AnyBehaviour);
        Assert.Same(game.Find("A/D").Transform, probe.Anchor);
        Assert.False(game.Find("A/D").ActiveSelf);
        Assert.Equal((2, 0.25f, 3), (probe.Settings!.Damage, probe.Settings.FireRate, probe.Settings.Armor));
        Assert.True(probe.Effect!.IsTemplate);
        Assert.Same(game.Library.GetTemplate(game.Engine, "Spark"), probe.Effect);
        Assert.Equal((0.5f, 4f), (probe.Koef, probe.SpeedKoef));
        Assert.Equal("3 C B", probe.SeenAtCreate);
    }

    [Fact]
    public void PlacedTemplatesTakeOverridesAndStaySeparateCopies()
    {
        using var game = new TestGame();
        game.WriteTemplate("Soldier", """
            { "tag": "Soldier",
              "components": [ { "type": "Probe", "Count": 5, "Speed": 2, "Target": "Soldier/Model/Hips" } ],
              "children": [ { "name": "Model", "children": [ { "name": "Hips", "position": [0, 0.95, 0] } ] } ] }
            """);
        game.WriteTemplate("Elite", """{ "template": "Soldier", "components": [ { "type": "Probe", "Count": 8 } ] }""");
        game.WriteTemplate("Named", """{ "name": "Squaddie", "children": [ { "name": "Model" } ] }""");
        game.LoadSceneJson("""
            { "objects": [
                { "template": "Soldier", "name": "S1", "position": [1, 0, 0],
                  "components": [ { "type": "Probe", "Count": 9 }, { "type": "Probe", "Count": 1 } ],
                  "children": [ { "name": "Model", "children": [ { "name": "Hips", "scale": [2, 2, 2] } ] },
                                { "name": "Gun", "components": [ { "type": "Probe", "Other": "Soldier" } ] } ] },
                { "template": "Soldier" },
                { "template": "Named" },
                { "template": "Elite" },
                { "name": "Watcher", "components": [ { "type": "Probe", "Target": "Squaddie/Model" } ] }
            ] }
            """);

        var s1 = game.Find("S1");
        var probes = new List<Probe>();
        s1.GetComponents(probes);
        Assert.Equal(new[] { 9, 1 }, probes.Select(p => p.Count));
        Assert.Equal(2f, probes[0].Speed);
        Assert.Same(game.Find("S1/Model/Hips"), probes[0].Target);
        Assert.Equal(new Vector3(2, 2, 2), game.Find("S1/Model/Hips").Transform.LocalScale);
        Assert.Equal(0.95f, game.Find("S1/Model/Hips").Transform.LocalPosition.Y);
        var plain = game.Find("Soldier");
        Assert.Same(plain.GetComponent<Probe>(), game.Find("S1/Gun").GetComponent<Probe>()!.Other);
        Assert.Equal(("Soldier", 5), (plain.Tag, plain.GetComponent<Probe>()!.Count));
        Assert.Same(game.Find("Soldier/Model/Hips"), plain.GetComponent<Probe>()!.Target);
        Assert.Equal(Vector3.One, game.Find("Soldier/Model/Hips").Transform.LocalScale);
        Assert.Equal("5 Hips ", plain.GetComponent<Probe>()!.SeenAtCreate);
        var elite = game.Find("Elite").GetComponent<Probe>()!;
        Assert.Equal((8, 2f), (elite.Count, elite.Speed));
        Assert.Same(game.Find("Elite/Model/Hips"), elite.Target);
        // A template's own name is what a placed copy is called unless the scene renames it.
        Assert.Same(game.Find("Squaddie/Model"), game.Find("Watcher").GetComponent<Probe>()!.Target);
    }

    [Fact]
    public void TemplatesAreBuiltOncePerEngineAndSurviveSceneLoads()
    {
        using var game = new TestGame();
        game.WriteTemplate("Fx", """{ "components": [ { "type": "Probe" } ] }""");
        game.WriteScene("One", """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Effect": "template:Fx" } ] } ] }""");
        game.LoadScene("One");
        var first = game.Find("A").GetComponent<Probe>()!.Effect;
        game.LoadScene("One");

        Assert.Same(first, game.Find("A").GetComponent<Probe>()!.Effect);
        Assert.False(first!.IsDestroyed);
        using var other = new TestGame(contentFolder: game.ContentFolder);
        Assert.NotSame(first, other.Library.GetTemplate(other.Engine, "Fx"));
    }

    public static TheoryData<string, string?, string, string?, string?, string> BrokenFiles => new()
    {
        // scene, template "T" (or null), file, object path, field, part of the problem
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", null, "scenes/Broken.json", "A", "components[Nope]", "no component class named 'Nope'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Cont": 1 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Cont", "no configured field" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "count": 1 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.count", "did you mean 'Count'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Runtime": 1 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Runtime", "Probe.Runtime is not marked [Configured]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Cache": 1 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Cache", "Probe.Cache is not marked [Configured]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "_hidden": 1 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe._hidden", "Probe._hidden is not marked [Configured]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Enabled": 1 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Enabled", "expected true or false" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Count": "three" } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Count", "expected a whole number, found \"three\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Count": 1.5 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Count", "not a whole number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Mood": "Happy" } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Mood", "one of Calm, Angry" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Offset": [1, 2] } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Offset", "a list of 3 numbers" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Tint": "#12" } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Tint", "not a colour" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Numbers": [1, "two"] } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Numbers[1]", "whole number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Settings": { "Damage": true } } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Settings.Damage", "whole number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Target": "A/Nothing" } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Target", "no object at \"A/Nothing\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Other": "B" } ] }, { "name": "B" } ] }""", null, "scenes/Broken.json", "A", "Probe.Other", "'B' has no Probe" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Other": "A" }, { "type": "Probe" } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Other", "more than one Probe; write \"A#ClassName\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Effect": "template:Ghost" } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Effect", "no template 'Ghost'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Effect": "template:../scenes/Broken" } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Effect", "bad template name" },
        { """{ "objects": [ { "template": "/etc/passwd" } ] }""", null, "scenes/Broken.json", "/etc/passwd", "template", "bad template name" },
        { """{ "objects": [ { "name": "A", "postion": [0, 0, 0] } ] }""", null, "scenes/Broken.json", "A", "postion", "unknown key" },
        { """{ "objects": [ { "name": "A", "layer": "Water" } ] }""", null, "scenes/Broken.json", "A", "layer", "no physics layer named 'Water'" },
        { """{ "objects": [ { "name": "A", "tag": "X", "tag": "Y" } ] }""", null, "scenes/Broken.json", "(top level)", null, "given twice" },
        { """{ "objects": [ { "tag": "X" } ] }""", null, "scenes/Broken.json", "(top level)", null, "needs a \"name\"" },
        { """{ "objects": [ { "name": "A" }, """, null, "scenes/Broken.json", null, null, "not valid JSON at line 1" },
        { """{ "things": [] }""", null, "scenes/Broken.json", null, "things", "unknown key" },
        { """{ "objects": [ { "template": "T", "name": "X" } ] }""", """{ "children": [ { "name": "Arm", "components": [ { "type": "Probe", "Nope": 1 } ] } ] }""", "templates/T.json", "T/Arm", "Probe.Nope", "no configured field" },
        { """{ "objects": [ { "template": "T" } ] }""", """{ "children": [ { "template": "T" } ] }""", "templates/T.json", "T/T", "template", "places itself" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void EveryMistakeStopsTheLoadWithOneMessageSayingWhere(string scene, string? template, string file, string? objectPath, string? field, string problem)
    {
        using var game = new TestGame();
        game.WriteScene("Broken", scene);
        if (template is not null) game.WriteTemplate("T", template);

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Broken"));

        Assert.Equal((file, objectPath, field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Message);
        Assert.StartsWith(file, error.Message);
        Assert.Empty(game.Engine.RootObjects);
    }

    [Theory]
    [InlineData("../scenes/Broken")]
    [InlineData("/tmp/Broken")]
    [InlineData("sub/Broken")]
    [InlineData("..")]
    [InlineData("C:Broken")]
    public void NamesCannotReachOutsideTheContentFolder(string name)
    {
        using var game = new TestGame();
        game.WriteScene("Broken", """{ "objects": [] }""");

        Assert.False(game.Library.HasScene(name));
        Assert.Throws<ArgumentException>(() => game.Engine.Scenes.Load(name));
        var error = Assert.Throws<SceneFileException>(() => game.Library.BuildScene(game.Engine, name));
        Assert.Contains("not a plain name", error.Message);
    }

    [Fact]
    public void AMissingSceneIsRefusedWhenItIsAskedFor()
    {
        using var game = new TestGame();
        var error = Assert.Throws<ArgumentException>(() => game.Engine.Scenes.Load("Level9"));
        Assert.Contains("Level9", error.Message);
    }
}
