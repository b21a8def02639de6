using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>
/// This machine's device key for the account signed in here: the server hands one out at a sign-in, it is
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
