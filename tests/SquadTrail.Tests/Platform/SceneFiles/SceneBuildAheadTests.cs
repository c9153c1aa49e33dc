using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using SquadTrail.Game;
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.SceneFiles;

/// <summary>
/// A window does a coming level's load ahead, between frames, while a still of the last frame is
/// on screen: the scene before must stay exactly as it was while the new one is built, then go as
/// a load takes it down, and the scene the load's frame makes must be the one a load done wholly in
/// its own frame makes.
/// </summary>
public class SceneBuildAheadTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level12")]
    [InlineData("generated 13")]
    public void ALevelBuiltAheadInTheSmallestStepsIsTheLevelBuiltInItsFrame(string level)
    {
        using var inItsFrame = StartedEngine();
        using var ahead = StartedEngine();
        var scene = SceneOf(level);
        var before = ahead.RootObjects.ToList();
        var nameOfScene = ahead.Scenes.ActiveSceneName;
        long frame = ahead.Time.FrameCount;

        inItsFrame.Scenes.Load(scene);
        inItsFrame.Step(1f / 60f);
        ahead.Scenes.Load(scene);
        int built = 0;
        while (ahead.Scenes.StageRequestedLoad(TimeSpan.Zero) is false && ahead.RootObjects.SequenceEqual(before)) built++;

        // Built ahead in many steps, none of it showing: the old scene stayed whole until the last step took it down.
        Assert.True(built > 10, $"the level was built ahead in {built} steps");
        Assert.All(before, root => Assert.Equal(!root.SurvivesSceneLoads, root.IsDestroyed));
        Assert.Equal(before.Where(root => root.SurvivesSceneLoads), ahead.RootObjects);
        Assert.True(ahead.Scenes.StageRequestedLoad(TimeSpan.Zero), "nothing was left to do ahead after the scene before was taken down");
        Assert.Equal((nameOfScene, frame), (ahead.Scenes.ActiveSceneName, ahead.Time.FrameCount));

        ahead.Step(1f / 60f);
        Assert.Equal(scene, ahead.Scenes.ActiveSceneName);
        Assert.Equal(Describe(inItsFrame), Describe(ahead));
    }

    [Fact]
    public void AMistakeFoundAheadNamesItsPlaceAndLeavesTheSceneBeforeAsItWas()
    {
        using var game = TestGame.WithCopyOfRepositoryContent();
        game.WriteScene("Broken", """{ "objects": [ { "name": "Fine" }, { "name": "Bad", "components": [ { "type": "Rigidbody", "Mass": -1 } ] } ] }""");
        game.LoadSceneJson("""{ "objects": [ { "name": "Before" } ] }""", "Before");
        game.Engine.Scenes.Load("Broken");

        var ahead = Assert.Throws<SceneFileException>(() =>
        {
            while (!game.Engine.Scenes.StageRequestedLoad(TimeSpan.Zero)) { }
        });

        Assert.Equal(("scenes/Broken.json", "Bad"), (ahead.File, ahead.ObjectPath));
        Assert.Equal(["Before"], game.Engine.RootObjects.Select(r => r.Name));
        // The load's own frame meets the same mistake, as it would have without building ahead.
        var inItsFrame = Assert.Throws<SceneFileException>(() => game.Engine.Step(1f / 60f));
        Assert.Equal(ahead.Message, inItsFrame.Message);
    }

    [Fact]
    public void AnotherSceneAskedForAfterBuildingAheadDropsWhatWasBuilt()
    {
        using var engine = StartedEngine();
        engine.Scenes.Load("Level12");
        Assert.False(engine.Scenes.StageRequestedLoad(TimeSpan.Zero));
        engine.Scenes.Load("Level2");

        engine.Step(1f / 60f);

        Assert.Equal("Level2", engine.Scenes.ActiveSceneName);
        using var direct = StartedEngine();
        direct.Scenes.Load("Level2");
        direct.Step(1f / 60f);
        Assert.Equal(Describe(direct), Describe(engine));
    }

    private static string SceneOf(string level) =>
        level.StartsWith("generated ", StringComparison.Ordinal)
            ? ProvenLevels.Register(TestGame.ShippedContent, int.Parse(level["generated ".Length..], CultureInfo.InvariantCulture), 0).Name
            : level;

    /// <summary>The game's engine past its start-up scene, playing level 1.</summary>
    private static Engine StartedEngine()
    {
        var engine = GameEngine.Create(TestGame.ShippedContent, new EngineServices { Settings = new MemorySettingsStore() });
        engine.Input.SetScreenSize(540, 960);
        engine.Scenes.LoadImmediately("Boot");
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        return engine;
    }

    /// <summary>Every object of the scene in hierarchy order, with its components and what files set on them.</summary>
    private static string Describe(Engine engine)
    {
        var text = new StringBuilder();
        foreach (var root in engine.RootObjects) Describe(root, "", text);
        return text.ToString();
    }

    private static void Describe(GameObject gameObject, string indent, StringBuilder text)
    {
        text.Append(CultureInfo.InvariantCulture, $"{indent}{gameObject.Name} [{gameObject.Tag}, layer {gameObject.Layer}, {(gameObject.ActiveSelf ? "on" : "off")}]\n");
        foreach (var component in gameObject.Components)
        {
            text.Append(indent).Append("  ").Append(component.GetType().Name);
            foreach (var member in ConfiguredMembers.Of(component.GetType()).All) text.Append(' ').Append(member.Name).Append('=').Append(Value(Read(component, member.Name)));
            text.Append('\n');
        }
        foreach (var child in gameObject.Transform.Children) Describe(child.GameObject, indent + "  ", text);
    }

    /// <summary>The member a file sets, read by its name from the class that declares it.</summary>
    private static object? Read(object target, string name)
    {
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(name, Declared) is { } field) return field.GetValue(target);
            if (type.GetProperty(name, Declared) is { } property) return property.GetValue(target);
        }
        throw new InvalidOperationException($"{target.GetType().Name} has no member {name}");
    }

    private static string Value(object? value) => value switch
    {
        null => "null",
        GameObject target => target.Path,
        Component target => target.GameObject.Path + "#" + target.GetType().Name,
        string s => s,
        IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Value)) + "]",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
