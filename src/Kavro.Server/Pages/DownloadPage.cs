/*
 * Builds the download page as one HTML string. Render picks two fragments, the way to get the game
 * and the command to start it, from the configured DownloadSource and from the address the request
 * came in on, then sets them into the fixed page body. Each value has a fallback, so the page
 * still renders with no usable source or host.
 */
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Pages;

/// <summary>
/// "download/kavro": where the referral share text's download link lands. It tells a friend how to get
/// the game and start it against this server. Every value on it is encoded.
/// </summary>
public static class DownloadPage
{
    public const string Path = "/download/kavro";

    public static IResult Render(HttpRequest request, IOptions<KavroOptions> options)
    {
        var source = options.Value.DownloadSource?.Trim();
        var server = ServerAddress(request);
        // A missing, blank or unrecognised source falls back to asking the friend. The clone
        // command names its target folder, so the cd line works whatever the repository is called.
        var clone = string.IsNullOrEmpty(source) || !IsGitAddress(source)
            ? "<p>Ask the friend who invited you for a copy of the game's folder (it holds <code>Kavro.slnx</code> and <code>src/</code>), then open a terminal in it.</p>"
            : $"""
              <pre id="clone"><code>git clone {Html.E(source)} kavro-ludo
              cd kavro-ludo</code></pre>
              """;
        var run = server is null
            ? "<pre id=\"run\"><code>dotnet run --project src/Kavro.Desktop</code></pre>"
            : $"<pre id=\"run\"><code>dotnet run --project src/Kavro.Desktop -- --server {Html.E(server)}</code></pre>";
        // The clone and run fragments go in as finished markup, so request and configuration
        // values must be encoded where those fragments are built, as Html.E does above.
        var body = $"""
            <article class="card download">
              <h1>Get Kavro Ludo</h1>
              <p class="lead">The classic race-your-four-tokens-home board game in a window on your computer: play the computer,
              pass one screen between four friends, or sign in to hold coins, meet a friend at a private table and join tournaments.</p>
              <ol class="steps">
                <li><h2>Install .NET</h2>
                  <p>The game runs on the .NET 10 SDK (Linux, Windows or macOS). Check with <code>dotnet --version</code>.</p></li>
                <li><h2>Get the game</h2>{clone}</li>
                <li><h2>Start it</h2>{run}
                  <p class="muted">This starts the game against this server, where your friend plays.</p></li>
                <li><h2>Register and enter the code</h2>
                  <p>Register with your mobile number, then enter your friend's referral code on the next screen.</p></li>
              </ol>
              <p class="muted">Every die is a fair 1&#x2013;6 roll for every seat, and a computer player is always shown as one.</p>
            </article>
            """;
        return Html.Result(Html.Document("Get Kavro Ludo", body, extraCss: Css));
    }

    /// <summary>
    /// A plain raw string, not an interpolated one, so the braces of the CSS rules stand as they
    /// are.
    /// </summary>
    const string Css = """
        .download .lead { font-size:17px }
        .steps { padding-left:22px } .steps li { margin:18px 0 } .steps h2 { font-size:18px; margin:0 0 6px }
        pre { background:#0f172a; color:#e2e8f0; padding:12px 14px; border-radius:8px; white-space:pre-wrap; overflow-wrap:anywhere; font-size:14px }
        code { font-family: ui-monospace, "DejaVu Sans Mono", Menlo, Consolas, monospace }
        p code { background:#eef2ff; padding:1px 5px; border-radius:4px }
        """;

    /// <summary>The address this request reached, when it reads as a plain web address.</summary>
    static string? ServerAddress(HttpRequest request)
    {
        var text = $"{request.Scheme}://{request.Host.Value}";
        // The path test rejects a Host value that carries a path or query: "host:5000" passes,
        // "host:5000/x" gives null. An empty host doesn't parse and also gives null, which leaves
        // "--server" out of the command.
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.PathAndQuery == "/"
            ? uri.GetLeftPart(UriPartial.Authority)
            : null;
    }

    /// <summary>
    /// Only absolute addresses with one of these schemes count; the short "user@host:path" form
    /// that git also accepts doesn't parse as one and gives false.
    /// </summary>
    static bool IsGitAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && uri.Scheme is "https" or "http" or "ssh" or "git" or "file";
}
