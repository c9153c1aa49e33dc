using System.Text.Json;

namespace SquadTrail.Platform;

/// <summary>
/// The settings store kept in one JSON file ("settings.json") in the data folder.
///
/// A save writes a temporary file, flushes it to the disk and renames it over the settings file, so
/// a crash or a kill at any moment leaves either the old or the new file, never a mix. The file it
/// replaces becomes the last good copy ("settings.json.bak"). A damaged or truncated settings file
/// gives one warning in the log and the values of the last good copy; the damaged file is kept as
/// "settings.json.damaged" and stays in place until a good save replaces it. Values set during a
/// frame are saved at the end of that frame (<see cref="SaveIfChanged"/>).
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _changed;
    private bool _fileDamaged;
    private bool _saveFailureLogged;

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

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var value) ? value : 0;

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _changed = true;
    }

    /// <summary>Writes every value now; throws when the disk refuses.</summary>
    public void Save()
    {
        WriteTemporaryFile();
        if (File.Exists(FilePath) && !_fileDamaged) File.Replace(TemporaryPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        else File.Move(TemporaryPath, FilePath, overwrite: true);
        _fileDamaged = false;
        _changed = false;
        _saveFailureLogged = false;
    }

    /// <summary>
    /// Saves when a value changed since the last save. A disk that refuses is reported once in the
    /// log and the save is tried again next frame, so the values are not lost while the game runs.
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
            if (_saveFailureLogged) return;
            _saveFailureLogged = true;
            _log.Write($"Settings could not be saved to '{FilePath}' ({e.Message}); trying again each frame.");
        }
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
        if (main.State == FileState.Damaged)
        {
            _fileDamaged = true;
            File.Copy(FilePath, DamagedCopyPath, overwrite: true);
        }
        var backup = main.State == FileState.Missing && !File.Exists(BackupPath) ? main : Read(BackupPath);
        if (main.State == FileState.Missing && backup.State == FileState.Missing) return;
        var what = main.State == FileState.Missing ? "is missing" : $"is damaged ({main.Problem}; kept as '{DamagedCopyPath}')";
        var then = backup.State == FileState.Good
            ? $"using the last good copy '{BackupPath}'"
            : $"the last good copy is {(backup.State == FileState.Missing ? "missing" : "damaged too")}, so the settings start empty";
        _log.Write($"Settings file '{FilePath}' {what}; {then}.");
    }

    /// <summary>Reads a settings file into the values; a damaged file leaves the values as they were.</summary>
    private ReadResult Read(string path)
    {
        if (!File.Exists(path)) return new ReadResult(FileState.Missing, null);
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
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
    }

    private readonly record struct ReadResult(FileState State, string? Problem);
}
