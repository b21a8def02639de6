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

public sealed class ResetOptions
{
    /// <summary>How long a one-time code stays good.</summary>
    public int CodeLifetimeSeconds { get; set; } = 600;
    /// <summary>Wrong entries a code survives, counting the check and the update together.</summary>
    public int MaxTries { get; set; } = 5;
}

public sealed class SmsOptions
{
    /// <summary>The gateway's send address (ending in sendsms.jsp); empty means the server's own sink.</summary>
    public string? Url { get; set; }
    public string? User { get; set; }
    public string? Password { get; set; }
    public string? SenderId { get; set; }
}

public sealed class RateLimitOptions
{
    /// <summary>Wrong passwords per number (or e-mail address) in each window; a client address gets <see cref="AddressMultiplier"/> times as many. Right ones never count.</summary>
    public int SignInPerWindow { get; set; } = 10;
    /// <summary>Registrations per client address in each window.</summary>
    public int RegisterPerWindow { get; set; } = 5;
    /// <summary>Codes sent per number and per client address in each window.</summary>
    public int CodesPerWindow { get; set; } = 3;
    /// <summary>Code checks per client address in each window (each code also has its own try limit).</summary>
    public int CodeChecksPerWindow { get; set; } = 20;
    /// <summary>Help messages per client address in each window.</summary>
    public int FeedbackPerWindow { get; set; } = 10;
    /// <summary>A client address (a household, a carrier's NAT) gets this many times a number's allowance.</summary>
    public int AddressMultiplier { get; set; } = 5;
    public int WindowSeconds { get; set; } = 600;
}
