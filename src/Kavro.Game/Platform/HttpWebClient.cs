
/*
 * Sends form posts, gets and picture downloads through one shared HttpClient and turns each
 * outcome into a WebResponse. Post, Get and Download differ only in the request they build and the
 * bytes flag they pass to Send. Error statuses, malformed addresses, connection failures and
 * timeouts come back as values, while cancellation through the caller's token is thrown.
 */
namespace Kavro.Game.Platform;

/// <summary>The web client over HttpClient, made with the first request (a first screen that asks
/// nothing loads no HTTP stack).</summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxPictureBytes = 4 * 1024 * 1024;
    private readonly Lazy<HttpClient> _client;

    public HttpWebClient(TimeSpan? timeout = null) => _client = new Lazy<HttpClient>(() => Make(timeout));

    private static HttpClient Make(TimeSpan? timeout)
    {
        var http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 3,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(8),
        })
        { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("KavroLudo/1.0");
        return http;
    }

    public Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, false, ct);

    public Task<WebResponse> Get(string url, CancellationToken ct) => Send(() => new HttpRequestMessage(HttpMethod.Get, url), false, ct);

    public Task<WebResponse> Download(string url, CancellationToken ct) => Send(() => new HttpRequestMessage(HttpMethod.Get, url), true, ct);

    /// <summary>
    /// Takes a factory rather than a finished request so that an address that fails to parse throws
    /// inside the first try and becomes a network result.
    /// </summary>
    private async Task<WebResponse> Send(Func<HttpRequestMessage> make, bool bytes, CancellationToken ct)
    {
        HttpRequestMessage request;
        try { request = make(); }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            return WebResponse.Network("bad address: " + e.GetType().Name);
        }
        // HttpClient reports its own timeout as TaskCanceledException too; the filter below turns
        // that into "timeout" and lets the caller's cancellation through.
        try
        {
            using (request)
            using (var response = await _client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false))
            {
                var status = (int)response.StatusCode;
                var httpError = !response.IsSuccessStatusCode;
                var date = response.Headers.Date;
                // Retry-After holds either a number of seconds or a date: "30" gives 30 seconds, a
                // date is measured from now and is negative once past, and no header gives null.
                var retryAfter = response.Headers.RetryAfter is { } ra
                    ? ra.Delta ?? (ra.Date is { } at ? at - DateTimeOffset.UtcNow : null)
                    : null;
                if (bytes)
                {
                    // Headers arrive before the body, so a declared length over 4,194,304 bytes is
                    // refused unread. Without a declared length this comparison is false, and the
                    // check after reading decides.
                    if (response.Content.Headers.ContentLength > MaxPictureBytes) return new WebResponse(false, true, status, "too large", date);
                    var data = await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false);
                    if (data.Length > MaxPictureBytes) return new WebResponse(false, true, status, "too large", date);
                    return new WebResponse(false, httpError, status, "", date, data);
                }
                var body = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
                // Repeated headers are joined with commas; content headers such as Content-Type
                // belong to response.Content and are not included.
                var headers = response.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
                return new WebResponse(false, httpError, status, body, date, Headers: headers, RetryAfter: retryAfter);
            }
        }
        catch (HttpRequestException e) { return WebResponse.Network(e.HttpRequestError.ToString()); }
        catch (TaskCanceledException) when (!ct.IsCancellationRequested) { return WebResponse.Network("timeout"); }
        catch (IOException e) { return WebResponse.Network(e.GetType().Name); }
    }

    public void Dispose()
    {
        // Reading Value unconditionally would create a client only to dispose it.
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}
