using System.Reflection;

namespace SquadTrail.Platform;

/// <summary>
/// The component classes that scene files may name, found by class name (or full name) in the
/// registered assemblies. The platform assembly is always registered; the host adds the game's.
/// </summary>
public sealed class ComponentTypes
{
    private readonly List<Assembly> _assemblies = new();
    // A null value marks a short name that two registered classes share.
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);

    public ComponentTypes() => Register(typeof(Component).Assembly);

    public void Register(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        foreach (var type in assembly.GetTypes())
        {
            if (!IsPlaceable(type)) continue;
            _byName[type.FullName!] = type;
            _byName[type.Name] = _byName.TryGetValue(type.Name, out var existing) && existing != type ? null : type;
        }
    }

    /// <summary>The class named <paramref name="name"/>; throws at <paramref name="at"/> when there is none or two.</summary>
    internal Type Find(string name, FileLocation at)
    {
        if (!_byName.TryGetValue(name, out var type))
        {
            throw at.Error($"there is no component class named '{name}'");
        }
        return type ?? throw at.Error($"two component classes are named '{name}'; write the full name with its namespace");
    }

    private static bool IsPlaceable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && type != typeof(Transform) && !type.IsAbstract && !type.IsGenericTypeDefinition
        && type.GetConstructor(Type.EmptyTypes) is not null;
}
