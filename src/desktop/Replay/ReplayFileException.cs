namespace SquadTrail.Desktop;

/// <summary>A replay file that cannot be played: the message names the file, the line and what is wrong there.</summary>
public sealed class ReplayFileException(string path, int line, string problem)
    : Exception($"{path}, line {line}: {problem}")
{
    public string FilePath { get; } = path;

    public int Line { get; } = line;
}
