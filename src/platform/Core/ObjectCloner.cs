using System.Collections;

namespace SquadTrail.Platform;

/// <summary>
/// Copies an object and its children with all components. The configured members of each component
/// are copied where they differ from the fresh copy's defaults, marked properties through their
/// setters as a file sets them; everything else is run-time state and starts from its default. References to objects and components inside the
/// copied hierarchy are pointed at their copies; arrays and lists are copied so that copies never
/// share them.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(Engine engine, GameObject source, bool asTemplate) =>
        Clone(engine, source, asTemplate, attach: !asTemplate);

    /// <summary>
    /// A copy whose components are attached only when <paramref name="attach"/> is set; a scene file
    /// that overrides fields of a placed template attaches the copy itself once its values are in.
    /// </summary>
    public static GameObject Clone(Engine engine, GameObject source, bool asTemplate, bool attach)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneHierarchy(engine, source, null, asTemplate, map, pairs);
        foreach (var (from, to) in pairs) CopyConfigured(from, to, map);
        // Attach only once every field is in place, so attach hooks see the configured values.
        if (attach && !asTemplate)
        {
            foreach (var (_, to) in pairs) engine.Lifecycle.Attach(to);
        }
        return root;
    }

    private static GameObject CloneHierarchy(Engine engine, GameObject source, GameObject? parent, bool asTemplate,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = engine.CreateDetached(source.Name, asTemplate, parent?.Transform, source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component is Transform) continue;
            var twin = (Component)Activator.CreateInstance(component.GetType())!;
            twin.GameObject = copy;
            copy.AddComponentWithoutAttach(twin);
            map[component] = twin;
            pairs.Add((component, twin));
        }
        foreach (var child in source.Transform.Children)
        {
            CloneHierarchy(engine, child.GameObject, copy, asTemplate, map, pairs);
        }
        return copy;
    }

    private static void CopyConfigured(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var member in ConfiguredMembers.Of(from.GetType()).All)
        {
            // The copy is fresh, so it already holds the defaults; setting only what differs keeps
            // setters that start something (a destination's path search) from running for nothing.
            var value = Remap(member.Get(from), map);
            if (!Equals(value, member.Get(to))) member.Set(to, value);
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return map.TryGetValue(value, out var twin) ? twin : value;
            case OperationBinding { Target: { } target } binding:
                return map.TryGetValue(target, out var targetTwin) ? binding.Retarget((Behaviour)targetTwin) : binding;
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }
}
