using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;

namespace Kavro.Engine;

/// <summary>
/// The texts of one language, keyed by the English text the screens are written in, so a screen
/// needs no key of its own and a text with no translation shows in English (never as a key).
/// A key with numbered holes ("Pot {0} · winner gets {1}") is a template: a text it matches is
/// translated with the holes' values carried over, each translated in turn when it is a text too
/// (a hole's value is shorter than the text, so this ends).
/// </summary>
public sealed class Catalogue
{
    /// <summary>English as written: every text as it is.</summary>
    public static readonly Catalogue English = new("en", new Dictionary<string, string>());

    private static readonly Regex Hole = new(@"\{(\d)\}", RegexOptions.CultureInvariant);
    private readonly Dictionary<string, string> _exact = new(StringComparer.Ordinal);
    private readonly List<(Regex Pattern, int[] Holes, string Translation)> _templates = [];
    // Screens set the same texts every frame (a countdown, a balance); translations are remembered. A
    // language's catalogue is shared by the games of a process, whose frames may run on other threads.
    private readonly ConcurrentDictionary<string, string> _seen = new(StringComparer.Ordinal);

    public Catalogue(string language, IReadOnlyDictionary<string, string> texts)
    {
        Language = language;
        foreach (var (english, translation) in texts)
        {
            if (string.IsNullOrEmpty(translation)) continue;
            if (!Hole.IsMatch(english)) { _exact[english] = translation; continue; }
            var pattern = new StringBuilder("^");
            var holes = new List<int>();
            var at = 0;
            foreach (Match m in Hole.Matches(english))
            {
                pattern.Append(Regex.Escape(english[at..m.Index])).Append("(.+?)");
                holes.Add(m.Groups[1].Value[0] - '0');
                at = m.Index + m.Length;
            }
            pattern.Append(Regex.Escape(english[at..])).Append('$');
            _templates.Add((new Regex(pattern.ToString(), RegexOptions.Singleline | RegexOptions.CultureInvariant), holes.ToArray(), translation));
        }
        // The most specific template first: more fixed text wins over fewer.
        _templates.Sort((a, b) => Fixed(b.Pattern).CompareTo(Fixed(a.Pattern)));
    }

    private static int Fixed(Regex r) => r.ToString().Length;

    /// <summary>The language's code ("en", "es", "hi").</summary>
    public string Language { get; }

    public int Count => _exact.Count + _templates.Count;

    /// <summary>The text in this language; English as it came when the catalogue has no translation.</summary>
    public string Translate(string english)
    {
        if (string.IsNullOrEmpty(english) || Count == 0) return english;
        if (_seen.TryGetValue(english, out var known)) return known;
        var said = Find(english) ?? english;
        if (_seen.Count > 4096) _seen.Clear();
        _seen[english] = said;
        return said;
    }

    private string? Find(string english)
    {
        if (_exact.TryGetValue(english, out var exact)) return exact;
        foreach (var (pattern, holes, translation) in _templates)
        {
            var m = pattern.Match(english);
            if (!m.Success) continue;
            var values = new string[10];
            for (var i = 0; i < holes.Length; i++)
                values[holes[i]] = Find(m.Groups[i + 1].Value) ?? m.Groups[i + 1].Value;
            return Hole.Replace(translation, h => values[h.Groups[1].Value[0] - '0'] ?? h.Value);
        }
        // A text of several lines is translated line by line when it is not known whole.
        if (english.Contains('\n'))
        {
            var lines = english.Split('\n');
            var any = false;
            for (var i = 0; i < lines.Length; i++)
            {
                var t = lines[i].Length == 0 ? null : Find(lines[i]);
                if (t != null) { lines[i] = t; any = true; }
            }
            return any ? string.Join('\n', lines) : null;
        }
        return null;
    }
}
