using System.Numerics;

namespace Kavro.Engine;

/// <summary>A tappable picture with an optional caption. Unusable buttons ignore taps.</summary>
public class Button : Picture
{
    public Button(string name, string text = "", float x = 0, float y = 0, float w = 0, float h = 0) : base(name, Pictures.Panel, x, y, w, h) => Text = text;
    public string Text { get; set; }
    /// <summary>The caption as drawn: in the app's language.</summary>
    public string DrawnText => Screen?.App.Texts.Translate(Text) ?? Text;
    public float FontSize { get; set; } = 44;
    public Rgba TextColor { get; set; } = Rgba.White;
    public bool Bold { get; set; } = true;
    /// <summary>A small icon drawn left of the caption (a picture name), or null.</summary>
    public string? Icon { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>True while a pointer holds it down (hosts draw it pressed).</summary>
    public bool Pressed { get; internal set; }
    public Action? OnTap { get; set; }
    /// <summary>Called with the pointer in the button's own frame (origin top-left) when it is pressed
    /// and while it is held and moved, as a slider's thumb follows the pointer. Held, such a button
    /// stays pressed and its list does not scroll.</summary>
    public Action<Vector2>? OnDrag { get; set; }
    /// <summary>Called with a key while the button has the keyboard's focus (and no field has);
    /// true when it took the key (a slider's arrows).</summary>
    public Func<Key, bool>? OnKey { get; set; }
    /// <summary>The operation this button runs, for scripts and logs ("button.vspc").</summary>
    public string? Operation { get; set; }

    public override bool TakesPointer => true;

    internal void Drag(Vector2 canvas)
    {
        if (Interactable) OnDrag?.Invoke(ToLocal(canvas));
    }

    internal bool Key(Key key) => Interactable && OnKey?.Invoke(key) == true;

    internal void Tap()
    {
        if (Interactable) OnTap?.Invoke();
    }
}
