using System.Text;

namespace SquadTrail.Platform;

/// <summary>
/// The plain text log: one line per entry, to the console and a file when those are given. Lines of
/// detail (the game's own plain lines, such as one per crate contact) reach the console only when the
/// log is verbose, so a run's output keeps to its results and warnings. The last lines of both kinds
/// are kept in memory so that tests and tools can read them. A file that refuses a line (a full disk)
/// does not stop the game: the console is told once and the file gets no more lines in this run.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptLines = 2000;
    private readonly Queue<string> _recent = new();
    private readonly TextWriter? _console;
    private readonly string? _filePath;
    private FileStream? _file;

    /// <summary>One line's bytes, reused so that a line of detail allocates nothing more.</summary>
    private byte[] _lineBytes = new byte[256];

    public Log(TextWriter? console = null, string? filePath = null, bool verbose = false)
    {
        _console = console;
        Verbose = verbose;
        if (filePath is not null)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(filePath))!);
            if (PathObstacle.Describe(filePath) is { } problem) throw new IOException($"The log file '{filePath}' {problem}; move it away.");
            _filePath = filePath;
            // Unbuffered: each line reaches the file at once, and one the disk refuses is not tried again at closing.
            _file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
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
        WriteToFile(line);
    }

    /// <summary>A line of detail: to the file, and to the console only when the log is verbose.</summary>
    public void Detail(string line)
    {
        Keep(line);
        if (Verbose) _console?.WriteLine(line);
        WriteToFile(line);
    }

    private void WriteToFile(string line)
    {
        if (_file is null) return;
        int size = Encoding.UTF8.GetByteCount(line) + Encoding.UTF8.GetByteCount(Environment.NewLine);
        if (_lineBytes.Length < size) _lineBytes = new byte[Math.Max(size, _lineBytes.Length * 2)];
        int used = Encoding.UTF8.GetBytes(line, _lineBytes);
        used += Encoding.UTF8.GetBytes(Environment.NewLine, _lineBytes.AsSpan(used));
        try
        {
            _file.Write(_lineBytes, 0, used);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _file.Dispose();
            _file = null;
            var notice = $"The log file '{_filePath}' cannot be written ({error.Message}); the game goes on, and its lines go to no file in this run.";
            Keep(notice);
            _console?.WriteLine(notice);
        }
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
