/*
 * Covers how the game picks its language, keeps it and translates its texts. Tests of the panel
 * open several apps on one data folder, each with its own system language, so a stored choice can
 * be told from the system's. The rest work without a screen: FromSystem with made-up locale
 * variables, a small Catalogue built by hand for the fallback rules, and the real Spanish and
 * Hindi catalogues for the texts of the game.
 */
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Shell;

/// <summary>The language row of the settings panel and the catalogues, kept in the real settings file.</summary>
public sealed class LanguageSettingsTests : IDisposable
{
    /// <summary>
    /// The settings file in here is what links one start to the next within a test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kavro-lang-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // Deleting is best effort: a folder that is missing or still in use raises an IOException,
        // which must not fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The system language is passed in, so the result does not depend on the machine that runs the
    /// tests.
    /// </summary>
    private HeadlessHost Open(string screen, string system)
    {
        var host = new HeadlessHost(GameApp.Create(new GameOptions
        {
            FirstScreen = screen, ServerUrl = "http://127.0.0.1:9", DataFolder = _dir, Random = new Random(3), SystemLanguage = system,
        }));
        host.Frame();
        return host;
    }

    /// <summary>
    /// Reads what the player sees. Text on the same node stays English, so comparing that would
    /// pass with no translation at all. A path to another kind of node throws with its type, which
    /// tells a wrong path from a wrong text.
    /// </summary>
    private static string Drawn(HeadlessHost host, string path) => host.Node<Node>(path) switch
    {
        Button b => b.DrawnText,
        Label l => l.DrawnText,
        var n => throw new InvalidOperationException($"{path} is a {n.GetType().Name}"),
    };

    [Fact]
    public void The_first_start_follows_the_system_and_a_choice_is_kept_for_the_next_start_whatever_the_system_says()
    {
        var first = Open("prize_open", "es");
        Assert.Equal("es", first.App.Get<LanguageSettings>().Language);
        first.Tap("show");
        Assert.Equal("Ajustes", Drawn(first, "setting1_title"));
        // The node keeps its English text: scripts, tests and the screen's own logic read that.
        Assert.Equal("Settings", first.Node<Label>("setting1_title").Text);
        // The tick marks the language in use. Each language is written in its own script and stays
        // so when another is chosen, so players can find their way back.
        Assert.Equal("✓ Español", first.Node<Button>("lang_es").Text);

        first.Tap("lang_hi");
        Assert.Equal("सेटिंग्स", Drawn(first, "setting1_title"));
        Assert.Equal("✓ हिन्दी", first.Node<Button>("lang_hi").Text);
        Assert.Equal("Español", first.Node<Button>("lang_es").Text);

        // The system now says English and the file says Hindi, and the file must win.
        var again = Open("prize_open", "en");
        Assert.Equal("hi", again.App.Get<LanguageSettings>().Language);
        Assert.Equal("hi", again.App.Texts.Language);

        again.Tap("show");
        // English is also what the game falls back to, so it has to be stored as a real choice.
        // Otherwise the next start, with a Spanish system, would turn Spanish.
        again.Tap("lang_en");
        var english = Open("prize_open", "es");
        Assert.Equal("en", english.App.Texts.Language);
        english.Tap("show");
        Assert.Equal("Settings", Drawn(english, "setting1_title"));
    }

    [Fact]
    public void Signing_out_keeps_the_language()
    {
        var lobby = Open("prize_open", "en");
        lobby.Tap("show");
        lobby.Tap("lang_es");
        Kavro.Game.Account.Profile.SignOut(lobby.App);
        // The system says English here, so Spanish can only have come from the file.
        Assert.Equal("es", Open("first_page", "en").App.Texts.Language);
    }

    [Theory]
    [InlineData("es_ES.UTF-8", null, null, "en-US", "es")]
    [InlineData(null, null, "hi_IN.UTF-8", "en-US", "hi")]
    [InlineData("de_DE.UTF-8", null, "es_ES.UTF-8", "es-ES", "en")] // LC_ALL wins, and German is not one of ours
    [InlineData(null, "es_MX.UTF-8", "en_US.UTF-8", "en-US", "es")] // LC_MESSAGES before LANG
    [InlineData("C.UTF-8", null, null, "hi-IN", "hi")] // "C" names no language: the UI culture decides
    [InlineData(null, null, null, "es-AR", "es")]
    [InlineData(null, null, null, "fr-FR", "en")]
    public void The_system_language_is_the_first_locale_variable_set_then_the_ui_culture(string? all, string? messages, string? lang, string culture, string expected)
    {
        // An unset variable is a null value here, which the lookup below returns just as it would
        // for a missing one.
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // A variable that names a language ends the search even if the game lacks that language:
        // with LC_ALL at de_DE the answer is English, although LANG and the culture both say
        // Spanish. Only where no variable names one is the culture asked, and fr-FR then gives
        // English too.
        Assert.Equal(expected, LanguageSettings.FromSystem(n => vars.GetValueOrDefault(n), CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void A_text_with_no_translation_falls_back_to_its_english_never_to_a_key()
    {
        // The entries overlap on purpose. "Match 3 · 2 Players" also fits "Match {0}" with "3 · 2
        // Players" in the hole, which would leave half of it in English; the longer template has
        // to be tried first.
        var es = new Catalogue("es", new Dictionary<string, string>
        {
            ["Play"] = "Jugar",
            ["Pot {0} · winner gets {1}"] = "Bote {0} · el ganador se lleva {1}",
            ["Pick your colour: {0}"] = "Elige tu color: {0}",
            ["Blue"] = "Azul",
            ["Match {0}"] = "Partida {0}",
            ["Match {0} · {1} Players"] = "Partida {0} · {1} jugadores",
            ["Step {0} of {1}"] = "Paso {0} de {1}",
            ["Untranslated"] = "",
        });
        (string English, string Said)[] cases =
        [
            ("Play", "Jugar"),
            ("Play online", "Play online"), // no entry: English as written
            ("Untranslated", "Untranslated"), // an empty translation is none
            ("Pot 200 · winner gets 180", "Bote 200 · el ganador se lleva 180"),
            ("Pick your colour: Blue", "Elige tu color: Azul"), // a hole's value is translated when it is a text
            ("Pick your colour: Mauve", "Elige tu color: Mauve"),
            ("Match 3 · 2 Players", "Partida 3 · 2 jugadores"), // the more specific template wins
            ("Match 3", "Partida 3"),
            ("Step 2 of 9", "Paso 2 de 9"),
            ("Play\nStep 1 of 2", "Jugar\nPaso 1 de 2"), // unknown whole, known line by line
            ("", ""),
        ];
        // A whole text is matched to a template and its holes are filled in again: "Pot 200 ·
        // winner gets 180" keeps 200 and 180 in the Spanish sentence. Blue has an entry of its own
        // and becomes Azul, Mauve has none and stays.
        foreach (var (english, said) in cases) Assert.Equal(said, es.Translate(english));
        // The English catalogue hands back the text it is given.
        Assert.Equal("Play", Catalogue.English.Translate("Play"));
    }

    /// <summary>
    /// These run on the catalogues the game ships. The player's name and the number come through
    /// unchanged while "(Computer)" beside the name is translated, and the Hindi line puts the 5
    /// before its verb, so the holes do not keep to the English word order.
    /// </summary>
    [Theory]
    [InlineData("es", "Your turn · Aditi (Computer) rolled a 5", "Tu turno · Aditi (Computadora) sacó un 5")]
    [InlineData("hi", "Your turn · Aditi (Computer) rolled a 5", "आपकी बारी · Aditi (कंप्यूटर) का 5 आया")]
    [InlineData("es", "Match 2 · 4 Players", "Partida 2 · 4 jugadores")]
    [InlineData("hi", "✓ Normal", "✓ सामान्य")]
    [InlineData("es", "Isha", "Isha")] // a name stays as it is
    public void The_board_line_is_translated_piece_by_piece_in_the_game_catalogues(string language, string english, string said) =>
        Assert.Equal(said, LanguageSettings.Load(language).Translate(english));

    [Fact]
    public void Every_translation_keeps_the_holes_of_its_english_and_the_catalogues_cover_the_same_texts()
    {
        // Matches a hole with a single digit, such as {0}.
        var hole = new System.Text.RegularExpressions.Regex(@"\{\d\}");
        var catalogues = new[] { "es", "hi" }.ToDictionary(c => c, c =>
        {
            // Read straight from the embedded resource to get at the raw entries, as Translate
            // would hide a gap by falling back to English. The name must match the resource
            // exactly, since a wrong one gives null.
            using var s = typeof(LanguageSettings).Assembly.GetManifestResourceStream($"Kavro.Game.Platform.Texts.{c}.json")!;
            return LanguageSettings.Read(s);
        });
        // Holes are sorted before they are compared, so a translation may move them about but not
        // drop, add or repeat one: {1} {0} passes for {0} {1}, a lone {0} does not.
        foreach (var (code, texts) in catalogues)
            foreach (var (english, translation) in texts)
                Assert.True(hole.Matches(english).Select(m => m.Value).Order().SequenceEqual(hole.Matches(translation).Select(m => m.Value).Order()),
                    $"{code}: \"{translation}\" has other holes than \"{english}\"");
        // A text only one language translates would show in English in the other.
        var missing = catalogues["es"].Keys.Except(catalogues["hi"].Keys).Concat(catalogues["hi"].Keys.Except(catalogues["es"].Keys))
            .Where(k => !k.Any(char.IsDigit) || k.Contains('{')).ToList();
        // Keys found in just one catalogue fail the test and are listed one to a line. A key with
        // a digit but no hole is exempt, as "Top 10" would be, while "Match {0}" is compared.
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
