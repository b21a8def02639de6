using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavro.Game.Platform;

/// <summary>
/// Stored settings in one JSON file of the user's data folder. Every change rewrites the file
/// through a temporary file and a rename, so a crash leaves the old or the new file, never half
/// of one. A file that cannot be read or parsed counts as empty (and is replaced on the next write).
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    private readonly string _path;
    private readonly Dictionary<string, string> _text = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Action<string> _log;

    public FileSettingsStore(string folder, Action<string>? log = null, string fileName = FileName)
    {
        _log = log ?? (_ => { });
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, fileName);
        Load();
    }

    public string FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _text.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_text.TryGetValue(key, out var old) && old == value) return;
        _text[key] = value;
        Save();
    }

    public void DeleteAll()
    {
        _text.Clear();
        _ints.Clear();
        Save();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject ?? throw new JsonException("not an object");
            var text = new Dictionary<string, string>();
            var ints = new Dictionary<string, int>();
            if (root["text"] is JsonObject t)
                foreach (var (k, v) in t)
                    text[k] = v?.GetValue<string>() ?? throw new JsonException($"'{k}' has no text");
            if (root["int"] is JsonObject n)
                foreach (var (k, v) in n)
                    ints[k] = v?.GetValue<int>() ?? throw new JsonException($"'{k}' has no number");
            foreach (var (k, v) in text) _text[k] = v;
            foreach (var (k, v) in ints) _ints[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _log($"settings: {_path} is damaged ({e.GetType().Name}); starting with empty settings");
        }
    }

    private void Save()
    {
        var root = new JsonObject
        {
            ["text"] = new JsonObject(_text.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["int"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
        };
        try
        {
            AtomicFile.Write(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), ownerOnly: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk stops no game: the values hold in memory, and the next change writes them all.
            _log($"settings: could not write {_path} ({e.Message}); kept for this run");
        }
    }
}
