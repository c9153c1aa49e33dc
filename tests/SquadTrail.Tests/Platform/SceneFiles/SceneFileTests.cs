/*
 * Checks how JSON scene and template files become engine objects, and how mistakes in them are
 * reported. Tests write small files through TestGame, load a scene, then look up the built objects
 * by path. Probe and ProbeSettings offer one field for each kind of value and log what the
 * creation hook saw, which shows the order of binding. The tables of broken files expect a
 * SceneFileException with an exact file, object path and field, and an engine left without
 * objects. Further tests cover templates, scenes laid over base scenes, and the names a scene may
 * have.
 */
using System.Numerics;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.SceneFiles;

/// <summary>
/// Scene files give the member by name. The order here is also the order in which the "one of Calm,
/// Angry" message lists them.
/// </summary>
public enum ProbeMood
{
    Calm,
    Angry,
}

/// <summary>
/// A plain class filled from a nested JSON object. Its public fields are set without a mark,
/// whereas a component such as Probe needs [Configured] even on public ones.
/// </summary>
public sealed class ProbeSettings
{
    public int Damage;
    public float FireRate;
    /// <summary>
    /// Private, so it needs the mark to be settable, and the file uses its exact name "_armor".
    /// Being readonly, it can only be given a new value after construction through reflection.
    /// </summary>
    [Configured] private readonly int _armor = 0;

    public int Armor => _armor;
}

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Takes whole numbers only: 1.5 and "three" are both refused in BrokenFiles.
    /// </summary>
    [Configured] public int Count;
    [Configured] public float Speed;
    [Configured] public bool Flag;
    [Configured] public string? Label;
    [Configured] public ProbeMood Mood;
    [Configured] public Vector3 Offset;
    /// <summary>
    /// Starts as identity because a default quaternion is all zeros and is no rotation. A scene
    /// file writes it as three angles in degrees.
    /// </summary>
    [Configured] public Quaternion Turn = Quaternion.Identity;
    /// <summary>
    /// Read either from a "#RRGGBBAA" string or from a list of numbers; the first test uses both
    /// forms.
    /// </summary>
    [Configured] public Color Tint;
    [Configured] public List<int> Numbers = new();
    [Configured] public Transform[] Points = Array.Empty<Transform>();
    /// <summary>
    /// Given as a path of object names from the top level, such as "B/C".
    /// </summary>
    [Configured] public GameObject? Target;
    /// <summary>
    /// Also given as an object path, but bound to the Probe on that object. The load stops if the
    /// object has none, or has several.
    /// </summary>
    [Configured] public Probe? Other;
    /// <summary>
    /// Typed as the base class; the part after "#" in "B#Probe" names the class wanted.
    /// </summary>
    [Configured] public Behaviour? AnyBehaviour;
    /// <summary>
    /// Bound through a path starting with "./", which begins at the object holding this component.
    /// </summary>
    [Configured] public Transform? Anchor;
    [Configured] public ProbeSettings? Settings;
    /// <summary>
    /// Receives the template itself through a "template:" name, not a copy placed in the scene.
    /// </summary>
    [Configured] public GameObject? Effect;
    /// <summary>
    /// A property with the mark is bound like a field.
    /// </summary>
    [Configured] public float Koef { get; set; }
    /// <summary>
    /// Unmarked, like Cache and _hidden below. The three must stay so, because BrokenFiles expects
    /// a scene that sets them to be refused with "not marked [Configured]".
    /// </summary>
    public int Runtime;
    public int Cache { get; set; }
    private readonly int _hidden = 2;
    /// <summary>
    /// Marked, private and readonly at once, so it shows that neither access nor readonly stops a
    /// marked field from being set.
    /// </summary>
    [Configured] private readonly float _speedKoef = 0f;

    /// <summary>What the creation hook saw, to show fields and references are set before it runs.</summary>
    public string SeenAtCreate = "";

    public float SpeedKoef => _speedKoef;

    public int Hidden => _hidden;

    /// <summary>
    /// An unset reference adds nothing, so Count 5 with Target Hips and no Other gives "5 Hips "
    /// with a trailing space, which the tests expect to the letter.
    /// </summary>
    protected internal override void OnCreate() => SeenAtCreate = $"{Count} {Target?.Name} {Other?.Name}";
}

public sealed class SceneFileTests
{
    [Fact]
    public void EveryKindOfValueIsBound()
    {
        using var game = new TestGame();
        // Written before the scene is loaded, since the scene's Effect names it.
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
        // Rotations in the file are degrees around x, y and z. They are compared to three decimals
        // because they pass through a quaternion.
        Assert.Equal(90f, a.Transform.EulerAnglesDegrees.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        Assert.Equal((3, 1.5f, true, "hi", ProbeMood.Angry), (probe.Count, probe.Speed, probe.Flag, probe.Label, probe.Mood));
        Assert.Equal(new Vector3(0.5f, 0, -1), probe.Offset);
        Assert.Equal(180f, EulerAngles.FromRotation(probe.Turn).Y, 3);
        // The last pair of digits is alpha: hex 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        // A colour list of three numbers leaves alpha at 1.
        Assert.Equal(new Color(0, 1, 0, 1), game.Find("B").GetComponent<Probe>()!.Tint);
        Assert.Equal(new[] { 4, 5, 6 }, probe.Numbers);
        // B and C come after A in the file, so references can only be bound once the whole scene's
        // objects exist.
        Assert.Equal(new[] { game.Find("B").Transform, game.Find("B/C").Transform }, probe.Points);
        Assert.Same(game.Find("B/C"), probe.Target);
        Assert.Same(game.Find("B").GetComponent<Probe>(), probe.Other);
        Assert.Same(probe.Other, probe.AnyBehaviour);
        Assert.Same(game.Find("A/D").Transform, probe.Anchor);
        // Found by path although inactive, both here and by the Anchor reference above.
        Assert.False(game.Find("A/D").ActiveSelf);
        Assert.Equal((2, 0.25f, 3), (probe.Settings!.Damage, probe.Settings.FireRate, probe.Settings.Armor));
        Assert.True(probe.Effect!.IsTemplate);
        // The library hands out the same template object that the reference was bound to.
        Assert.Same(game.Library.GetTemplate(game.Engine, "Spark"), probe.Effect);
        Assert.Equal((0.5f, 4f), (probe.Koef, probe.SpeedKoef));
        // Count 3, Target C, Other B: the hook ran after the fields and even the references to
        // later objects were set.
        Assert.Equal("3 C B", probe.SeenAtCreate);
    }

    [Fact]
    public void PlacedTemplatesTakeOverridesAndStaySeparateCopies()
    {
        using var game = new TestGame();
        // The Target path begins with the template's own name, so it must keep meaning the placed
        // copy whatever that copy is called.
        game.WriteTemplate("Soldier", """
            { "tag": "Soldier",
              "components": [ { "type": "Probe", "Count": 5, "Speed": 2, "Target": "Soldier/Model/Hips" } ],
              "children": [ { "name": "Model", "children": [ { "name": "Hips", "position": [0, 0.95, 0] } ] } ] }
            """);
        // A template made from another one: it changes Count and should inherit Speed, the child
        // objects and the inner reference.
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
        // Components in a placement are matched with the template's by type. The first Probe
        // overrides the template's one, turning 5 into 9; the second finds none left to match and
        // is added with Count 1.
        Assert.Equal(new[] { 9, 1 }, probes.Select(p => p.Count));
        // Not mentioned in the override, so the template's value stays.
        Assert.Equal(2f, probes[0].Speed);
        // The template wrote "Soldier/Model/Hips", yet the copy is named S1: the path follows the
        // copy and not the other object in the scene that is named Soldier.
        Assert.Same(game.Find("S1/Model/Hips"), probes[0].Target);
        Assert.Equal(new Vector3(2, 2, 2), game.Find("S1/Model/Hips").Transform.LocalScale);
        // The scene gave Hips only a scale, so the height from the template is kept. Nested
        // children are merged by name, not replaced.
        Assert.Equal(0.95f, game.Find("S1/Model/Hips").Transform.LocalPosition.Y);
        var plain = game.Find("Soldier");
        // The same name written in the scene file is a scene path, so from inside S1 it reaches
        // the separate top-level object called Soldier.
        Assert.Same(plain.GetComponent<Probe>(), game.Find("S1/Gun").GetComponent<Probe>()!.Other);
        Assert.Equal(("Soldier", 5), (plain.Tag, plain.GetComponent<Probe>()!.Count));
        Assert.Same(game.Find("Soldier/Model/Hips"), plain.GetComponent<Probe>()!.Target);
        // S1 doubled the scale of its own Hips; a different value here would mean that the
        // override had leaked into the template.
        Assert.Equal(Vector3.One, game.Find("Soldier/Model/Hips").Transform.LocalScale);
        // References inside a placed template are set before its creation hook runs as well.
        Assert.Equal("5 Hips ", plain.GetComponent<Probe>()!.SeenAtCreate);
        var elite = game.Find("Elite").GetComponent<Probe>()!;
        Assert.Equal((8, 2f), (elite.Count, elite.Speed));
        // Holds across two levels: the path written in Soldier now points into the copy that took
        // the name Elite.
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
        // The second load replaces the scene's objects, so the Probe looked up next is a new one
        // while its Effect should be the old template.
        game.LoadScene("One");

        Assert.Same(first, game.Find("A").GetComponent<Probe>()!.Effect);
        // Clearing a scene must spare templates, or the kept reference would point to a destroyed
        // object.
        Assert.False(first!.IsDestroyed);
        // Reads the same folder with another engine. Templates are kept per engine, so the file
        // yields a second object there.
        using var other = new TestGame(contentFolder: game.ContentFolder);
        Assert.NotSame(first, other.Library.GetTemplate(other.Engine, "Fx"));
    }

    /// <summary>Lists inside lists, <paramref name="depth"/> deep.</summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>
    /// The object path is null when the file as a whole is at fault and "(top level)" when a
    /// top-level entry is itself unusable. A placement without a name goes by its template name.
    /// Mistakes inside a template are expected under templates/T.json with a path starting at T,
    /// even where the scene renamed the copy to X. Size limits differ by layer: 1e39 is too large
    /// for a float, while 3e38 fits one but lies outside the world limit of 1000000. Nested(70)
    /// passes the limit of 64 levels.
    /// </summary>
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
        // Numbers a double holds but a float does not, and numbers no double holds.
        { """{ "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", null, "scenes/Broken.json", "A", "position[1]", "too large for a single-precision number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Speed": -1e39 } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Speed", "too large for a single-precision number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Tint": [1e300, 0, 0] } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Tint[0]", "too large" },
        { """{ "objects": [ { "name": "A", "scale": [1e400, 1, 1] } ] }""", null, "scenes/Broken.json", "A", "scale[0]", "too large" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "position": [0, 0, 3e38] } ] } ] }""", null, "scenes/Broken.json", "A/B", "position", "lies outside the world (at most 1000000" },
        { """{ "objects": [ { "name": "A", "scale": [1, -2e6, 1] } ] }""", null, "scenes/Broken.json", "A", "scale", "lies outside the world" },
        // Natural ranges, checked by the components once their fields are set.
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Rigidbody", "Mass": 1e-30 } ] } ] }""", null, "scenes/Broken.json", "A", "Rigidbody.Mass", "must lie from 0.001 to 1000000" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Rigidbody", "Velocity": [0, 1e9, 0] } ] } ] }""", null, "scenes/Broken.json", "A", "Rigidbody.Velocity", "is not marked [Configured]" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Player", "_movementSpeed": 2000000000 } ] } ] }""", null, "scenes/Broken.json", "A", "Player._movementSpeed", "must lie from 0 to 10000" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "ParticleEffect", "Capacity": 2000000000 } ] } ] }""", null, "scenes/Broken.json", "A", "ParticleEffect.Capacity", "must lie from 1 to 10000, found 2000000000" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "ParticleEffect", "Lifetime": 0 } ] } ] }""", null, "scenes/Broken.json", "A", "ParticleEffect.Lifetime", "greater than 0" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Camera", "FieldOfView": 180 } ] } ] }""", null, "scenes/Broken.json", "A", "Camera.FieldOfView", "from 1 to 179" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Camera", "NearClip": 5, "FarClip": 1 } ] } ] }""", null, "scenes/Broken.json", "A", "Camera.FarClip", "farther than NearClip" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "VirtualCamera", "OrthographicSize": -2 } ] } ] }""", null, "scenes/Broken.json", "A", "VirtualCamera.OrthographicSize", "greater than 0" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Canvas", "ReferenceSize": [100, 0] } ] } ] }""", null, "scenes/Broken.json", "A", "Canvas.ReferenceSize", "greater than 0 on both axes" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Player", "_startHealth": 0 } ] } ] }""", null, "scenes/Broken.json", "A", "Player._startHealth", "greater than 0" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Soldier", "_startHealth": -1 } ] } ] }""", null, "scenes/Broken.json", "A", "Soldier._startHealth", "greater than 0" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "CapsuleCollider", "Center": [0, 3e38, 0] } ] } ] }""", null, "scenes/Broken.json", "A", "CapsuleCollider.Center", "lies outside the world" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "SphereCollider", "Radius": 0 } ] } ] }""", null, "scenes/Broken.json", "A", "SphereCollider.Radius", "positive radius" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "BoxCollider", "Size": [1, -1, 1] } ] } ] } ] }""", null, "scenes/Broken.json", "A/B", "BoxCollider.Size", "positive size" },
        // A template's range mistake is the template's, wherever it is placed.
        { """{ "objects": [ { "template": "T" } ] }""", """{ "children": [ { "name": "Fx", "components": [ { "type": "ParticleEffect", "StartSize": -1 } ] } ] }""", "templates/T.json", "T/Fx", "ParticleEffect.StartSize", "may not be negative" },
        // The level list of the progress store names scenes that are there.
        { """{ "objects": [ { "name": "Progress", "components": [ { "type": "GlobalGameManager", "_sceneNames": ["Broken", "Level9"] } ] } ] }""", null, "scenes/Broken.json", "Progress", "GlobalGameManager._sceneNames[1]", "there is no scene 'Level9' (scenes/Level9.json)" },
        { """{ "objects": [ { "name": "Progress", "components": [ { "type": "GlobalGameManager", "_sceneNames": ["../scenes/Broken"] } ] } ] }""", null, "scenes/Broken.json", "Progress", "GlobalGameManager._sceneNames[0]", "not a plain scene name" },
        { """{ "objects": [ { "name": "Progress", "components": [ { "type": "GlobalGameManager", "_sceneNames": null } ] } ] }""", null, "scenes/Broken.json", "Progress", "GlobalGameManager._sceneNames", "null is not allowed" },
        // Two objects of one name at one level: a reference to that name cannot say which.
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Target": "B" } ] }, { "name": "B" }, { "name": "B" } ] }""", null, "scenes/Broken.json", "A", "Probe.Target", "\"B\" is ambiguous: two top-level objects are named 'B'" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Anchor": "./C/D" } ], "children": [ { "name": "C" }, { "name": "C", "children": [ { "name": "D" } ] } ] } ] }""", null, "scenes/Broken.json", "A", "Probe.Anchor", "two children of 'A' are named 'C'" },
        { """{ "objects": [ { "template": "T", "children": [ { "name": "Arm", "active": false } ] } ] }""", """{ "children": [ { "name": "Arm" }, { "name": "Arm" } ] }""", "scenes/Broken.json", "T/Arm", null, "two children of 'T' are named 'Arm'" },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "Ok" } ] }, """ + Nested(70) + " ] }", null, "scenes/Broken.json", null, null, "nested too deep (more than 64 levels" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "Numbers": """ + Nested(70) + " } ] } ] }", null, "scenes/Broken.json", null, null, "nested too deep" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void EveryMistakeStopsTheLoadWithOneMessageSayingWhere(string scene, string? template, string file, string? objectPath, string? field, string problem)
    {
        using var game = new TestGame();
        game.WriteScene("Broken", scene);
        // Rows without a template leave T unwritten, so nothing but the scene can be the cause of
        // their error.
        if (template is not null) game.WriteTemplate("T", template);

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Broken"));

        // Compared as a whole, nulls included: a field reported where none is expected fails too.
        Assert.Equal((file, objectPath, field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Message);
        // The message must open with the file name, so that it is of use even where only the text
        // is logged.
        Assert.StartsWith(file, error.Message);
        Assert.Empty(game.Engine.RootObjects);
    }

    /// <summary>
    /// Three scenes are stacked here: the loaded one over Mid over Root. Objects are matched by
    /// name at each step.
    /// </summary>
    [Fact]
    public void ASceneOverBasesChangesTheBaseObjectsItNamesAndAddsTheRest()
    {
        using var game = new TestGame();
        // Manager refers to "Extra", which only the topmost scene defines, so references in a base
        // can be bound only after the whole stack is merged.
        game.WriteScene("Root", """
            { "objects": [
                { "name": "Manager", "components": [ { "type": "Probe", "Count": 1, "Speed": 2, "Target": "Extra" } ],
                  "children": [ { "name": "Model", "position": [0, 1, 0] } ] },
                { "name": "Ground", "scale": [1, 1, 60] }
            ] }
            """);
        // Touches only Count and leaves the rest of Manager to Root.
        game.WriteScene("Mid", """{ "base": "Root", "objects": [ { "name": "Manager", "components": [ { "type": "Probe", "Count": 5 } ] } ] }""");
        game.LoadSceneJson("""
            { "base": "Mid", "objects": [
                { "name": "Ground", "scale": [1, 1, 120] },
                { "name": "Manager", "children": [ { "name": "Model", "scale": [2, 2, 2] }, { "name": "Hat" } ] },
                { "name": "Extra", "components": [ { "type": "Probe", "Other": "Manager", "Anchor": "Manager/Model" } ] }
            ] }
            """);

        // Base objects keep the order of the base, although the scene on top lists Ground first;
        // new objects follow.
        Assert.Equal(new[] { "Manager", "Ground", "Extra" }, game.Engine.RootObjects.Select(o => o.Name));
        var manager = game.Find("Manager").GetComponent<Probe>()!;
        // Count comes from Mid, which changed 1 to 5, and Speed from Root, which alone sets it.
        Assert.Equal((5, 2f), (manager.Count, manager.Speed));
        Assert.Same(game.Find("Extra"), manager.Target);
        // Position from Root and scale from the top scene meet on one object, so a child is merged
        // key by key.
        Assert.Equal(new Vector3(0, 1, 0), game.Find("Manager/Model").Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), game.Find("Manager/Model").Transform.LocalScale);
        // Model was merged into the existing child and Hat was added; 3 would mean that Model had
        // been created twice.
        Assert.Equal(2, game.Find("Manager").Transform.ChildCount);
        Assert.Equal(120f, game.Find("Ground").Transform.LocalScale.Z);
        // The reverse direction: an object added on top can refer to one that comes from a base.
        Assert.Same(manager, game.Find("Extra").GetComponent<Probe>()!.Other);
        // The hook saw Mid's Count and the object from the top scene, so creation waits for the
        // merged result.
        Assert.Equal("5 Extra ", manager.SeenAtCreate);
    }

    /// <summary>
    /// The file expected is the one where the mistake is written. A bad "base" is reported in the
    /// scene that has it, so the loop Level -&gt; A -&gt; Level is blamed on A, whose key closes
    /// it. Where the scene adds a second M, the ambiguous reference is still reported in A, because
    /// W is defined there. Overriding an M that the base has twice is the scene's mistake.
    /// </summary>
    public static TheoryData<string, string?, string, string?, string?, string> BrokenBases => new()
    {
        // the scene "Level", a base "A" (or null), file, object path, field, part of the problem
        { """{ "base": "Nope", "objects": [] }""", null, "scenes/Level.json", null, "base", "there is no base scene 'Nope' (scenes/Nope.json)" },
        { """{ "base": "../templates/T", "objects": [] }""", null, "scenes/Level.json", null, "base", "bad base scene name" },
        { """{ "base": 3, "objects": [] }""", null, "scenes/Level.json", null, "base", "expected text" },
        { """{ "base": "Level", "objects": [] }""", null, "scenes/Level.json", null, "base", "scene 'Level' is its own base (Level -> Level)" },
        { """{ "base": "A", "objects": [] }""", """{ "base": "Level" }""", "scenes/A.json", null, "base", "scene 'Level' is its own base (Level -> A -> Level)" },
        { """{ "base": "A", "objects": [] }""", """{ "objects": [ { "name": "M", "components": [ { "type": "Probe", "Cont": 1 } ] } ] }""", "scenes/A.json", "M", "Probe.Cont", "no configured field" },
        { """{ "base": "A", "objects": [] }""", """{ "objects": [ { "name": "M" }, """, "scenes/A.json", null, null, "not valid JSON" },
        { """{ "base": "A", "objects": [ { "name": "M", "postion": [0, 0, 0] } ] }""", """{ "objects": [ { "name": "M" } ] }""", "scenes/Level.json", "M", "postion", "unknown key" },
        // A scene's object that places a template is a new object, even when a base object has its name.
        { """{ "base": "A", "objects": [ { "template": "T", "name": "M" } ] }""", """{ "objects": [ { "name": "M" }, { "name": "W", "components": [ { "type": "Probe", "Target": "M" } ] } ] }""", "scenes/A.json", "W", "Probe.Target", "two top-level objects are named 'M'" },
        { """{ "base": "A", "objects": [ { "name": "M", "active": false } ] }""", """{ "objects": [ { "name": "M" }, { "name": "M" } ] }""", "scenes/Level.json", "M", null, "two top-level objects of the base are named 'M'" },
    };

    [Theory]
    [MemberData(nameof(BrokenBases))]
    public void AMistakeInABaseOrInHowItIsNamedSaysWhichFile(string level, string? baseScene, string file, string? objectPath, string? field, string problem)
    {
        using var game = new TestGame();
        // Only the row that places T needs it; an empty object is a valid template.
        game.WriteTemplate("T", """{ }""");
        game.WriteScene("Level", level);
        // Without a base in the row, no file A exists.
        if (baseScene is not null) game.WriteScene("A", baseScene);

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Level"));

        // The loaded scene is Level in all rows, so a match on scenes/A.json shows that the error
        // was traced to the base.
        Assert.Equal((file, objectPath, field), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Message);
        Assert.Empty(game.Engine.RootObjects);
    }

    /// <summary>
    /// Covers parent steps, absolute paths, subfolders, a bare ".." and a drive prefix, all of them
    /// more than a plain file name.
    /// </summary>
    [Theory]
    [InlineData("../scenes/Broken")]
    [InlineData("/tmp/Broken")]
    [InlineData("sub/Broken")]
    [InlineData("..")]
    [InlineData("C:Broken")]
    public void NamesCannotReachOutsideTheContentFolder(string name)
    {
        using var game = new TestGame();
        // The scene exists, and "../scenes/Broken" would lead back to it. A refusal therefore
        // comes from the form of the name and not from a missing file.
        game.WriteScene("Broken", """{ "objects": [] }""");

        // Asking is harmless: a bad name gives false here, while the two calls below throw.
        Assert.False(game.Library.HasScene(name));
        Assert.Throws<ArgumentException>(() => game.Engine.Scenes.Load(name));
        // Goes to the library directly, without the scene manager's check, so the library has to
        // refuse the name by itself, and with its own kind of exception.
        var error = Assert.Throws<SceneFileException>(() => game.Library.BuildScene(game.Engine, name));
        Assert.Contains("not a plain name", error.Message);
    }

    [Fact]
    public void AMissingSceneIsRefusedWhenItIsAskedFor()
    {
        using var game = new TestGame();
        // The throw comes from Load itself, without a frame being stepped, so the caller that
        // asked for the missing scene is on the stack.
        var error = Assert.Throws<ArgumentException>(() => game.Engine.Scenes.Load("Level9"));
        Assert.Contains("Level9", error.Message);
    }
}
