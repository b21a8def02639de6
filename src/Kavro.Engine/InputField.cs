/*
 * Holds a field's text and caret, and passes each edit through the Text setter, which caps the
 * length, keeps the caret in range and reports changes. Insert, Backspace and Delete work at the
 * caret and do nothing when ReadOnly is set. Assigning Text directly bypasses ReadOnly and
 * DigitsOnly.
 */
namespace Kavro.Engine;

/// <summary>A one-line text field. Editing (caret, backspace, paste) is the engine's; hosts only draw it.</summary>
public class InputField : Picture
{
    public InputField(string name, string placeholder = "", float x = 0, float y = 0, float w = 0, float h = 0) : base(name, Pictures.Field, x, y, w, h) => Placeholder = placeholder;
    private string _text = "";
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (MaxLength > 0 && v.Length > MaxLength) v = v[..MaxLength];
            // An unchanged value stops here, so a handler that assigns the same text back does not
            // call itself again.
            if (v == _text) return;
            _text = v;
            Caret = Math.Clamp(Caret, 0, _text.Length);
            OnChanged?.Invoke(_text);
        }
    }
    public string Placeholder { get; set; }
    /// <summary>The placeholder as drawn: in the app's language.</summary>
    public string DrawnPlaceholder => Screen?.App.Texts.Translate(Placeholder) ?? Placeholder;
    public bool Password { get; set; }
    public bool ReadOnly { get; set; }
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int MaxLength { get; set; }
    /// <summary>Only digits are accepted (phone numbers, codes, amounts).</summary>
    public bool DigitsOnly { get; set; }
    public float FontSize { get; set; } = 42;
    public Rgba TextColor { get; set; } = Rgba.Hex("#1f2340");
    public int Caret { get; set; }
    public bool Focused => Screen?.Focused == this;
    public Action<string>? OnChanged { get; set; }
    public Action? OnSubmit { get; set; }
    public override bool TakesPointer => true;

    /// <summary>What the host draws: the text, or dots for a password.</summary>
    public string Display => Password ? new string('•', _text.Length) : _text;

    internal void Insert(string s)
    {
        if (ReadOnly) return;
        var accepted = new string(s.Where(c => !char.IsControl(c) && (!DigitsOnly || char.IsAsciiDigit(c))).ToArray());
        if (accepted.Length == 0) return;
        // Trimmed to the room left before inserting, or the setter would cut the tail of the
        // existing text: with MaxLength 5, "abcd" and the caret at 1, "xy" gives "axbcd".
        if (MaxLength > 0) accepted = accepted[..Math.Min(accepted.Length, Math.Max(0, MaxLength - _text.Length))];
        var at = Math.Clamp(Caret, 0, _text.Length);
        Text = _text.Insert(at, accepted);
        Caret = at + accepted.Length;
    }

    internal void Backspace()
    {
        if (ReadOnly || Caret <= 0 || _text.Length == 0) return;
        var at = Math.Clamp(Caret, 0, _text.Length);
        // Set before Text, so an OnChanged handler already sees the final caret.
        Caret = at - 1;
        Text = _text.Remove(at - 1, 1);
    }

    internal void Delete()
    {
        if (ReadOnly || Caret >= _text.Length) return;
        Text = _text.Remove(Caret, 1);
    }
}
