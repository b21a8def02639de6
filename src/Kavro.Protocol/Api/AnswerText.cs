using System.Text;

namespace Kavro.Protocol.Api;

/// <summary>
/// How the server writes a plain-text answer: element [0] (which the app never reads), a separator
/// ('*' for most endpoints, ':' for status answers), then element [1]; a record's fields are split on '|'.
/// </summary>
public static class AnswerText
{
    /// <summary>Element [0] of every answer the server writes.</summary>
    public const string Head = "kavro";
    public const char Star = '*';
    public const char Colon = ':';
    public const char Field = '|';

    /// <summary>Element [1] of a refusal: a failure, or "nothing found" for a list; also a ':' answer's failure status.</summary>
    public const string Refusal = "0";

    /// <summary>The '*' refusal: "kavro*0".</summary>
    public const string StarRefused = Head + "*" + Refusal;

    /// <summary>'*'-split answer whose element [1] is the given record.</summary>
    public static string Record(params string?[] fields)
    {
        var sb = new StringBuilder(Head).Append(Star);
        AppendFields(sb, fields);
        return sb.ToString();
    }

    /// <summary>'*'-split list: one row per element [1]..[n]; no rows is the refusal.</summary>
    public static string Rows(IEnumerable<string?[]> rows)
    {
        var sb = new StringBuilder(Head);
        var any = false;
        foreach (var row in rows)
        {
            AppendFields(sb.Append(Star), row);
            any = true;
        }
        return any ? sb.ToString() : StarRefused;
    }

    /// <summary>':'-split status answer.</summary>
    public static string Status(string code) => Head + Colon + code;

    static void AppendFields(StringBuilder sb, string?[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            if (i > 0) sb.Append(Field);
            sb.Append(Clean(fields[i]));
        }
    }

    /// <summary>A value may never carry a separator or a line break into the answer.</summary>
    public static string Clean(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        if (value.AsSpan().IndexOfAny("*|\r\n") < 0) return value;
        var chars = value.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (chars[i] is Star or Field or '\r' or '\n') chars[i] = ' ';
        return new string(chars);
    }
}
