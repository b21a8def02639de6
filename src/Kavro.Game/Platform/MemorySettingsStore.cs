/*
 * Holds texts and integers in two separate dictionaries, so one key can carry both and neither
 * getter sees the other's value. An absent key yields the caller's default, and nothing outlives
 * the object.
 */
namespace Kavro.Game.Platform;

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
