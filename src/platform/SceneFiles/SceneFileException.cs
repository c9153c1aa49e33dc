namespace SquadTrail.Platform;

/// <summary>
/// A mistake in a scene or template file. The message names the file (relative to the content
/// folder), the object path inside it and the field, whichever apply, then the problem.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file relative to the content folder, e.g. "scenes/Level1.json".</summary>
    public string File { get; }

    /// <summary>The object's path from the file's root ("Player/Model"), or null for a file-wide problem.</summary>
    public string? ObjectPath { get; }

    /// <summary>The key or field, e.g. "position" or "Soldier._speed", or null.</summary>
    public string? Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string? objectPath, string? field, string problem)
    {
        var where = file;
        if (objectPath is not null) where += $", object '{objectPath}'";
        if (field is not null) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}

/// <summary>Where in a file a value is being read, so that a mistake can say so.</summary>
internal readonly record struct FileLocation(string File, string? ObjectPath, string? Field)
{
    public SceneFileException Error(string problem, Exception? inner = null) => new(File, ObjectPath, Field, problem, inner);

    public FileLocation AtObject(string path) => new(File, path, null);

    public FileLocation AtField(string field) => this with { Field = field };

    /// <summary>A part of the current field: an element "[2]" or a member ".Damage".</summary>
    public FileLocation Within(string suffix) => this with { Field = Field + suffix };
}
