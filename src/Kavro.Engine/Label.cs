namespace Kavro.Engine;

public class Label : Node
{
    public Label(string name, string text = "", float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h) => Text = text;
    public string Text { get; set; }
    /// <summary>The text as drawn: in the app's language.</summary>
    public string DrawnText => Screen?.App.Texts.Translate(Text) ?? Text;
    public float FontSize { get; set; } = 40;
    public Rgba Color { get; set; } = Rgba.White;
    public Align Align { get; set; } = Align.Center;
    public VAlign VAlign { get; set; } = VAlign.Middle;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    /// <summary>A soft drop shadow behind the text, for text on busy pictures.</summary>
    public bool Shadow { get; set; }
}
