/*
 * Shows and changes the app's language from three buttons. Choose hands the code to the shared
 * LanguageSettings, and Show then repaints from what that service reports, not from the button
 * tapped.
 */
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The settings panel's language row: each language named in its own words, the chosen one filled.</summary>
public sealed class LanguageChoice : Component
{
    [NodeName("lang_en")] public Button English = null!;
    [NodeName("lang_es")] public Button Spanish = null!;
    [NodeName("lang_hi")] public Button Hindi = null!;

    private LanguageSettings Settings => App.Get<LanguageSettings>();

    public override void Start() => Show();

    public void Choose(string code)
    {
        Settings.Choose(code);
        Show();
    }

    private void Show()
    {
        foreach (var (b, code) in new[] { (English, LanguageSettings.EnglishCode), (Spanish, LanguageSettings.SpanishCode), (Hindi, LanguageSettings.HindiCode) })
        {
            var chosen = Settings.Language == code;
            b.Tint = chosen ? Theme.Primary : Theme.CardButton;
            b.TextColor = chosen ? Theme.PrimaryText : Theme.CardText;
            // With Spanish chosen, only lang_es gets the tick; the other two return to their bare
            // captions.
            b.Text = (chosen ? "✓ " : "") + LanguageSettings.Caption(code);
        }
    }
}
