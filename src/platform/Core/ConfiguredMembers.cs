using System.Collections.Concurrent;
using System.Reflection;

namespace SquadTrail.Platform;

/// <summary>The members of one type that files set, by name and in declaration order (the type's own first).</summary>
internal sealed class ConfiguredMemberSet
{
    public ConfiguredMemberSet(List<ConfiguredMember> members)
    {
        All = members.ToArray();
        ByName = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    public ConfiguredMember[] All { get; }

    public IReadOnlyDictionary<string, ConfiguredMember> ByName { get; }
}

/// <summary>
/// Which members of a type are configured, found once per type. On a component only members marked
/// [Configured] count; everything else is run-time state. A marked property is read and written
/// through its getter and setter, so its checks run for a file and a copy alike. A plain value read
/// from a file (a settings struct, a material) has no run-time state: its public fields and public
/// settable properties are configured as well as any it marks.
/// </summary>
internal static class ConfiguredMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, ConfiguredMemberSet> Cache = new();

    public static ConfiguredMemberSet Of(Type type) => Cache.GetOrAdd(type, Find);

    private static ConfiguredMemberSet Find(Type type)
    {
        bool component = typeof(Component).IsAssignableFrom(type);
        var members = new List<ConfiguredMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var nullability = new NullabilityInfoContext();
        // From the type down to its bases; a member of a derived type hides a base member of the same name.
        for (var current = type; current is not null && current != typeof(object) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(Declared))
            {
                bool configured = field.IsDefined(typeof(ConfiguredAttribute), false) || (!component && field.IsPublic);
                if (configured && names.Add(field.Name)) members.Add(ConfiguredMember.Of(field, AllowsNull(nullability.Create(field))));
            }
            foreach (var property in current.GetProperties(Declared))
            {
                bool configured = IsMarked(property) || (!component && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0);
                if (configured && names.Add(property.Name)) members.Add(ConfiguredMember.Of(property, AllowsNull(nullability.Create(property))));
            }
        }
        return new ConfiguredMemberSet(members);
    }

    // A reference declared without '?' is one the code never checks for null, so a file may not write null there.
    private static bool AllowsNull(NullabilityInfo info) => info.WriteState != NullabilityState.NotNull || info.Type.IsValueType;

    private static bool IsMarked(PropertyInfo property)
    {
        if (!property.IsDefined(typeof(ConfiguredAttribute), false)) return false;
        if (property.GetMethod is null || property.SetMethod is null || property.GetIndexParameters().Length > 0)
        {
            throw new InvalidOperationException($"{property.DeclaringType!.Name}.{property.Name} is marked [Configured] but is not a property with a getter and a setter.");
        }
        return true;
    }
}
