/*
 * Checks bindings that let a button or pointer surface call a named operation on a behaviour. The
 * two theories write a binding into a scene file: the good ones load and are fired, and the bad
 * ones must stop the load at the right field. The remaining tests build OperationBinding in code,
 * to see where a copied template's buttons point and when a wrong name is refused. Switchboard is
 * the target throughout and logs each call, so the tests compare its log with what should have
 * been heard.
 */
using SquadTrail.Platform;
using SquadTrail.Tests.Harness;

namespace SquadTrail.Tests.Platform.SceneFiles;

public sealed class OperationBindingTests
{
    /// <summary>
    /// A base class of its own, so that a binding to an operation declared above the target's class
    /// can be tried.
    /// </summary>
    public abstract class Exchange : Behaviour
    {
        /// <summary>
        /// One list per instance, which is how the copy test tells which switchboard was called.
        /// </summary>
        public List<string> Calls = new();

        /// <summary>
        /// Private and inherited: reflection on the derived class does not return it, so the lookup
        /// has to search the base classes too. The "Hang" row in GoodBindings depends on this.
        /// </summary>
        private void Hang() => Calls.Add("Hang");
    }

    public sealed class Switchboard : Exchange
    {
        public void Ring() => Calls.Add("Ring");

        /// <summary>
        /// The only operation here taking an int. Whether a binding has an Argument decides if this
        /// shape or the parameterless one is looked for.
        /// </summary>
        public void Dial(int number) => Calls.Add($"Dial {number}");

        /// <summary>
        /// Returns a value and so must not be accepted as an operation, although it has no
        /// parameters; a row in BadBindings expects the refusal.
        /// </summary>
        public int Count() => Calls.Count;
    }

    /// <summary>
    /// A panel whose button or surface is bound as written; the switchboard comes after it in the
    /// file and shares its object with a second behaviour, so a target has to name its class.
    /// </summary>
    private static string Scene(string component, string member, string binding) => $$"""
        { "objects": [
            { "name": "Panel", "components": [ { "type": "UIRect" }, { "type": "{{component}}", "{{member}}": {{binding}} } ] },
            { "name": "Host", "components": [ { "type": "Switchboard" }, { "type": "Probe" } ] }
        ] }
        """;

    /// <summary>
    /// The last row puts Target after the other keys, so the reader may not depend on their order,
    /// and its -2 shows that negative arguments pass.
    /// </summary>
    public static TheoryData<string, string, string, string> GoodBindings => new()
    {
        // component, member, binding, what the switchboard hears when it fires
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Ring" }""", "Ring" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Dial", "Argument": 7 }""", "Dial 7" },
        { "PointerSurface", "OnPress", """{ "Target": "Host#Switchboard", "Operation": "Ring" }""", "Ring" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Hang" }""", "Hang" },
        { "PointerSurface", "OnRelease", """{ "Operation": "Dial", "Argument": -2, "Target": "Host#Switchboard" }""", "Dial -2" },
    };

    [Theory]
    [MemberData(nameof(GoodBindings))]
    public void AGoodBindingCallsItsOperationWhenItFires(string component, string member, string binding, string heard)
    {
        using var game = new TestGame();
        game.LoadSceneJson(Scene(component, member, binding));
        var panel = game.Find("Panel");

        // Fires only the member the row bound; the default arm stands for OnRelease.
        switch (member)
        {
            case "OnClick": panel.GetComponent<UIButton>()!.Click(); break;
            case "OnPress": panel.GetComponent<PointerSurface>()!.Press(); break;
            default: panel.GetComponent<PointerSurface>()!.Release(); break;
        }

        // Compares the whole log, so a second call would fail the test as surely as a missing one.
        Assert.Equal([heard], game.Find("Host").GetComponent<Switchboard>()!.Calls);
    }

    /// <summary>
    /// The field column is added to component and member, giving for example
    /// "UIButton.OnClick.Operation"; it is empty where the binding as a whole has the wrong form.
    /// "Host" is refused because it carries two behaviours, and "Panel" because neither its UIRect
    /// nor its UIButton counts as a Behaviour. Ring with an Argument fails although Ring exists,
    /// since the parameter is part of the lookup.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadBindings => new()
    {
        // component, member, binding, the field named, part of the problem
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Rnig" }""", ".Operation", "Switchboard has no parameterless operation 'Rnig'" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Dial" }""", ".Operation", "no parameterless operation 'Dial'" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Ring", "Argument": 3 }""", ".Operation", "no operation 'Ring' taking one int" },
        { "PointerSurface", "OnPress", """{ "Target": "Host#Switchboard", "Operation": "StartHolding" }""", ".Operation", "no parameterless operation 'StartHolding'" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Count" }""", ".Operation", "no parameterless operation 'Count'" },
        { "PointerSurface", "OnRelease", """{ "Operation": "Ring" }""", ".Target", "needs the behaviour" },
        { "PointerSurface", "OnRelease", """{ "Target": null, "Operation": "Ring" }""", ".Target", "needs the behaviour" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard" }""", ".Operation", "needs the name of an operation" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "" }""", ".Operation", "needs the name of an operation" },
        { "UIButton", "OnClick", """{ "Target": "Host", "Operation": "Ring" }""", ".Target", "more than one Behaviour" },
        { "UIButton", "OnClick", """{ "Target": "Panel", "Operation": "Ring" }""", ".Target", "'Panel' has no Behaviour" },
        { "UIButton", "OnClick", """{ "Target": "Nowhere", "Operation": "Ring" }""", ".Target", "no object at \"Nowhere\"" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operaton": "Ring" }""", ".Operaton", "unknown key" },
        { "UIButton", "OnClick", """{ "Target": "Host#Switchboard", "Operation": "Dial", "Argument": "seven" }""", ".Argument", "whole number" },
        { "UIButton", "OnClick", "\"Ring\"", "", "expected an object" },
    };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void ABadBindingStopsTheLoadNamingFileObjectAndField(string component, string member, string binding, string part, string problem)
    {
        using var game = new TestGame();
        game.WriteScene("Broken", Scene(component, member, binding));

        var error = Assert.Throws<SceneFileException>(() => game.LoadScene("Broken"));

        // The object named is the Panel that holds the binding, not the Host it points to.
        Assert.Equal(("scenes/Broken.json", "Panel", $"{component}.{member}{part}"), (error.File, error.ObjectPath, error.Field));
        Assert.Contains(problem, error.Message);
        // The refused load may leave no objects in the engine, not even those that were read
        // without error.
        Assert.Empty(game.Engine.RootObjects);
    }

    /// <summary>
    /// Instantiating must redirect a target inside the template to its copy and leave any other
    /// target as it is.
    /// </summary>
    [Fact]
    public void ACopiedButtonCallsTheCopyOfItsTargetAndKeepsATargetOutsideTheCopy()
    {
        using var game = new TestGame();
        var outside = game.Engine.CreateObject("Outside").AddComponent<Switchboard>();
        var template = game.Engine.CreateTemplate("Panel");
        var own = template.AddComponent<Switchboard>();
        var inner = game.Engine.CreateTemplate("Button", template.Transform).AddComponent<UIButton>();
        // The target sits on the template's root, so each copy's button should call its own
        // switchboard.
        inner.OnClick = new OperationBinding(own, nameof(Switchboard.Ring));
        var far = game.Engine.CreateTemplate("Far", template.Transform).AddComponent<UIButton>();
        // The target is an ordinary object beside the template, so copies go on sharing it.
        far.OnClick = new OperationBinding(outside, nameof(Switchboard.Dial), 5);

        var first = game.Engine.Instantiate(template);
        // Never clicked: it is there to show that the first copy's call does not reach a sibling.
        var second = game.Engine.Instantiate(template);
        first.Transform.Find("Button")!.GameObject.GetComponent<UIButton>()!.Click();
        first.Transform.Find("Far")!.GameObject.GetComponent<UIButton>()!.Click();

        Assert.Equal(["Ring"], first.GetComponent<Switchboard>()!.Calls);
        Assert.Empty(second.GetComponent<Switchboard>()!.Calls);
        // The template's own switchboard stays silent too, which proves the binding was redirected
        // and not merely shared.
        Assert.Empty(own.Calls);
        Assert.Equal(["Dial 5"], outside.Calls);
    }

    [Fact]
    public void ABindingMadeInCodeRefusesAMisspeltOperationAtOnce()
    {
        var target = new Engine().CreateObject("Host").AddComponent<Switchboard>();

        // The constructor itself throws, so a misspelling shows where the binding is made and not
        // at the first click.
        var plain = Assert.Throws<MissingMethodException>(() => new OperationBinding(target, "Rnig"));
        // Ring exists but takes no int, so the name alone is not enough.
        var withArgument = Assert.Throws<MissingMethodException>(() => new OperationBinding(target, nameof(Switchboard.Ring), 1));

        Assert.Contains("Switchboard has no parameterless operation 'Rnig'", plain.Message);
        Assert.Contains("Switchboard has no operation 'Ring' taking one int", withArgument.Message);
    }
}
