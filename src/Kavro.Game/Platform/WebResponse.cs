
namespace Kavro.Game.Platform;

/// <summary>
/// The answer of one web request. A network failure (no connection, timeout) and an HTTP error
/// status are flags, never exceptions; <see cref="Body"/> is the text even with an error status.
/// <see cref="Headers"/> holds the answer's own headers (names in any case), when the client reads them.
/// </summary>
public sealed record WebResponse(bool NetworkError, bool HttpError, int Status, string Body, DateTimeOffset? Date = null, byte[]? Bytes = null,
    IReadOnlyDictionary<string, string>? Headers = null, TimeSpan? RetryAfter = null)
{
    public bool Failed => NetworkError || HttpError;

    /// <summary>The named header's value, or null.</summary>
    public string? Header(string name) => Headers is not null && Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>The server is there but cannot take the request just now (HTTP 503): the same request is to be sent again.</summary>
    public bool Busy => HttpError && Status == 503;

    /// <summary>How long to wait before sending it again: the server's Retry-After, kept within a few seconds and a minute.</summary>
    public TimeSpan RetryDelay => RetryAfter is { } d ? TimeSpan.FromSeconds(Math.Clamp(d.TotalSeconds, 1, 60)) : TimeSpan.FromSeconds(5);

    public static WebResponse Network(string why) => new(true, false, 0, why);
}
