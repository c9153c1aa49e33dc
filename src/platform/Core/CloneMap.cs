using System.Collections;

namespace SquadTrail.Platform;

/// <summary>
/// The copies made while one hierarchy is copied, by original. A copied member's value is remapped
/// through it: references to objects and components inside the hierarchy (operation bindings'
/// targets too) point at their copies, and arrays and lists are copied so that copies never share them.
/// </summary>
internal sealed class CloneMap
{
    private readonly Dictionary<object, object> _copies;

    public CloneMap(int capacity) => _copies = new Dictionary<object, object>(capacity, ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => _copies[original] = copy;

    /// <summary>
    /// Whether <see cref="Remap"/> may change a value of this type. Any other value type is copied as
    /// it is, so a copy need not box it to look.
    /// </summary>
    public static bool MayReferToCopies(Type type) => !type.IsValueType || (Nullable.GetUnderlyingType(type) ?? type) == typeof(OperationBinding);

    public object? Remap(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return _copies.TryGetValue(value, out var twin) ? twin : value;
            case OperationBinding { Target: { } target } binding:
                return _copies.TryGetValue(target, out var targetTwin) ? binding.Retarget((Behaviour)targetTwin) : binding;
            // An empty array cannot be changed, so copies may share it (and a default `[]` is then no change to write).
            case Array { Length: 0 }:
                return value;
            case Array array:
            {
                var copy = (Array)array.Clone();
                // An array of references is an array of objects too, so its items are read and written without boxing.
                if (copy is object?[] items)
                {
                    for (int i = 0; i < items.Length; i++) items[i] = Remap(items[i]);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item));
                return copy;
            }
            default:
                return value;
        }
    }
}
