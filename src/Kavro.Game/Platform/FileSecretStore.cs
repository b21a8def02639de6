using System.Text.Json;

namespace Kavro.Game.Platform;

/// <summary>
/// Secrets in a file only its owner may read (mode 0600), beside the settings but never in them.
/// Used where the desktop offers no secret service of its own.
/// </summary>
public sealed class FileSecretStore : ISecretStore
{
    public const string FileName = "secrets.json";
    private readonly string _path;
    private readonly Dictionary<string, string> _values = new();
    private readonly Action<string> _log;

    public FileSecretStore(string folder, Action<string>? log = null)
    {
        _log = log ?? (_ => { });
        Directory.CreateDirectory(folder);
        _path = Path.Combine(folder, FileName);
        if (!File.Exists(_path)) return;
        try
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(_path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
                File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(_path));
            if (values != null) foreach (var (k, v) in values) if (v != null) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log($"secrets: {_path} is damaged ({e.GetType().Name}); starting without stored secrets");
        }
    }

    public string FilePath => _path;
    public string? Get(string key) => _values.GetValueOrDefault(key);

    public void Set(string key, string value)
    {
        _values[key] = value;
        Save();
    }

    public void Delete(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (File.Exists(_path)) File.Delete(_path);
    }

    private void Save()
    {
        try
        {
            if (_values.Count == 0) { if (File.Exists(_path)) File.Delete(_path); return; }
            AtomicFile.Write(_path, JsonSerializer.Serialize(_values), ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // As the settings: kept in memory for this run when the disk takes no write.
            _log($"secrets: could not write {Path.GetFileName(_path)} ({e.GetType().Name}); kept for this run");
        }
    }
}
