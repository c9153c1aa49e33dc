namespace SquadTrail.Platform;

/// <summary>The persistent key-value store of integers.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The stored value, or 0 when the key is missing.</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>Writes every value to lasting storage now.</summary>
    void Save();

    /// <summary>Called by the engine at the end of every frame: saves when something changed since the last save.</summary>
    void SaveIfChanged();
}

/// <summary>A store that lives in memory only, for tests and headless tools.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Values => _values;

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key) => _values.TryGetValue(key, out var value) ? value : 0;

    public void SetInt(string key, int value) => _values[key] = value;

    public void Save() => SaveCount++;

    public void SaveIfChanged() { }
}
