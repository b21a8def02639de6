using Kavro.Game.Platform;
using Kavro.Protocol.Api;

namespace Kavro.Game.Account;

/// <summary>
/// This device's key for the account signed in here: the server hands one out at a sign-in, it is
/// kept in protected storage beside the password (never in the settings file) and goes with every
/// request that signs in with the stored number and password, and with the room service's connect.
/// With it, nobody else's wrong passwords for the number keep the player out. Signing out forgets it.
/// </summary>
public sealed class DeviceKey
{
    /// <summary>The key's name in protected storage.</summary>
    public const string SecretName = "device_key";

    private readonly ISecretStore _secrets;
    private readonly Action<Action> _post;
    private volatile string? _value;

    /// <param name="post">Runs an action on the frame thread, where the stored settings are written.</param>
    public DeviceKey(ISecretStore secrets, Action<Action> post)
    {
        _secrets = secrets;
        _post = post;
        _value = secrets.Get(SecretName) is { } v && Fits(v) ? v : null;
    }

    /// <summary>The key, read from any thread.</summary>
    public string? Value => _value;

    /// <summary>Keeps a key the server sent (from any thread); anything that is not one is ignored.</summary>
    public void Keep(string? key)
    {
        if (key is null || !Fits(key) || key == _value) return;
        _value = key;
        // Stored on the frame thread, unless the player signed out in between.
        _post(() => { if (_value == key) _secrets.Set(SecretName, key); });
    }

    /// <summary>Signing out: the stored settings are gone, and so is the key in memory.</summary>
    public void Forget() => _value = null;

    /// <summary>The server's keys are short URL-safe text.</summary>
    public static bool Fits(string key) =>
        key.Length is > 0 and <= DeviceKeys.MaxLength && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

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
