using Kavro.Engine;

namespace Kavro.Game.Platform;

/// <summary>
/// The accessibility choices: shape-and-number marks on the tokens, the high-contrast board and the
/// text size. Kept in the stored settings; the text size is handed to the app, whose host scales
/// every label, button and field by it.
/// </summary>
public sealed class AccessSettings
{
    public const string MarksKey = "token_marks", ContrastKey = "high_contrast", TextSizeKey = "text_size";

    private readonly IKeyValueStore _store;
    private readonly App _app;

    public AccessSettings(App app, IKeyValueStore store)
    {
        _app = app;
        _store = store;
        Reload();
    }

    public bool TokenMarks { get; private set; }
    public bool HighContrast { get; private set; }
    public TextSize TextSize { get; private set; }

    public static float ScaleOf(TextSize size) => size switch { TextSize.Large => 1.2f, TextSize.Largest => 1.4f, _ => 1f };

    public static string Caption(TextSize size) => size switch { TextSize.Large => "Large", TextSize.Largest => "Largest", _ => "Normal" };

    /// <summary>Reads the stored choices again .</summary>
    public void Reload()
    {
        TokenMarks = _store.GetString(MarksKey) == "1";
        HighContrast = _store.GetString(ContrastKey) == "1";
        TextSize = _store.GetInt(TextSizeKey) is var t and >= 0 and <= 2 ? (TextSize)t : TextSize.Normal;
        _app.TextScale = ScaleOf(TextSize);
    }

    /// <summary>Writes the choices in memory back (after the store was emptied).</summary>
    public void StoreAgain()
    {
        if (TokenMarks) SetTokenMarks(true);
        if (HighContrast) SetHighContrast(true);
        if (TextSize != TextSize.Normal) SetTextSize(TextSize);
    }

    public void SetTokenMarks(bool on)
    {
        TokenMarks = on;
        _store.SetString(MarksKey, on ? "1" : "0");
    }

    public void SetHighContrast(bool on)
    {
        HighContrast = on;
        _store.SetString(ContrastKey, on ? "1" : "0");
    }

    public void SetTextSize(TextSize size)
    {
        TextSize = size;
        _store.SetInt(TextSizeKey, (int)size);
        _app.TextScale = ScaleOf(size);
    }
}
