using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// The <c>token</c> field of balance-changing requests: Base64 of HMAC-SHA256 over the listed values
/// written one after another (numbers in decimal), keyed with the UTF-8 bytes of the signing key.
/// </summary>
public sealed class RequestSignature(IOptions<KavroOptions> options)
{
    readonly byte[] key = Encoding.UTF8.GetBytes(options.Value.SigningKey);
    readonly bool developmentKey = options.Value.SigningKey == KavroOptions.DevelopmentSigningKey;

    public static string Message(params object[] parts)
    {
        var sb = new StringBuilder();
        foreach (var p in parts) sb.Append(Convert.ToString(p, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static string Sign(string signingKey, params object[] parts) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(signingKey), Encoding.UTF8.GetBytes(Message(parts))));

    /// <summary>
    /// True when <paramref name="token"/> signs <paramref name="parts"/>, compared in constant time.
    /// The development key is honoured only for callers on loopback.
    /// </summary>
    public bool Verify(ApiRequest request, string? token, params object[] parts) =>
        Verify(request.ClientAddress, token, parts);

    public bool Verify(IPAddress? caller, string? token, params object[] parts)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 64) return false;
        if (developmentKey && (caller is null || !IPAddress.IsLoopback(caller))) return false;
        Span<byte> given = stackalloc byte[48];
        if (!Convert.TryFromBase64String(token, given, out var n) || n != 32) return false;
        var expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(Message(parts)));
        return CryptographicOperations.FixedTimeEquals(given[..n], expected);
    }
}
