using System.Globalization;

namespace Kavro.Protocol.Rules;

/// <summary>
/// A log between the app and the server: one line, its inputs split by '.' (answers carry no line
/// breaks and a form does not escape a dot), posted in parts that each fit a form field.
/// </summary>
public static class MatchLogWire
{
    /// <summary>The endpoints: the app sends a finished match's log, and reads one of its own back.</summary>
    public const string Insert = "match_log_insert", Fetch = "match_log";
    public const int PartChars = 7000, MaxParts = 4;
    public const int MaxChars = PartChars * MaxParts;
    /// <summary>The form fields of the parts: "log1".."log4".</summary>
    public static string PartName(int i) => "log" + (i + 1).ToString(CultureInfo.InvariantCulture);

    public static string Encode(string log) => string.Join('.', log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public static string Decode(string wire) => string.Join('\n', wire.Split('.', StringSplitOptions.RemoveEmptyEntries)) + "\n";

    /// <summary>The parts of a log's wire form; null when it is longer than <see cref="MaxChars"/>.</summary>
    public static string[]? Parts(string log)
    {
        var wire = Encode(log);
        if (wire.Length > MaxChars) return null;
        return Enumerable.Range(0, Math.Max(1, (wire.Length + PartChars - 1) / PartChars))
            .Select(i => wire.Substring(i * PartChars, Math.Min(PartChars, wire.Length - i * PartChars))).ToArray();
    }
}
