using System.Text;
using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// The settings store kept in one JSON file ("settings.json") in the data folder.
///
/// A save writes a temporary file, flushes it to the disk and renames it over the settings file, so
/// a crash or a kill at any moment leaves either the old or the new file, never a mix; a save that
/// fails leaves no temporary file. The file it replaces becomes the last good copy
/// ("settings.json.bak"). A settings file that does not hold whole numbers in JSON (broken,
/// truncated, not UTF-8 text) gives one warning in the log and the values of the last good copy;
/// the damaged file is moved aside at once (<see cref="DamagedFiles"/>), so no save writes over it.
/// A file that cannot be read at all (no permission, held by another program) is not damaged: the
/// store refuses to open, naming it, before anything is written. A folder or a dangling link in
/// place of one of the store's files is named in the log, and saves wait until it is moved away.
/// Values set during a frame are saved at the end of that frame (<see cref="SaveIfChanged"/>).
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;

    /// <summary>Damaged files that could not be moved aside at the start: each save moves them first, so none is written over.</summary>
    private readonly List<string> _damagedInPlace = new();

    private bool _changed;
    private int _failedSaves;
    private string? _lastFailure;

    /// <summary>Opens the store; throws an <see cref="IOException"/> naming the file when one that is needed cannot be read.</summary>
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

    /// <summary>Where the damaged settings file found at the start was put; null when there was none, or until it could be moved.</summary>
    public string? DamagedCopyPath { get; private set; }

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
        TemporaryFile.WriteJson(TemporaryPath, WriteValues, () =>
        {
            // A damaged file is no good copy: it must not become the backup, nor be written over.
            while (_damagedInPlace.Count > 0)
            {
                var damaged = _damagedInPlace[^1];
                if (File.Exists(damaged)) _log.Write($"The damaged settings file '{damaged}' is kept as '{MoveDamagedAside(damaged)}'.");
                _damagedInPlace.RemoveAt(_damagedInPlace.Count - 1);
            }
            if (File.Exists(FilePath)) File.Replace(TemporaryPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TemporaryPath, FilePath, overwrite: true);
        });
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

    private void WriteValues(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var key in _values.Keys.Order(StringComparer.Ordinal)) writer.WriteNumber(key, _values[key]);
        writer.WriteEndObject();
    }

    private void Load()
    {
        var main = Read(FilePath);
        if (main.State == FileState.Good) return;
        var backup = Read(BackupPath);
        // A file that cannot be read may hold good values: the store does not guess, and writes nothing.
        if (main.State == FileState.Unreadable) throw CannotRead(FilePath, main.Problem);
        if (backup.State == FileState.Unreadable) throw CannotRead(BackupPath, backup.Problem);
        if (main.State == FileState.Missing && backup.State == FileState.Missing) return;
        var what = main.State switch
        {
            FileState.Damaged => $"is damaged ({main.Problem}; {PutAside(FilePath)})",
            FileState.Missing => "is missing",
            _ => $"{main.Problem}; saves wait until it is moved away",
        };
        var then = backup.State switch
        {
            FileState.Good => $"using the last good copy '{BackupPath}'",
            FileState.Missing => "the last good copy is missing, so the settings start empty",
            FileState.Blocked => $"the last good copy '{BackupPath}' {backup.Problem}, so the settings start empty",
            _ => $"the last good copy is damaged too ({backup.Problem}; {PutAside(BackupPath)}), so the settings start empty",
        };
        _log.Write($"Settings file '{FilePath}' {what}; {then}.");
    }

    private static IOException CannotRead(string path, string? reason) =>
        new($"The settings file '{path}' cannot be read ({reason?.TrimEnd('.')}). It is not taken for damaged and nothing was changed: let this user read it, or move it away, then start again.");

    /// <summary>Moves a damaged store file aside and says where, or why it waits for the next save.</summary>
    private string PutAside(string path)
    {
        try
        {
            return $"kept as '{MoveDamagedAside(path)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _damagedInPlace.Add(path);
            return $"it could not be moved aside ({e.Message}), so the next save moves it first";
        }
    }

    private string MoveDamagedAside(string path)
    {
        var aside = DamagedFiles.MoveAside(path);
        if (path == FilePath) DamagedCopyPath = aside;
        return aside;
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
            return new ReadResult(FileState.Unreadable, e.Message);
        }
        if (Utf8Text.FirstInvalidByte(bytes) is int offset) return Damaged($"byte {offset} is not UTF-8 text");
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

    private static ReadResult Damaged(string problem) => new(FileState.Damaged, problem);

    private enum FileState
    {
        Missing,
        Good,
        Damaged,

        /// <summary>A folder or a dangling link stands where the file should be.</summary>
        Blocked,

        /// <summary>A file is there, but the system refused to read it (permission, another program's lock).</summary>
        Unreadable,
    }

    private readonly record struct ReadResult(FileState State, string? Problem);
}
