/*
 * Loads rename pairs into a case-sensitive dictionary, throwing with path and line number at the
 * first malformed or repeated entry.
 */
namespace Kavro.Rename;

/// <summary>A two-column tab-separated file: "old → new" lines, # comments, blank lines ignored.</summary>
public static class Table
{
    public static Dictionary<string, string> Load(string path)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // A missing file gives an empty table, not an error.
        if (!File.Exists(path)) return table;
        var n = 0;
        foreach (var raw in File.ReadLines(path))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Empty columns are dropped, so doubled tabs still separate just two values; columns
            // past the second are ignored.
            var cols = line.Split('\t', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (cols.Length < 2) throw new FormatException($"{path}:{n}: expected 'old<TAB>new'");
            if (!table.TryAdd(cols[0], cols[1])) throw new FormatException($"{path}:{n}: '{cols[0]}' is listed twice");
        }
        return table;
    }
}
