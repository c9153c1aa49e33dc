using System.Reflection;
using System.Runtime.CompilerServices;

namespace SquadTrail.Platform;

/// <summary>
/// A member that a file may set and a copy carries: its name, its type, whether it may hold null,
/// and how to write and copy it. A property is called through delegates bound to its getter and
/// setter once, so a scene's build calls its accessors as plain code would; a field is read and
/// written through its <see cref="FieldInfo"/>, which the runtime already does without invoking code.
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

    public static ConfiguredMember Of(FieldInfo field, bool allowsNull) => new Field(field, allowsNull);

    /// <summary>A property with a getter and a setter.</summary>
    public static ConfiguredMember Of(PropertyInfo property, bool allowsNull)
    {
        var declaring = property.DeclaringType!;
        // An enumeration binds as the number beneath it (delegates allow that), so its members share
        // that number's compiled code instead of the start compiling a copy for each enumeration.
        var accessed = property.PropertyType.IsEnum ? Enum.GetUnderlyingType(property.PropertyType) : property.PropertyType;
        var kind = declaring.IsValueType ? typeof(StructProperty<,>) : typeof(ClassProperty<,>);
        return (ConfiguredMember)Activator.CreateInstance(kind.MakeGenericType(declaring, accessed), property, allowsNull)!;
    }

    private sealed class Field : ConfiguredMember
    {
        private readonly FieldInfo _field;

        public Field(FieldInfo field, bool allowsNull)
            : base(field.Name, field.FieldType, allowsNull) => _field = field;

        public override void Set(object target, object? value) => _field.SetValue(target, value);

        public override void CopyChanged(object source, object copy, CloneMap map)
        {
            var value = map.Remap(_field.GetValue(source));
            if (!Equals(value, _field.GetValue(copy))) _field.SetValue(copy, value);
        }
    }

    /// <summary>A member read and written as a <typeparamref name="TValue"/>, so a copy compares plain values without boxing them.</summary>
    private abstract class Typed<TValue> : ConfiguredMember
    {
        private static readonly bool MayReferToCopies = CloneMap.MayReferToCopies(typeof(TValue));

        protected Typed(PropertyInfo property, bool allowsNull)
            : base(property.Name, property.PropertyType, allowsNull)
        {
        }

        protected abstract TValue Read(object target);

        protected abstract void Write(object target, TValue value);

        public sealed override void Set(object target, object? value) => Write(target, (TValue)value!);

        public sealed override void CopyChanged(object source, object copy, CloneMap map)
        {
            var value = Read(source);
            if (MayReferToCopies) value = (TValue)map.Remap(value)!;
            if (!EqualityComparer<TValue>.Default.Equals(value, Read(copy))) Write(copy, value);
        }
    }

    private sealed class ClassProperty<TTarget, TValue> : Typed<TValue> where TTarget : class
    {
        private readonly Func<TTarget, TValue> _get;
        private readonly Action<TTarget, TValue> _set;

        public ClassProperty(PropertyInfo property, bool allowsNull)
            : base(property, allowsNull)
        {
            _get = property.GetMethod!.CreateDelegate<Func<TTarget, TValue>>();
            _set = property.SetMethod!.CreateDelegate<Action<TTarget, TValue>>();
        }

        protected override TValue Read(object target) => _get((TTarget)target);

        protected override void Write(object target, TValue value) => _set((TTarget)target, value);
    }

    private delegate TValue StructGetter<TTarget, out TValue>(ref TTarget target);

    private delegate void StructSetter<TTarget, in TValue>(ref TTarget target, TValue value);

    /// <summary>A property of a struct read from a file, which is boxed: its accessors work on the struct inside the box.</summary>
    private sealed class StructProperty<TTarget, TValue> : Typed<TValue> where TTarget : struct
    {
        private readonly StructGetter<TTarget, TValue> _get;
        private readonly StructSetter<TTarget, TValue> _set;

        public StructProperty(PropertyInfo property, bool allowsNull)
            : base(property, allowsNull)
        {
            _get = property.GetMethod!.CreateDelegate<StructGetter<TTarget, TValue>>();
            _set = property.SetMethod!.CreateDelegate<StructSetter<TTarget, TValue>>();
        }

        protected override TValue Read(object target) => _get(ref Unsafe.Unbox<TTarget>(target));

        protected override void Write(object target, TValue value) => _set(ref Unsafe.Unbox<TTarget>(target), value);
    }
}
