using Kavro.Game.Platform;

namespace Kavro.Desktop.Services;

/// <summary>
/// The web client for the game's own server. When a request finds no server there (the window
/// that ran it has closed), the embedded server finds or starts the next one and the request is
/// sent once more, so what the player just did is not lost. The game built its addresses on the
/// first server's; they are sent to the current one. A request is the latest moment this window's own
/// server is started, when it starts lazily.
/// </summary>
public sealed class FailoverWebClient(IWebClient inner, EmbeddedServer server) : IWebClient
{
    private readonly string _first = server.Url;

    public Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct) =>
        Send(url, u => inner.Post(u, fields, ct), ct);

    public Task<WebResponse> Get(string url, CancellationToken ct) => Send(url, u => inner.Get(u, ct), ct);

    public Task<WebResponse> Download(string url, CancellationToken ct) => Send(url, u => inner.Download(u, ct), ct);

    private async Task<WebResponse> Send(string url, Func<string, Task<WebResponse>> send, CancellationToken ct)
    {
        // This window's own server starts with the first request that needs it.
        if (Ours(url)) await server.EnsureStartedAsync().ConfigureAwait(false);
        var at = server.Url;
        var answer = await send(At(url, at)).ConfigureAwait(false);
        if (!answer.NetworkError || ct.IsCancellationRequested || !Ours(url)) return answer;
        var next = await server.RecoverAsync(at, ct).ConfigureAwait(false);
        if (next == null || ct.IsCancellationRequested) return answer;
        return await send(At(url, next)).ConfigureAwait(false);
    }

    private bool Ours(string url) => url.StartsWith(_first + "/", StringComparison.OrdinalIgnoreCase) || url.Equals(_first, StringComparison.OrdinalIgnoreCase);

    /// <summary>The address on the given server for one the game built on the first.</summary>
    private string At(string url, string current) =>
        Ours(url) && current != _first ? current + url[_first.Length..] : url;
}
