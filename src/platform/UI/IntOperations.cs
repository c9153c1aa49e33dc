/*
 * Turns an operation's name into a compiled delegate and caches it by type and name, so later
 * requests skip the reflection.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace SquadTrail.Platform;

/// <summary>Operations of behaviours that take one int (a chest button's index), found by name once per type.</summary>
public static class IntOperations
{
    /// <summary>
    /// A null value records a failed search, so asking again throws without searching again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, int>?> Cache = new();

    public static Action<Behaviour, int> Require(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => Compile(key.Item1, key.Item2))
        ?? throw new MissingMethodException($"{type.Name} has no operation '{name}' taking one int.");

    private static Action<Behaviour, int>? Compile(Type type, string name)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type)) return null;
        MethodInfo? method = null;
        // Reflection on a derived type omits its base classes' private methods, so each level is
        // searched by itself, most derived first.
        for (var t = type; t is not null && method is null; t = t.BaseType)
        {
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, [typeof(int)]);
        }
        if (method is null) return null;
        var target = Expression.Parameter(typeof(Behaviour), "target");
        var argument = Expression.Parameter(typeof(int), "argument");
        // The cast throws for a target that is not of the requested type; any result the method
        // returns is dropped.
        var call = Expression.Call(Expression.Convert(target, type), method, argument);
        return Expression.Lambda<Action<Behaviour, int>>(call, target, argument).Compile();
    }
}
