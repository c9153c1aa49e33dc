namespace SquadTrail.Platform;

/// <summary>
/// Copies an object and its children with all components. The configured members of each component
/// are copied where they differ from the fresh copy's defaults, marked properties through their
/// setters as a file sets them; everything else is run-time state and starts from its default. References to objects and components inside the
/// copied hierarchy are pointed at their copies; arrays and lists are copied so that copies never
/// share them (<see cref="CloneMap"/>).
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(Engine engine, GameObject source, bool asTemplate) =>
        Clone(engine, source, asTemplate, attach: !asTemplate);

    /// <summary>
    /// A copy whose components are attached only when <paramref name="attach"/> is set; a scene file
    /// that overrides fields of a placed template attaches the copy itself once its values are in.
    /// The copy is made under <paramref name="parent"/>, or with none and <paramref name="held"/> set,
    /// outside the scene's roots (see <see cref="Engine.CreateDetached"/>).
    /// </summary>
    public static GameObject Clone(Engine engine, GameObject source, bool asTemplate, bool attach, Transform? parent = null, bool held = false)
    {
        // Sized from the source, so neither grows while a large template is copied.
        var (objects, components) = SizeOf(source);
        var map = new CloneMap(objects + components);
        var pairs = new List<(Component From, Component To)>(components - objects);
        var root = CloneHierarchy(engine, source, parent, asTemplate, held, map, pairs);
        foreach (var (from, to) in pairs) CopyConfigured(from, to, map);
        // Attach only once every field is in place, so attach hooks see the configured values.
        if (attach && !asTemplate)
        {
            foreach (var (_, to) in pairs) engine.Lifecycle.Attach(to);
        }
        return root;
    }

    /// <summary>The objects in a hierarchy and their components, transforms included.</summary>
    private static (int Objects, int Components) SizeOf(GameObject source)
    {
        int objects = 1, components = source.Components.Count;
        var transform = source.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var (childObjects, childComponents) = SizeOf(transform.GetChild(i).GameObject);
            objects += childObjects;
            components += childComponents;
        }
        return (objects, components);
    }

    private static GameObject CloneHierarchy(Engine engine, GameObject source, Transform? parent, bool asTemplate, bool held,
        CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = engine.CreateDetached(source.Name, asTemplate, parent, source.ActiveSelf, held);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        // By index: a foreach over the read-only lists boxes their enumerators, one for each object copied.
        var components = source.Components;
        copy.ReserveComponents(components.Count);
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Transform) continue;
            var twin = (Component)Activator.CreateInstance(component.GetType())!;
            twin.GameObject = copy;
            copy.AddComponentWithoutAttach(twin);
            map.Add(component, twin);
            pairs.Add((component, twin));
        }
        var transform = source.Transform;
        copy.Transform.ReserveChildren(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CloneHierarchy(engine, transform.GetChild(i).GameObject, copy.Transform, asTemplate, held, map, pairs);
        }
        return copy;
    }

    private static void CopyConfigured(Component from, Component to, CloneMap map)
    {
        // The copy is fresh, so it already holds the defaults; setting only what differs keeps
        // setters that start something (a destination's path search) from running for nothing.
        foreach (var member in ConfiguredMembers.Of(from.GetType()).All) member.CopyChanged(from, to, map);
    }
}
