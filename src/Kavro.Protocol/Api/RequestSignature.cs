using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kavro.Protocol.Api;

/// <summary>
/// The <c>token</c> field of balance-changing requests: Base64 (standard, padded) of HMAC-SHA256 over
/// the listed values written one after another (numbers in decimal), keyed with the UTF-8 bytes of the
/// signing key. The app signs with it; the server checks with the same instance logic.
/// </summary>
public sealed class RequestSignature(string signingKey)
{
    readonly byte[] _key = Encoding.UTF8.GetBytes(signingKey);

    /// <summary>Whether this is the built-in development key, which only loopback may use.</summary>
    public bool IsDevelopmentKey { get; } = signingKey == SigningKey.Development;

    /// <summary>The message: every part in its invariant text, no separators.</summary>
    public static string Message(params object?[] parts)
    {
        var sb = new StringBuilder();
        foreach (var p in parts) sb.Append(Convert.ToString(p, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static string Sign(string signingKey, params object?[] parts) => new RequestSignature(signingKey).Sign(parts);

    public string Sign(params object?[] parts) =>
        Convert.ToBase64String(HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(Message(parts))));

    /// <summary>True when <paramref name="token"/> signs <paramref name="parts"/>, compared in constant time.</summary>
    public bool Matches(string? token, params object?[] parts)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 64) return false;
        Span<byte> given = stackalloc byte[48];
        if (!Convert.TryFromBase64String(token, given, out var n) || n != 32) return false;
        var expected = HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(Message(parts)));
        return CryptographicOperations.FixedTimeEquals(given[..n], expected);
    }
}
