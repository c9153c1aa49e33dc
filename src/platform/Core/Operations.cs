using System.Collections.Concurrent;
using System.Reflection;

namespace SquadTrail.Platform;

/// <summary>
/// Operations of behaviours, found by name once per type and bound to a delegate: methods that return
/// nothing, either parameterless (delayed calls, buttons, pointer surfaces) or taking one int (a chest
/// button's index).
/// </summary>
public static class Operations
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> Plain = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, int>?> WithInt = new();

    /// <summary>The operation, or null when the type has no parameterless method of that name.</summary>
    public static Action<Behaviour>? Find(Type type, string name) =>
        Plain.GetOrAdd((type, name), static key => Bind<Action<Behaviour>>(key.Item1, key.Item2));

    /// <summary>The operation; throws naming the type and the operation when there is none.</summary>
    public static Action<Behaviour> Require(Type type, string name) =>
        Find(type, name) ?? throw new MissingMethodException($"{type.Name} has no parameterless operation '{name}'.");

    /// <summary>The operation taking one int; throws naming the type and the operation when there is none.</summary>
    public static Action<Behaviour, int> RequireWithInt(Type type, string name) =>
        WithInt.GetOrAdd((type, name), static key => Bind<Action<Behaviour, int>>(key.Item1, key.Item2, typeof(int)))
        ?? throw new MissingMethodException($"{type.Name} has no operation '{name}' taking one int.");

    private static TDelegate? Bind<TDelegate>(Type type, string name, params Type[] parameterTypes) where TDelegate : Delegate
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) return null;
        MethodInfo? method = null;
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, parameterTypes);
        }
        if (method is null || method.ReturnType != typeof(void)) return null;
        // A delegate straight to the method behind a cast to its type, so nothing is compiled while the game runs.
        var bind = parameterTypes.Length == 0 ? BindPlainMethod : BindWithIntMethod;
        return (TDelegate)bind.MakeGenericMethod(type).Invoke(null, [method])!;
    }

    private static readonly MethodInfo BindPlainMethod = typeof(Operations).GetMethod(nameof(BindPlain), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static readonly MethodInfo BindWithIntMethod = typeof(Operations).GetMethod(nameof(BindWithInt), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Behaviour> BindPlain<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return target => call((T)target);
    }

    private static Action<Behaviour, int> BindWithInt<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T, int>>();
        return (target, argument) => call((T)target, argument);
    }
}

/// <summary>
/// An operation of one behaviour bound by name: a button's click, a steering surface's press or
/// release. The name is resolved when the binding is made (a scene file makes it at load), so a
/// misspelt operation fails there rather than at the first click. With an <see cref="Argument"/> the
/// operation takes one int (a chest button's index). The default binding is unbound and does nothing.
/// </summary>
public readonly struct OperationBinding
{
    private readonly Action<Behaviour>? _plain;
    private readonly Action<Behaviour, int>? _withArgument;

    /// <summary>Binds the parameterless operation; throws naming the type and the operation when there is none.</summary>
    public OperationBinding(Behaviour target, string operation)
        : this(target, operation, null, Operations.Require(target.GetType(), operation), null)
    {
    }

    /// <summary>Binds the operation taking one int; throws naming the type and the operation when there is none.</summary>
    public OperationBinding(Behaviour target, string operation, int argument)
        : this(target, operation, argument, null, Operations.RequireWithInt(target.GetType(), operation))
    {
    }

    private OperationBinding(Behaviour target, string operation, int? argument, Action<Behaviour>? plain, Action<Behaviour, int>? withArgument)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        _plain = plain;
        _withArgument = withArgument;
    }

    public Behaviour? Target { get; }

    public string? Operation { get; }

    public int? Argument { get; }

    public bool IsBound => Target is not null;

    /// <summary>Calls the operation unless the binding is empty or its object has been destroyed.</summary>
    public void Invoke()
    {
        if (Target is not { IsDestroyed: false } target) return;
        if (_withArgument is not null) _withArgument(target, Argument.GetValueOrDefault());
        else _plain?.Invoke(target);
    }

    /// <summary>The same operation on another behaviour of the same class (the twin in a copied object).</summary>
    internal OperationBinding Retarget(Behaviour target) => new(target, Operation!, Argument, _plain, _withArgument);
}
