namespace SquadTrail.Platform;

/// <summary>
/// Marks a component member as configured: a scene or template file may set it, and a copy of the
/// object (a template copy, a pooled spawn) carries its value. A marked property needs a getter and
/// a setter; files and copies both go through the setter. Everything unmarked is run-time state that
/// starts from its default in every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ConfiguredAttribute : Attribute;
