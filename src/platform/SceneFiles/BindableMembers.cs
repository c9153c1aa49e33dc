using System.Collections.Concurrent;
using System.Reflection;

namespace SquadTrail.Platform;

/// <summary>A member that a scene file may set: its name, its type, whether it may hold null, and how to set it.</summary>
internal sealed record BindableMember(string Name, Type Type, bool AllowsNull, Action<object, object?> Set);

/// <summary>
/// The configured members of a type, found once per type: public fields, public properties with a
/// public setter, and non-public fields whose name starts with an underscore. A configured field that
/// the code only reads may be readonly: the file sets it before any hook runs. Fields marked
/// [RuntimeState] are run-time state and cannot be set from a file.
/// </summary>
internal static class BindableMembers
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, BindableMember>> Cache = new();

    public static IReadOnlyDictionary<string, BindableMember> Of(Type type) => Cache.GetOrAdd(type, Find);

    private static IReadOnlyDictionary<string, BindableMember> Find(Type type)
    {
        var members = new Dictionary<string, BindableMember>(StringComparer.Ordinal);
        var nullability = new NullabilityInfoContext();
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walk from the type down to its bases; a member of a derived type hides a base member of the same name.
        for (var current = type; current is not null && current != typeof(object) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(declared))
            {
                bool named = field.IsPublic || field.Name.StartsWith('_');
                if (!named || field.IsDefined(typeof(RuntimeStateAttribute), false)) continue;
                members.TryAdd(field.Name, new BindableMember(field.Name, field.FieldType, AllowsNull(nullability.Create(field)), field.SetValue));
            }
            foreach (var property in current.GetProperties(declared))
            {
                if (property.GetIndexParameters().Length > 0 || property.SetMethod is not { IsPublic: true }) continue;
                members.TryAdd(property.Name, new BindableMember(property.Name, property.PropertyType, AllowsNull(nullability.Create(property)), property.SetValue));
            }
        }
        return members;
    }

    // A reference declared without '?' is one the code never checks for null, so a file may not write null there.
    private static bool AllowsNull(NullabilityInfo info) => info.WriteState != NullabilityState.NotNull || info.Type.IsValueType;
}
