using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>
/// The web client that carries the device key: every form post to the game's server that signs in
/// (it has a <c>password</c> field) gets the <c>device</c> field too, and a key the server hands out
/// in an answer is kept.
/// </summary>
public sealed class DeviceKeyWebClient(IWebClient inner, DeviceKey key, Func<string> apiBase) : IWebClient
{
    public const string PasswordField = "password";

    public async Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
    {
        var ours = Ours(url);
        if (ours && key.Value is { } k && fields.Any(f => f.Key == PasswordField) && fields.All(f => f.Key != DeviceKeys.Field))
            fields = [.. fields, KeyValuePair.Create(DeviceKeys.Field, k)];
        var answer = await inner.Post(url, fields, ct).ConfigureAwait(false);
        if (ours && !answer.Failed) key.Keep(answer.Header(DeviceKeys.Header));
        return answer;
    }

    public Task<WebResponse> Get(string url, CancellationToken ct) => inner.Get(url, ct);

    public Task<WebResponse> Download(string url, CancellationToken ct) => inner.Download(url, ct);

    private bool Ours(string url) => apiBase() is { Length: > 0 } b && url.StartsWith(b, StringComparison.OrdinalIgnoreCase);
}
