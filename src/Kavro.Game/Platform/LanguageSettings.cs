using System.Globalization;
using System.Text.Json;
using Kavro.Engine;

namespace Kavro.Game.Platform;

/// <summary>
/// The language the game speaks: the player's choice from the stored settings, else the system's
/// (LC_ALL, LC_MESSAGES, LANG, then the UI culture), else English. The texts come from a catalogue
/// per language built into the game, keyed by the English text.
/// </summary>
public sealed class LanguageSettings
{
    public const string LanguageKey = "language";
    public const string EnglishCode = "en", SpanishCode = "es", HindiCode = "hi";
    public static readonly string[] Codes = [EnglishCode, SpanishCode, HindiCode];

    private readonly IKeyValueStore _store;
    private readonly App _app;
    private readonly string _system;

    public LanguageSettings(App app, IKeyValueStore store, string? system = null)
    {
        _app = app;
        _store = store;
        _system = system ?? FromSystem(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
        Reload();
    }

    public string Language { get; private set; } = EnglishCode;

    /// <summary>A language's name in its own words, so a player who cannot read the current one finds theirs.</summary>
    public static string Caption(string code) => code switch { SpanishCode => "Español", HindiCode => "हिन्दी", _ => "English" };

    public void Reload()
    {
        var chosen = _store.GetString(LanguageKey);
        Language = Array.IndexOf(Codes, chosen) >= 0 ? chosen : _system;
        _app.Texts = Load(Language);
    }

    public void Choose(string code)
    {
        if (Array.IndexOf(Codes, code) < 0) throw new ArgumentException($"no language '{code}'");
        _store.SetString(LanguageKey, code);
        Reload();
    }

    /// <summary>Writes the choice back (after the store was emptied), when the player made one.</summary>
    public void StoreAgain(string? chosen)
    {
        if (!string.IsNullOrEmpty(chosen)) _store.SetString(LanguageKey, chosen);
    }

    /// <summary>The system's language among the game's: the first locale variable set (as POSIX orders
    /// them), else the UI culture; English when it is none of them.</summary>
    public static string FromSystem(Func<string, string?> variable, CultureInfo ui)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = variable(name);
            if (string.IsNullOrEmpty(value)) continue;
            // "C" and "POSIX" name no language: the culture decides.
            if (value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) break;
            return Known(value[..Math.Min(value.Length, 2)].ToLowerInvariant());
        }
        return Known(ui.TwoLetterISOLanguageName);
    }

    private static string Known(string code) => Array.IndexOf(Codes, code) >= 0 ? code : EnglishCode;

    private static readonly Dictionary<string, Catalogue> Loaded = new();

    /// <summary>The language's catalogue from the game's resources (read once per process: it never changes).</summary>
    public static Catalogue Load(string code)
    {
        if (code == EnglishCode) return Catalogue.English;
        lock (Loaded)
        {
            if (Loaded.TryGetValue(code, out var known)) return known;
            using var stream = typeof(LanguageSettings).Assembly.GetManifestResourceStream($"Kavro.Game.Platform.Texts.{code}.json")
                ?? throw new InvalidOperationException($"no texts for '{code}' in the game");
            var catalogue = new Catalogue(code, Read(stream));
            Loaded[code] = catalogue;
            return catalogue;
        }
    }

    public static Dictionary<string, string> Read(Stream json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject()) texts[p.Name] = p.Value.GetString() ?? "";
        return texts;
    }
}
