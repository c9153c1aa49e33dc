namespace SquadTrail.Platform;

/// <summary>Marks a component field as run-time state: copies of the object start with its default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute;
