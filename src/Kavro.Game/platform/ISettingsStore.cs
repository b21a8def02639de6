namespace Kavro.Game.Platform;

/// <summary>The stored settings with the one operation the key-value view lacks: forget everything.</summary>
public interface ISettingsStore : IKeyValueStore
{
    /// <summary>Removes every key (and, for the app's own store, the stored password).</summary>
    void DeleteAll();
}

/// <summary>Protected storage for secrets (the password): never the plain settings file.</summary>
public interface ISecretStore
{
    string? Get(string key);
    void Set(string key, string value);
    void Delete(string key);
    void DeleteAll();
}

/// <summary>Settings kept in memory only: tests and runs without a data folder.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> _text = new();
    private readonly Dictionary<string, int> _ints = new();
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _ints[key] = value;
    public string GetString(string key, string defaultValue = "") => _text.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) => _text[key] = value;
    public void DeleteAll() { _text.Clear(); _ints.Clear(); }
}

/// <summary>Secrets kept in memory only (tests, runs without a data folder).</summary>
public sealed class MemorySecretStore : ISecretStore
{
    private readonly Dictionary<string, string> _values = new();
    public string? Get(string key) => _values.GetValueOrDefault(key);
    public void Set(string key, string value) => _values[key] = value;
    public void Delete(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
}
