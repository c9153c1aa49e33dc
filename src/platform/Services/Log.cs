namespace SquadTrail.Platform;

/// <summary>
/// The plain text log: one line per entry, to the console and a file when those are given. Lines of
/// detail (the game's own plain lines, such as one per crate contact) reach the console only when the
/// log is verbose, so a run's output keeps to its results and warnings. The last lines of both kinds
/// are kept in memory so that tests and tools can read them.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptLines = 2000;
    private readonly Queue<string> _recent = new();
    private readonly TextWriter? _console;
    private readonly StreamWriter? _file;

    public Log(TextWriter? console = null, string? filePath = null, bool verbose = false)
    {
        _console = console;
        Verbose = verbose;
        if (filePath is not null)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            if (PathObstacle.Describe(filePath) is { } problem) throw new IOException($"The log file '{filePath}' {problem}; move it away.");
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
    }

    public IReadOnlyCollection<string> Lines => _recent;

    /// <summary>Lines of detail go to the console too.</summary>
    public bool Verbose { get; }

    /// <summary>A result or a warning: to the console and the file.</summary>
    public void Write(string line)
    {
        Keep(line);
        _console?.WriteLine(line);
        _file?.WriteLine(line);
    }

    /// <summary>A line of detail: to the file, and to the console only when the log is verbose.</summary>
    public void Detail(string line)
    {
        Keep(line);
        if (Verbose) _console?.WriteLine(line);
        _file?.WriteLine(line);
    }

    private void Keep(string line)
    {
        _recent.Enqueue(line);
        if (_recent.Count > KeptLines) _recent.Dequeue();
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
