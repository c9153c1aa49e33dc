namespace SquadTrail.Platform;

/// <summary>
/// The plain text log: one line per entry, without levels, to the console and a file when those are
/// given. The last lines are kept in memory so that tests and tools can read them.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptLines = 2000;
    private readonly Queue<string> _recent = new();
    private readonly TextWriter? _console;
    private readonly StreamWriter? _file;

    public Log(TextWriter? console = null, string? filePath = null)
    {
        _console = console;
        if (filePath is not null)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            if (PathObstacle.Describe(filePath) is { } problem) throw new IOException($"The log file '{filePath}' {problem}; move it away.");
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public IReadOnlyCollection<string> Lines => _recent;

    public void Write(string line)
    {
        _recent.Enqueue(line);
        if (_recent.Count > KeptLines) _recent.Dequeue();
        _console?.WriteLine(line);
        _file?.WriteLine(line);
    }

    public bool Contains(string text)
    {
        foreach (var line in _recent)
        {
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Dispose() => _file?.Dispose();
}
