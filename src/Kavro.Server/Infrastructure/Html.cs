/*
 * Builds server-rendered pages as plain strings. Values are encoded while a fragment is put
 * together, Document then wraps the finished body in the common layout and stylesheet, and Result
 * turns that string into the response. Since the later steps cannot tell markup from text,
 * encoding has to happen before a fragment reaches them.
 */
using System.Text;
using System.Text.Encodings.Web;

namespace Kavro.Server.Infrastructure;

/// <summary>Server-rendered pages: every value goes through <see cref="E"/>.</summary>
public static class Html
{
    /// <summary>
    /// Null encodes as an empty string, so optional values need no check at the call.
    /// </summary>
    public static string E(string? s) => HtmlEncoder.Default.Encode(s ?? "");
    /// <summary>
    /// Invariant formatting yields only digits and perhaps a minus sign, so there is nothing to
    /// encode.
    /// </summary>
    public static string E(long n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Text split into paragraphs at blank lines, each encoded.</summary>
    public static string Paragraphs(string text)
    {
        var sb = new StringBuilder();
        // The encoder writes a line feed as &#xA;, which is swapped for a break tag only after
        // encoding, as the tag would otherwise be escaped itself. So "a\r\nb\n\nc" becomes two
        // paragraphs, the first holding a and b with a break between them.
        foreach (var p in text.Replace("\r\n", "\n").Split("\n\n", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            sb.Append("<p>").Append(E(p).Replace("&#xA;", "<br>")).Append("</p>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Kept as a raw string without interpolation, so the braces of the rules stay literal; inside
    /// Document's template they would be read as placeholders.
    /// </summary>
    public const string Css = """
        :root { --brand:#3b5bdb; --ink:#1f2937; --muted:#6b7280; --line:#e5e7eb; --bg:#f5f7fb; --bad:#c92a2a; --ok:#2b8a3e; }
        * { box-sizing: border-box; }
        body { margin:0; font: 16px/1.5 system-ui, -apple-system, "Segoe UI", Roboto, sans-serif; color:var(--ink); background:var(--bg); }
        header { background:var(--brand); color:#fff; padding:10px 24px; display:flex; gap:18px; font-size:15px; align-items:center; flex-wrap:wrap; }
        header a { color:#fff; text-decoration:none; opacity:.9 } header a:hover { opacity:1; text-decoration:underline }
        header strong { font-size:18px; margin-right:12px }
        main { max-width: 980px; margin: 24px auto; padding: 0 16px; }
        .card { background:#fff; border:1px solid var(--line); border-radius:12px; padding:20px 24px; margin-bottom:20px; box-shadow:0 1px 2px rgba(0,0,0,.04); }
        h1 { font-size:24px; margin:0 0 16px } h2 { font-size:19px; margin:0 0 12px }
        label { display:block; font-weight:600; margin:12px 0 4px; font-size:14px }
        input[type=text], input[type=password], input[type=search], textarea { width:100%; padding:9px 11px; border:1px solid #cbd5e1; border-radius:8px; font:inherit; background:#fff }
        textarea { min-height: 160px }
        button, .button { background:var(--brand); color:#fff; border:0; border-radius:8px; padding:9px 18px; font:inherit; cursor:pointer; margin-top:14px; text-decoration:none; display:inline-block }
        button.secondary { background:#fff; color:var(--brand); border:1px solid var(--brand) }
        button.danger { background:var(--bad) }
        table { width:100%; border-collapse:collapse; font-size:14px } th, td { text-align:left; padding:8px 10px; border-bottom:1px solid var(--line); vertical-align:top }
        th { color:var(--muted); font-weight:600 }
        .muted { color:var(--muted) } .error { color:var(--bad); font-weight:600 } .ok { color:var(--ok); font-weight:600 }
        .tag { display:inline-block; padding:1px 8px; border-radius:10px; background:#e7f5ff; font-size:12px } .tag.bad { background:#ffe3e3 }
        .check { display:flex; gap:8px; align-items:center; margin-top:12px } .check label { margin:0 }
        .msg { white-space:pre-wrap }
        """;

    /// <summary>
    /// Only the title is encoded here. The body, header and extraCss go in as they are, so callers
    /// must encode the values inside them first. A null header gives the default banner, while an
    /// empty string leaves it out.
    /// </summary>
    public static string Document(string title, string body, string? header = null, string extraCss = "") => $"""
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{E(title)}</title><style>{Css}{extraCss}</style></head>
        <body>{header ?? $"<header><strong>Kavro Ludo</strong></header>"}<main>{body}</main></body></html>
        """;

    /// <summary>
    /// Encodes nothing and expects a complete document; pass a status to send an error page under
    /// its proper code.
    /// </summary>
    public static IResult Result(string document, int status = StatusCodes.Status200OK) =>
        Results.Content(document, "text/html; charset=utf-8", Encoding.UTF8, status);
}
