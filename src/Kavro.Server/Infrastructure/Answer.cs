using System.Text;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// A plain-text answer of the form-post API. The app splits the body on '*' (or ':' for a few endpoints),
/// ignores element [0] and reads element [1], a record split on '|'.
/// </summary>
public readonly record struct Answer(string Text, int StatusCode = StatusCodes.Status200OK)
{
    /// <summary>Element [0] of every answer; the app never reads it.</summary>
    public const string Head = "kavro";

    /// <summary>'*'-split refusal (or "nothing found").</summary>
    public static readonly Answer Refused = Star("0");

    /// <summary>'*'-split answer whose element [1] is the given record.</summary>
    public static Answer Star(params string?[] fields) => new(Head + "*" + Join(fields));

    /// <summary>'*'-split list: one row per element [1]..[n].</summary>
    public static Answer Rows(IEnumerable<string?[]> rows)
    {
        var sb = new StringBuilder(Head);
        var any = false;
        foreach (var row in rows)
        {
            sb.Append('*').Append(Join(row));
            any = true;
        }
        return any ? new Answer(sb.ToString()) : Refused;
    }

    /// <summary>':'-split status answer.</summary>
    public static Answer Colon(string code) => new(Head + ":" + code);

    /// <summary>The same refusal text with the "too many requests" status.</summary>
    public Answer TooMany() => this with { StatusCode = StatusCodes.Status429TooManyRequests };

    static string Join(string?[] fields)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append('|');
            sb.Append(Clean(fields[i]));
        }
        return sb.ToString();
    }

    /// <summary>A value may never carry a separator or a line break into the answer.</summary>
    public static string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.AsSpan().IndexOfAny("*|\r\n") < 0) return value;
        var chars = value.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (chars[i] is '*' or '|' or '\r' or '\n') chars[i] = ' ';
        return new string(chars);
    }
}
