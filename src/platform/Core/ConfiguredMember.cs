using System.Reflection;

namespace SquadTrail.Platform;

/// <summary>
/// A member that a file may set and a copy carries: its name, its type, whether it may hold null,
/// and how to write and copy it. A property of a class is called through delegates bound to its
/// getter and setter once, so a scene's build calls its accessors as plain code would; a field is
/// read and written through its <see cref="FieldInfo"/>, which the runtime already does without
/// invoking code.
/// </summary>
internal abstract class ConfiguredMember
{
    private ConfiguredMember(string name, Type type, bool allowsNull)
    {
        Name = name;
        Type = type;
        AllowsNull = allowsNull;
    }

    public string Name { get; }

    public Type Type { get; }

    public bool AllowsNull { get; }

    /// <summary>Writes the member; a property's setter throws its own exceptions, not wrapped.</summary>
    public abstract void Set(object target, object? value);

    /// <summary>
    /// Writes the source's value into the copy where it differs from the value the copy holds, with
    /// its references into the copied hierarchy pointed at their copies.
    /// </summary>
    public abstract void CopyChanged(object source, object copy, CloneMap map);

    public static ConfiguredMember Of(FieldInfo field, bool allowsNull) =>
        new Reflected(field.Name, field.FieldType, allowsNull, field.GetValue, field.SetValue);

    /// <summary>A property with a getter and a setter.</summary>
    public static ConfiguredMember Of(PropertyInfo property, bool allowsNull)
    {
        var declaring = property.DeclaringType!;
        if (declaring.IsValueType)
        {
            // A struct read from a file is boxed, and only reflection writes into the box; files set such members rarely.
            return new Reflected(property.Name, property.PropertyType, allowsNull, property.GetValue,
                (target, value) => property.SetValue(target, value, BindingFlags.DoNotWrapExceptions, null, null, null));
        }
        // An enumeration binds as the number beneath it (delegates allow that), so its members share
        // that number's compiled code instead of the start compiling a copy for each enumeration.
        var accessed = property.PropertyType.IsEnum ? Enum.GetUnderlyingType(property.PropertyType) : property.PropertyType;
        return (ConfiguredMember)Activator.CreateInstance(typeof(ClassProperty<,>).MakeGenericType(declaring, accessed), property, allowsNull)!;
    }

    /// <summary>A member read and written through reflection, its values boxed.</summary>
    private sealed class Reflected : ConfiguredMember
    {
        private readonly Func<object, object?> _get;
        private readonly Action<object, object?> _set;

        public Reflected(string name, Type type, bool allowsNull, Func<object, object?> get, Action<object, object?> set)
            : base(name, type, allowsNull)
        {
            _get = get;
            _set = set;
        }

        public override void Set(object target, object? value) => _set(target, value);

        public override void CopyChanged(object source, object copy, CloneMap map)
        {
            var value = map.Remap(_get(source));
            if (!Equals(value, _get(copy))) _set(copy, value);
        }
    }

    /// <summary>A property of a class, read and written as a <typeparamref name="TValue"/>, so a copy compares plain values without boxing them.</summary>
    private sealed class ClassProperty<TTarget, TValue> : ConfiguredMember where TTarget : class
    {
        private static readonly bool MayReferToCopies = CloneMap.MayReferToCopies(typeof(TValue));
        private readonly Func<TTarget, TValue> _get;
        private readonly Action<TTarget, TValue> _set;

        public ClassProperty(PropertyInfo property, bool allowsNull)
            : base(property.Name, property.PropertyType, allowsNull)
        {
            _get = property.GetMethod!.CreateDelegate<Func<TTarget, TValue>>();
            _set = property.SetMethod!.CreateDelegate<Action<TTarget, TValue>>();
        }

        public override void Set(object target, object? value) => _set((TTarget)target, (TValue)value!);

        public override void CopyChanged(object source, object copy, CloneMap map)
        {
            var value = _get((TTarget)source);
            if (MayReferToCopies) value = (TValue)map.Remap(value)!;
            var into = (TTarget)copy;
            if (!EqualityComparer<TValue>.Default.Equals(value, _get(into))) _set(into, value);
        }
    }
}
