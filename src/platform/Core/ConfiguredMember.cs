using System.Reflection;
using System.Runtime.CompilerServices;

namespace SquadTrail.Platform;

/// <summary>
/// A member that a file may set and a copy carries: its name, its type, whether it may hold null,
/// and how to read, write and copy it. A property is called through delegates bound to its getter
/// and setter once, so a scene's build calls its accessors as plain code would; a field is read and
/// written through its <see cref="FieldInfo"/>, which the runtime already does without invoking code.
/// </summary>
internal abstract class ConfiguredMember
{
    private static readonly MethodInfo ClassPropertyMethod = typeof(ConfiguredMember).GetMethod(nameof(ClassProperty), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo StructPropertyMethod = typeof(ConfiguredMember).GetMethod(nameof(StructProperty), BindingFlags.Static | BindingFlags.NonPublic)!;

    private ConfiguredMember(string name, Type type, bool allowsNull)
    {
        Name = name;
        Type = type;
        AllowsNull = allowsNull;
    }

    public string Name { get; }

    public Type Type { get; }

    public bool AllowsNull { get; }

    public abstract object? Get(object target);

    /// <summary>Writes the member; a property's setter throws its own exceptions, not wrapped.</summary>
    public abstract void Set(object target, object? value);

    /// <summary>
    /// Writes the source's value into the copy where it differs from the value the copy holds, with
    /// its references into the copied hierarchy pointed at their copies.
    /// </summary>
    public abstract void CopyChanged(object source, object copy, CloneMap map);

    public static ConfiguredMember Of(FieldInfo field, bool allowsNull) =>
        new Accessed<object?>(field.Name, field.FieldType, allowsNull, field.GetValue, field.SetValue);

    /// <summary>A property with a getter and a setter.</summary>
    public static ConfiguredMember Of(PropertyInfo property, bool allowsNull)
    {
        var declaring = property.DeclaringType!;
        var bind = declaring.IsValueType ? StructPropertyMethod : ClassPropertyMethod;
        return (ConfiguredMember)bind.MakeGenericMethod(declaring, property.PropertyType).Invoke(null, [property, allowsNull])!;
    }

    private static Accessed<TValue> ClassProperty<TTarget, TValue>(PropertyInfo property, bool allowsNull) where TTarget : class
    {
        var get = property.GetMethod!.CreateDelegate<Func<TTarget, TValue>>();
        var set = property.SetMethod!.CreateDelegate<Action<TTarget, TValue>>();
        return new Accessed<TValue>(property.Name, typeof(TValue), allowsNull, target => get((TTarget)target), (target, value) => set((TTarget)target, value));
    }

    private delegate TValue StructGetter<TTarget, out TValue>(ref TTarget target);

    private delegate void StructSetter<TTarget, in TValue>(ref TTarget target, TValue value);

    /// <summary>A struct read from a file is boxed, so its accessors work on the struct inside the box.</summary>
    private static Accessed<TValue> StructProperty<TTarget, TValue>(PropertyInfo property, bool allowsNull) where TTarget : struct
    {
        var get = property.GetMethod!.CreateDelegate<StructGetter<TTarget, TValue>>();
        var set = property.SetMethod!.CreateDelegate<StructSetter<TTarget, TValue>>();
        return new Accessed<TValue>(property.Name, typeof(TValue), allowsNull,
            target => get(ref Unsafe.Unbox<TTarget>(target)), (target, value) => set(ref Unsafe.Unbox<TTarget>(target), value));
    }

    /// <summary>A member read and written as a <typeparamref name="TValue"/>, so a copy compares plain values without boxing them.</summary>
    private sealed class Accessed<TValue> : ConfiguredMember
    {
        private static readonly bool MayReferToCopies = CloneMap.MayReferToCopies(typeof(TValue));
        private readonly Func<object, TValue> _get;
        private readonly Action<object, TValue> _set;

        public Accessed(string name, Type type, bool allowsNull, Func<object, TValue> get, Action<object, TValue> set)
            : base(name, type, allowsNull)
        {
            _get = get;
            _set = set;
        }

        public override object? Get(object target) => _get(target);

        public override void Set(object target, object? value) => _set(target, (TValue)value!);

        public override void CopyChanged(object source, object copy, CloneMap map)
        {
            var value = _get(source);
            if (MayReferToCopies) value = (TValue)map.Remap(value)!;
            if (!EqualityComparer<TValue>.Default.Equals(value, _get(copy))) _set(copy, value);
        }
    }
}
