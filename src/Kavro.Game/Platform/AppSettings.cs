using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kavro.Game.Platform;

/// <summary>
/// The app's own settings in one place: the server, the request-signing key, the download link
/// and the site asked for the date. Defaults suit the embedded server on this machine; a
/// "config.json" in the data folder or the command line changes them.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "config.json";
    public const string DefaultServerUrl = "http://127.0.0.1:5080";
    public const string ApiPath = Kavro.Protocol.Api.ApiPaths.Base;

    /// <summary>Scheme, host and port of the server, without a path (http://127.0.0.1:5080).</summary>
    public string ServerUrl { get; set; } = DefaultServerUrl;
    [JsonPropertyName(Kavro.Protocol.Api.SigningKey.SettingName)]
    public string SigningKey { get; set; } = Kavro.Protocol.Api.SigningKey.Development;
    /// <summary>The product web site; the download link is this plus "download/kavro".</summary>
    public string? WebSite { get; set; }
    /// <summary>The site asked for its "date" header; the server itself when not set.</summary>
    public string? DateSite { get; set; }
    public string PushAppId { get; set; } = "kavro-ludo-desktop";
    /// <summary>How long a search for real players only waits for a person before it is given up.</summary>
    public double RealPlayersWaitSeconds { get; set; } = 60;

    /// <summary>The web site's root: the server followed by a slash.</summary>
    public string SiteRoot => ServerUrl.TrimEnd('/') + "/";
    /// <summary>The API base: the site root plus "new_ludo_kavro/".</summary>
    public string ApiBase => SiteRoot + ApiPath;
    public string DownloadLink => (string.IsNullOrWhiteSpace(WebSite) ? SiteRoot : WebSite.TrimEnd('/') + "/") + "download/kavro";
    public string DateUrl => string.IsNullOrWhiteSpace(DateSite) ? SiteRoot : DateSite;

    /// <summary>Reads "config.json" of the folder when there is one; a damaged file leaves the defaults.</summary>
    public static AppSettings Load(string? folder, Action<string>? log = null)
    {
        var s = new AppSettings();
        if (folder == null) return s;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return s;
        try
        {
            var read = JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
            if (read == null) return s;
            if (!string.IsNullOrWhiteSpace(read.ServerUrl)) s.ServerUrl = read.ServerUrl;
            if (Kavro.Protocol.Api.SigningKey.IsWellFormed(read.SigningKey)) s.SigningKey = read.SigningKey;
            else if (!string.IsNullOrEmpty(read.SigningKey)) log?.Invoke($"config: {Kavro.Protocol.Api.SigningKey.SettingName} must be {Kavro.Protocol.Api.SigningKey.Length} characters; the default is used");
            s.WebSite = read.WebSite;
            s.DateSite = read.DateSite;
            if (!string.IsNullOrWhiteSpace(read.PushAppId)) s.PushAppId = read.PushAppId;
            if (read.RealPlayersWaitSeconds is > 0 and <= 600) s.RealPlayersWaitSeconds = read.RealPlayersWaitSeconds;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"config: {path} is damaged ({e.GetType().Name}); the defaults are used");
        }
        return s;
    }

    /// <summary>Whether config.json names a server of its own.</summary>
    public static bool NamesServer(string? folder)
    {
        if (folder == null) return false;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return false;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name.Equals(nameof(ServerUrl), StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.Value.GetString()))
                    return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { }
        return false;
    }
}
