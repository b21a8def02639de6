namespace Kavro.Server.Infrastructure;

/// <summary>The "Kavro" configuration section.</summary>
public sealed class KavroOptions
{
    public const string Section = "Kavro";

    /// <summary>"sqlite" or "postgres"; empty means told apart from the connection string.</summary>
    public string? Database { get; set; }

    /// <summary>The 9-character key shared with the app for the request signature.</summary>
    [ConfigurationKeyName(Kavro.Protocol.Api.SigningKey.SettingName)]
    public string SigningKey { get; set; } = Kavro.Protocol.Api.SigningKey.Development;

    /// <summary>Password of the operator console; empty disables the console.</summary>
    public string? OperatorPassword { get; set; }

    /// <summary>Folder of the SQLite file when no connection string is given.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Answer plain HTTP from other machines too (a trusted LAN); otherwise only loopback may skip HTTPS.</summary>
    public bool AllowPlainHttp { get; set; }

    /// <summary>Where the download page says the game's source can be cloned from (a git address); empty: the page names no address.</summary>
    public string? DownloadSource { get; set; }

    public SmsOptions Sms { get; set; } = new();

    public RateLimitOptions RateLimits { get; set; } = new();

    public ResetOptions Reset { get; set; } = new();
}
