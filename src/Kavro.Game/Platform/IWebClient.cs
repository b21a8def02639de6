
namespace Kavro.Game.Platform;

/// <summary>GET and form POST with text bodies, the "date" header, and picture downloads.</summary>
public interface IWebClient
{
    /// <summary>A form POST: the fields URL-encoded in the body in the order given.</summary>
    Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct);
    Task<WebResponse> Get(string url, CancellationToken ct);
    /// <summary>Downloads a picture; its bytes are in <see cref="WebResponse.Bytes"/>.</summary>
    Task<WebResponse> Download(string url, CancellationToken ct);
}
