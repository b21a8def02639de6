/*
 * Describes one setting and turns console input into its stored form; SettingsStore.SaveAsync
 * writes nothing if any field returns an error.
 */
namespace Kavro.Server.Settings;

/// <summary>One editable setting: its key, the console's label, kind, bounds and the value of a new database.</summary>
public sealed record SettingDef(string Key, string Label, SettingKind Kind, string Default, int MaxLength = 300, long Min = 0, long Max = 1_000_000_000)
{
    /// <summary>The value as stored, or an error in the console's words.</summary>
    public (string? Value, string? Error) Validate(string? input)
    {
        // Null counts as empty, and each CRLF becomes one character before lengths are checked.
        var v = (input ?? "").Replace("\r\n", "\n");
        switch (Kind)
        {
            case SettingKind.Integer:
                // Empty input, "1,000" and "5.0" all fail here, as does a number too large for
                // long.
                if (!long.TryParse(v.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n))
                    return (null, $"{Label}: enter a whole number.");
                if (n < Min || n > Max) return (null, $"{Label}: enter a number from {Min} to {Max}.");
                // Stores the plain form: " +007 " becomes "7".
                return (n.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
            case SettingKind.Flag:
                // Never an error: anything else, null included, is stored as "0".
                return (v is "1" or "on" or "true" ? "1" : "0", null);
            case SettingKind.Text:
                if (v.Length > MaxLength) return (null, $"{Label}: at most {MaxLength} characters.");
                if (v.AsSpan().IndexOfAny("*|\n") >= 0) return (null, $"{Label}: the characters * and | and line breaks cannot be used.");
                // Trimmed after the length check, so outer spaces count towards MaxLength.
                return (v.Trim(), null);
            // LongText lands here and keeps its outer spaces and line breaks.
            default:
                if (v.Length > MaxLength) return (null, $"{Label}: at most {MaxLength} characters.");
                return (v, null);
        }
    }
}
