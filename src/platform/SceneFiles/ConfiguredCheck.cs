using System.Numerics;
using System.Runtime.CompilerServices;

namespace SquadTrail.Platform;

/// <summary>
/// A component whose configured values have a natural range. A scene or template file calls
/// <see cref="CheckConfigured"/> once all fields of the file are set, before any hook runs; a value
/// out of range stops the load with the file, the object and the field.
/// </summary>
public interface IConfiguredCheck
{
    void CheckConfigured(ConfiguredCheck check);
}

/// <summary>
/// A component whose configured values must agree with the rest of its scene (a route on the
/// navigation mesh). A scene file calls <see cref="CheckSceneComplete"/> once every object of the
/// scene is built and attached, before any hook runs; templates are not checked, their copies are.
/// </summary>
public interface ISceneCompleteCheck
{
    void CheckSceneComplete(ConfiguredCheck check);
}

/// <summary>
/// What a component's load check uses to refuse a value. Field names default to the expression
/// passed (<c>check.Positive(Radius)</c> names "Radius"), so messages use the names files use.
/// </summary>
public sealed class ConfiguredCheck
{
    /// <summary>
    /// How far an object or a collider's centre may be placed from its parent, and how large it may be
    /// scaled: beyond it, world positions overflow when multiplied through a hierarchy or squared into distances.
    /// </summary>
    public const float WorldExtent = 1e6f;

    private readonly FileLocation _at;

    internal ConfiguredCheck(Engine engine, FileLocation at)
    {
        Engine = engine;
        _at = at;
    }

    /// <summary>The engine the file is built into, for checks against its scenes.</summary>
    public Engine Engine { get; }

    /// <summary>The error that stops the load with <paramref name="problem"/> at <paramref name="field"/>; throw it.</summary>
    public SceneFileException Fail(string field, string problem) => (_at.Field is null ? _at.AtField(field) : _at.Within("." + field)).Error(problem);

    public void Positive(float value, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        if (!(value > 0f)) throw Fail(field, $"must be greater than 0, found {Show(value)}");
    }

    public void NotNegative(float value, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        if (!(value >= 0f)) throw Fail(field, $"may not be negative, found {Show(value)}");
    }

    public void Positive(Vector2 value, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        if (!(value.X > 0f && value.Y > 0f)) throw Fail(field, $"must be greater than 0 on both axes, found [{Show(value.X)}, {Show(value.Y)}]");
    }

    /// <summary>Refuses a value outside [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public void Within(float value, float min, float max, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        if (!(value >= min && value <= max)) throw Fail(field, $"must lie from {Show(min)} to {Show(max)}, found {Show(value)}");
    }

    /// <summary>Refuses a value outside [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public void Within(int value, int min, int max, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        if (value < min || value > max) throw Fail(field, $"must lie from {min} to {max}, found {value}");
    }

    /// <summary>Refuses a vector longer than <paramref name="max"/> (a velocity, an offset).</summary>
    public void NoLongerThan(Vector3 value, float max, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        double length = Math.Sqrt((double)value.X * value.X + (double)value.Y * value.Y + (double)value.Z * value.Z);
        if (!(length <= max)) throw Fail(field, $"may be at most {Show(max)} long, found [{Show(value.X)}, {Show(value.Y)}, {Show(value.Z)}]");
    }

    /// <summary>Refuses an offset beyond <see cref="WorldExtent"/> on any axis.</summary>
    public void WithinWorld(Vector3 value, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        if (!InWorld(value)) throw Fail(field, OutsideWorld(value));
    }

    /// <summary>Refuses a name that is not a plain scene name or names no scene of the engine's source.</summary>
    public void SceneExists(string? name, string field)
    {
        if (name is null) throw Fail(field, "names no scene (null)");
        var problem = ContentFolder.ProblemWithName(name);
        if (problem is not null) throw Fail(field, $"not a plain scene name: {problem}");
        if (!Engine.Scenes.HasScene(name)) throw Fail(field, $"there is no scene '{name}' ({ContentFolder.Label(ContentFolder.ScenesFolder, name)})");
    }

    /// <summary>Refuses a name that is not a plain template name or names no template of the engine's source.</summary>
    public void TemplateExists(string name, [CallerArgumentExpression(nameof(name))] string field = "")
    {
        var problem = ContentFolder.ProblemWithName(name);
        if (problem is not null) throw Fail(field, $"not a plain template name: {problem}");
        if (!Engine.Scenes.HasTemplate(name)) throw Fail(field, $"there is no template '{name}' ({ContentFolder.Label(ContentFolder.TemplatesFolder, name)})");
    }

    internal static bool InWorld(Vector3 v) => MathF.Abs(v.X) <= WorldExtent && MathF.Abs(v.Y) <= WorldExtent && MathF.Abs(v.Z) <= WorldExtent;

    internal static string OutsideWorld(Vector3 v) =>
        $"[{Show(v.X)}, {Show(v.Y)}, {Show(v.Z)}] lies outside the world (at most {Show(WorldExtent)} on each axis)";

    private static string Show(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
