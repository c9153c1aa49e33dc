/*
 * Finds by reflection which Behaviour hook methods a type overrides and packs them into bit flags.
 * Lifecycle.Attach passes a behaviour's runtime type to Of and uses the Frame, AfterFrame and
 * PhysicsStep bits to pick the lists it joins, so types without those overrides are not walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SquadTrail.Platform;

[Flags]
internal enum Hooks
{
    /// <summary>
    /// Values are distinct powers of two so they combine: Frame with PhysicsStep gives 4 | 16 = 20.
    /// </summary>
    None = 0,
    Create = 1,
    FirstEnable = 2,
    Frame = 4,
    AfterFrame = 8,
    PhysicsStep = 16,
    Trigger = 32,
    Collision = 64,
}

/// <summary>Which hooks each behaviour type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, Find);

    private static Hooks Find(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Behaviour.OnCreate))) hooks |= Hooks.Create;
        if (Overrides(type, nameof(Behaviour.OnFirstEnable))) hooks |= Hooks.FirstEnable;
        if (Overrides(type, nameof(Behaviour.OnFrame))) hooks |= Hooks.Frame;
        if (Overrides(type, nameof(Behaviour.OnAfterFrame))) hooks |= Hooks.AfterFrame;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) hooks |= Hooks.PhysicsStep;
        // Overriding either contact method sets the one shared bit.
        if (Overrides(type, nameof(Behaviour.OnContactEnter)) || Overrides(type, nameof(Behaviour.OnContactLeave))) hooks |= Hooks.Trigger;
        if (Overrides(type, nameof(Behaviour.OnCollision))) hooks |= Hooks.Collision;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbing stops below Behaviour, so overrides inherited from intermediate classes count
        // but its own declarations do not.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that hides a hook with "new" is its own base definition, so it does not
            // count.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
