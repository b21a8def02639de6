using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Pages;

/// <summary>"download/kavro", the referral share text's download link (the site root followed by "download/kavro").</summary>
static class DownloadPageEndpoint
{
    public const string Path = "/download/kavro";

    public static RazorComponentResult<DownloadPage> Render(HttpRequest request, IOptions<KavroOptions> options)
    {
        var source = options.Value.DownloadSource?.Trim();
        return new RazorComponentResult<DownloadPage>(new
        {
            Source = !string.IsNullOrEmpty(source) && IsGitAddress(source) ? source : null,
            Server = ServerAddress(request),
        });
    }

    /// <summary>The address this request reached, when it reads as a plain web address.</summary>
    static string? ServerAddress(HttpRequest request) =>
        Uri.TryCreate($"{request.Scheme}://{request.Host.Value}", UriKind.Absolute, out var uri)
            && uri.Scheme is "http" or "https" && uri.PathAndQuery == "/"
            ? uri.GetLeftPart(UriPartial.Authority)
            : null;

    static bool IsGitAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" or "ssh" or "git" or "file";
}
