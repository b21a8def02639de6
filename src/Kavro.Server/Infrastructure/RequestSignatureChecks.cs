using System.Net;

namespace Kavro.Server.Infrastructure;

/// <summary>The server's check of a signed request's <c>token</c> field.</summary>
public static class RequestSignatureChecks
{
    /// <summary>
    /// True when <paramref name="token"/> signs <paramref name="parts"/> (constant time). The development
    /// key is honoured only for callers on loopback.
    /// </summary>
    public static bool Verify(this RequestSignature signature, ApiRequest request, string? token, params object?[] parts) =>
        signature.Verify(request.ClientAddress, token, parts);

    public static bool Verify(this RequestSignature signature, IPAddress? caller, string? token, params object?[] parts)
    {
        if (signature.IsDevelopmentKey && (caller is null || !IPAddress.IsLoopback(caller))) return false;
        return signature.Matches(token, parts);
    }
}
