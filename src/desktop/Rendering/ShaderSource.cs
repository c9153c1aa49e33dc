namespace SquadTrail.Desktop.Rendering;

/// <summary>
/// Reads a GLSL file for raylib, which takes a shader's text whole: each <c>#include "NAME"</c> line
/// becomes the text of that file in the same folder, and each define given is put just after the
/// <c>#version</c> line, so one file serves several variants of a shader.
/// </summary>
internal static class ShaderSource
{
    private const string IncludeDirective = "#include";

    public static string Read(string path, params ReadOnlySpan<string> defines)
    {
        var folder = Path.GetDirectoryName(path) ?? ".";
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || !lines[0].StartsWith("#version", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{path}: a shader's first line must be its #version.");
        }
        var text = new System.Text.StringBuilder();
        text.Append(lines[0]).Append('\n');
        foreach (var define in defines) text.Append("#define ").Append(define).Append('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (!line.StartsWith(IncludeDirective, StringComparison.Ordinal))
            {
                text.Append(lines[i]).Append('\n');
                continue;
            }
            var name = line[IncludeDirective.Length..].Trim().Trim('"');
            if (name.Length == 0 || name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains("..", StringComparison.Ordinal))
            {
                throw new InvalidDataException($"{path}, line {i + 1}: an include names a file beside the shader, not '{name}'.");
            }
            var included = Path.Combine(folder, name);
            if (!File.Exists(included)) throw new FileNotFoundException($"{path}, line {i + 1}: the included {name} is not in {folder}.", included);
            text.Append(File.ReadAllText(included)).Append('\n');
        }
        return text.ToString();
    }
}
