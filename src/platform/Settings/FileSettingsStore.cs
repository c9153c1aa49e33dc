using System.Buffers;
using System.Text;
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// The settings store kept in one JSON file ("settings.json") in the data folder.
///
/// A save writes a temporary file, flushes it to the disk and renames it over the settings file, so
/// a crash or a kill at any moment leaves either the old or the new file, never a mix. The file it
/// replaces becomes the last good copy ("settings.json.bak"). A settings file that cannot be read
/// as whole numbers in JSON (broken, truncated, not UTF-8 text, unreadable) gives one warning in the
/// log and the values of the last good copy; the damaged file is kept as "settings.json.damaged" and
/// stays in place until a good save replaces it. A folder or a dangling link in place of one of the
/// store's files is named in the log, and saves wait until it is moved away. Values set during a
/// frame are saved at the end of that frame (<see cref="SaveIfChanged"/>).
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _changed;
    private bool _fileDamaged;
    private bool _damagedCopyKept;
    private int _failedSaves;
    private string? _lastFailure;

    public FileSettingsStore(string dataFolder, Log log)
    {
        _log = log;
        Directory.CreateDirectory(dataFolder);
        FilePath = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
        Load();
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    public string TemporaryPath => FilePath + ".tmp";

    public string DamagedCopyPath => FilePath + ".damaged";

    /// <summary>Saves that failed since the last one that went through.</summary>
    public int FailedSaves => _failedSaves;

    /// <summary>Every stored value, as loaded and set since.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var value) ? value : 0;

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changed = true;
    }

    /// <summary>Writes every value now; throws an <see cref="IOException"/> naming the file when the disk refuses.</summary>
    public void Save()
    {
        ThrowIfBlocked(FilePath);
        ThrowIfBlocked(TemporaryPath);
        ThrowIfBlocked(BackupPath);
        if (_fileDamaged) ThrowIfBlocked(DamagedCopyPath);
        WriteTemporaryFile();
        if (_fileDamaged)
        {
            // The damaged file is not a good copy, so it does not become the backup; when no copy of it
            // could be kept at start-up (an unreadable file), it moves aside now, as a rename needs no read.
            if (!_damagedCopyKept && File.Exists(FilePath)) File.Move(FilePath, DamagedCopyPath, overwrite: true);
            File.Move(TemporaryPath, FilePath, overwrite: true);
        }
        else if (File.Exists(FilePath))
        {
            File.Replace(TemporaryPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(TemporaryPath, FilePath, overwrite: true);
        }
        _fileDamaged = false;
        _changed = false;
    }

    /// <summary>
    /// Saves when a value changed since the last save. A disk that refuses is reported in the log
    /// (again only when the reason changes) and the save is tried again next frame, so the values
    /// are not lost while the game runs; the save that finally goes through says so.
    /// </summary>
    public void SaveIfChanged()
    {
        if (!_changed) return;
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failedSaves++;
            if (e.Message == _lastFailure) return;
            _lastFailure = e.Message;
            _log.Write($"Settings could not be saved to '{FilePath}' ({e.Message}); the values are kept and the save is tried again each frame.");
            return;
        }
        if (_failedSaves == 0) return;
        _log.Write($"Settings saved to '{FilePath}' after {_failedSaves} failed attempts.");
        _failedSaves = 0;
        _lastFailure = null;
    }

    private static void ThrowIfBlocked(string path)
    {
        if (PathObstacle.Describe(path) is { } problem) throw new IOException($"'{path}' {problem}; move it away so the settings can be saved");
    }

    private void WriteTemporaryFile()
    {
        using var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, _values[key]);
            writer.WriteEndObject();
        }
        stream.Flush(flushToDisk: true);
    }

    private void Load()
    {
        var main = Read(FilePath);
        if (main.State == FileState.Good) return;
        string what;
        if (main.State == FileState.Damaged)
        {
            _fileDamaged = true;
            what = $"is damaged ({main.Problem}; {KeepDamagedCopy()})";
        }
        else
        {
            what = main.State == FileState.Missing ? "is missing" : $"{main.Problem}; saves wait until it is moved away";
        }
        var backup = main.State == FileState.Missing && !File.Exists(BackupPath) && PathObstacle.Describe(BackupPath) is null ? main : Read(BackupPath);
        if (main.State == FileState.Missing && backup.State == FileState.Missing) return;
        var then = backup.State switch
        {
            FileState.Good => $"using the last good copy '{BackupPath}'",
            FileState.Missing => "the last good copy is missing, so the settings start empty",
            FileState.Blocked => $"the last good copy '{BackupPath}' {backup.Problem}, so the settings start empty",
            _ => $"the last good copy is damaged too ({backup.Problem}), so the settings start empty",
        };
        _log.Write($"Settings file '{FilePath}' {what}; {then}.");
    }

    /// <summary>Copies the damaged settings file aside and says where, or why it could not.</summary>
    private string KeepDamagedCopy()
    {
        if (PathObstacle.Describe(DamagedCopyPath) is { } problem) return $"no copy could be kept, since '{DamagedCopyPath}' {problem}";
        try
        {
            File.Copy(FilePath, DamagedCopyPath, overwrite: true);
            _damagedCopyKept = true;
            return $"kept as '{DamagedCopyPath}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"no copy could be made ({e.Message}), so it moves to '{DamagedCopyPath}' at the next save";
        }
    }

    /// <summary>Reads a settings file into the values; a file that is not read whole leaves the values as they were.</summary>
    private ReadResult Read(string path)
    {
        if (PathObstacle.Describe(path) is { } obstacle) return new ReadResult(FileState.Blocked, obstacle);
        if (!File.Exists(path)) return new ReadResult(FileState.Missing, null);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Damaged($"it cannot be read: {e.Message}");
        }
        if (FirstNonUtf8Byte(bytes) is int offset) return Damaged($"byte {offset} is not UTF-8 text");
        var text = Encoding.UTF8.GetString(bytes);
        // A byte-order mark, as some editors write, is not part of the JSON.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return Damaged("it does not hold an object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                {
                    return Damaged($"'{property.Name}' is not a whole number");
                }
                read[property.Name] = value;
            }
        }
        catch (JsonException e)
        {
            return Damaged($"not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }
        _values.Clear();
        foreach (var (key, value) in read) _values[key] = value;
        return new ReadResult(FileState.Good, null);
    }

    private static int? FirstNonUtf8Byte(byte[] bytes)
    {
        for (int offset = 0; offset < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes.AsSpan(offset), out _, out int used) != OperationStatus.Done) return offset;
            offset += used;
        }
        return null;
    }

    private static ReadResult Damaged(string problem) => new(FileState.Damaged, problem);

    private enum FileState
    {
        Missing,
        Good,
        Damaged,

        /// <summary>A folder or a dangling link stands where the file should be.</summary>
        Blocked,
    }

    private readonly record struct ReadResult(FileState State, string? Problem);
}
