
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

/// <summary>GET and form POST with text bodies, the "date" header, and picture downloads.</summary>
public interface IWebClient
{
    /// <summary>A form POST: the fields URL-encoded in the body in the order given.</summary>
    Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct);
    Task<WebResponse> Get(string url, CancellationToken ct);
    /// <summary>Downloads a picture; its bytes are in <see cref="WebResponse.Bytes"/>.</summary>
    Task<WebResponse> Download(string url, CancellationToken ct);
}

/// <summary>The web client over HttpClient.</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    /// <summary>
    /// 4,194,304 bytes; a picture of exactly this size is accepted, since the checks use "greater
    /// than".
    /// </summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;
    private readonly HttpClient _http;

    public HttpWebClient(TimeSpan? timeout = null)
    {
        // Connecting has its own limit of 8 seconds inside the overall one, 20 by default. With
        // cookies off, no session state passes from one request to the next.
        _http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(8),
        })
        { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
        _http.DefaultRequestHeaders.UserAgent.ParseAdd("KavroLudo/1.0");
    }

    public Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, false, ct);

    public Task<WebResponse> Get(string url, CancellationToken ct) => Send(() => new HttpRequestMessage(HttpMethod.Get, url), false, ct);

    public Task<WebResponse> Download(string url, CancellationToken ct) => Send(() => new HttpRequestMessage(HttpMethod.Get, url), true, ct);

    private async Task<WebResponse> Send(Func<HttpRequestMessage> make, bool bytes, CancellationToken ct)
    {
        HttpRequestMessage request;
        try { request = make(); }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            return WebResponse.Network("bad address: " + e.GetType().Name);
        }
        try
        {
            using (request)
            using (var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false))
            {
                var status = (int)response.StatusCode;
                var httpError = !response.IsSuccessStatusCode;
                var date = response.Headers.Date;
                var retryAfter = response.Headers.RetryAfter is { } ra
                    ? ra.Delta ?? (ra.Date is { } at ? at - DateTimeOffset.UtcNow : null)
                    : null;
                if (bytes)
                {
                    if (response.Content.Headers.ContentLength > MaxPictureBytes) return new WebResponse(false, true, status, "too large", date);
                    var data = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
                    if (data.Length > MaxPictureBytes) return new WebResponse(false, true, status, "too large", date);
                    return new WebResponse(false, httpError, status, "", date, data);
                }
                var body = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
                var headers = response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
                return new WebResponse(false, httpError, status, body, date, Headers: headers, RetryAfter: retryAfter);
            }
        }
        catch (HttpRequestException e) { return WebResponse.Network(e.HttpRequestError.ToString()); }
        catch (TaskCanceledException) when (!ct.IsCancellationRequested) { return WebResponse.Network("timeout"); }
        catch (IOException e) { return WebResponse.Network(e.GetType().Name); }
    }

    public void Dispose() => _http.Dispose();
}
