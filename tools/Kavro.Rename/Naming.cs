/*
 * Turns an identifier into a name of the wanted casing by cutting it into words, replacing words
 * found in the wordFixes table and joining the result again. Words does the cutting for both
 * HasMisspeltWord and Convert, so the two agree on what a word is. A caller tests a name with
 * IsInCasing and HasMisspeltWord, and calls Convert when one of them finds something to change. No
 * state is kept between calls.
 */
using System.Text;

namespace Kavro.Rename;

/// <summary>The casing a symbol must have under .editorconfig.</summary>
public enum Casing { Pascal, InterfacePascal, Camel, UnderscoreCamel }

/// <summary>Splits names into words, fixes misspelt words and joins them in a casing.</summary>
public sealed class Naming(IReadOnlyDictionary<string, string> wordFixes)
{
    public static List<string> Words(string name)
    {
        var words = new List<string>();
        foreach (var chunk in name.TrimStart('_', '@').Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            var start = 0;
            for (var i = 1; i < chunk.Length; i++)
            {
                char p = chunk[i - 1], c = chunk[i];
                // A word starts where lower case turns to upper, where letters meet digits, and at
                // the last capital of a run when a lower-case letter follows: HTMLParser2 gives
                // HTML, Parser, 2.
                var boundary =
                    (char.IsLower(p) && char.IsUpper(c))
                    || (char.IsLetter(p) != char.IsLetter(c))
                    || (char.IsUpper(p) && char.IsUpper(c) && i + 1 < chunk.Length && char.IsLower(chunk[i + 1]));
                if (boundary)
                {
                    words.Add(chunk[start..i]);
                    start = i;
                }
            }
            words.Add(chunk[start..]);
        }
        return words;
    }

    public bool HasMisspeltWord(string name) => Words(name).Any(w => wordFixes.ContainsKey(w.ToLowerInvariant()));

    public static bool IsInCasing(string name, Casing casing) => casing switch
    {
        Casing.Pascal => IsPascal(name),
        Casing.InterfacePascal => name.Length > 1 && name[0] == 'I' && IsPascal(name[1..]),
        Casing.Camel => name.Length > 0 && char.IsLower(name[0]) && name.All(char.IsLetterOrDigit),
        Casing.UnderscoreCamel => name.Length > 1 && name[0] == '_' && char.IsLower(name[1]) && name[1..].All(char.IsLetterOrDigit),
        _ => false,
    };

    /// <summary>
    /// An all-capitals name such as HTML passes, so it stays unless a word in it is misspelt; an
    /// underscore fails it.
    /// </summary>
    private static bool IsPascal(string name) => name.Length > 0 && char.IsUpper(name[0]) && name.All(char.IsLetterOrDigit);

    /// <summary>The name in the casing with its misspelt words fixed; digits stay where they were.</summary>
    public string Convert(string name, Casing casing)
    {
        var words = new List<string>();
        var lastFixed = false;
        foreach (var w in Words(name))
        {
            var isFixed = wordFixes.TryGetValue(w.ToLowerInvariant(), out var fix);
            var next = isFixed ? fix!.Split(' ', StringSplitOptions.RemoveEmptyEntries) : [w];
            // "pop_up" with pop fixed to "pop up" is still PopUp (only a fixed word is folded into the next).
            foreach (var n in next)
                if (!(lastFixed && words.Count > 0 && words[^1].Equals(n, StringComparison.OrdinalIgnoreCase))) words.Add(n);
            lastFixed = isFixed;
        }
        var sb = new StringBuilder();
        if (casing == Casing.UnderscoreCamel) sb.Append('_');
        if (casing == Casing.InterfacePascal)
        {
            if (words.Count > 0 && words[0] == "I") words.RemoveAt(0);
            else if (words.Count > 0 && words[0].Length > 1 && words[0][0] == 'I' && char.IsUpper(words[0][1])) words[0] = words[0][1..];
            sb.Append('I');
        }
        for (var i = 0; i < words.Count; i++)
        {
            var lowerFirst = i == 0 && casing is Casing.Camel or Casing.UnderscoreCamel;
            sb.Append(lowerFirst ? words[i].ToLowerInvariant() : Capitalise(words[i]));
        }
        var s = sb.ToString();
        // Nothing was left to join, as for a field named with underscores alone, so the old name
        // stands.
        if (s.Length == 0 || s == "_") return name;
        // A name may not start with a digit.
        var first = casing == Casing.UnderscoreCamel ? 1 : 0;
        // For the field _2d the digit is at index 1, so the result is _n2D.
        if (first < s.Length && char.IsDigit(s[first])) s = s.Insert(first, casing is Casing.Camel or Casing.UnderscoreCamel ? "n" : "N");
        return s;
    }

    private static string Capitalise(string w)
    {
        if (w.Length == 0) return w;
        var allUpper = w.All(c => !char.IsLetter(c) || char.IsUpper(c));
        var allLower = w.All(c => !char.IsLetter(c) || char.IsLower(c));
        // Two capitals stay as they are (IO), while a longer run is lowered after its first letter
        // (HTML to Html).
        if (allUpper && w.Length <= 2) return w;
        if (allUpper || allLower) return char.ToUpperInvariant(w[0]) + w[1..].ToLowerInvariant();
        return char.ToUpperInvariant(w[0]) + w[1..];
    }
}
