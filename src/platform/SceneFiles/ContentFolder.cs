namespace SquadTrail.Platform;

/// <summary>
/// The folder the game loads its scenes and templates from. Names from files and callers are plain
/// names only (letters, digits, '_', '-', ' ' and '.' after the first character), so no name can
/// reach outside the folder.
/// </summary>
public sealed class ContentFolder
{
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";

    public ContentFolder(string root) => Root = System.IO.Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>Why <paramref name="name"/> is not a plain content name, or null when it is one.</summary>
    public static string? ProblemWithName(string name)
    {
        if (name.Length == 0) return "the name is empty";
        if (name.Length > 100) return "the name is longer than 100 characters";
        if (name[0] == '.' || name.Contains("..", StringComparison.Ordinal)) return $"'{name}' may not start with '.' or contain '..'";
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or ' ' or '.'))
            {
                return $"'{name}' may only hold letters, digits, '_', '-', ' ' and '.' (no path separators)";
            }
        }
        return null;
    }

    /// <summary>The file's path relative to the content folder, as messages show it.</summary>
    public static string Label(string folder, string name) => $"{folder}/{name}.json";

    /// <summary>The full path of a content file; throws for a name that is not plain.</summary>
    public string PathOf(string folder, string name)
    {
        var problem = ProblemWithName(name);
        if (problem is not null) throw new SceneFileException(Label(folder, name), null, null, $"not a plain name: {problem}");
        var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, folder, name + ".json"));
        // The name rules already keep the path inside; this guards the rules themselves.
        if (!path.StartsWith(Root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new SceneFileException(Label(folder, name), null, null, "the name leads outside the content folder");
        }
        return path;
    }

    public bool Has(string folder, string name) => ProblemWithName(name) is null && File.Exists(PathOf(folder, name));
}
