using Kavro.Engine;

namespace Kavro.Game.Ui;

/// <summary>
/// The kit every screen is made of: background, header with back button, primary and secondary
/// buttons, fields, cards, lists, the message pop-up, the loading spinner and toggles.
/// Sizes are logical canvas units (1080 x 1920); x, y are centres in the parent's frame.
/// </summary>
public static class Kit
{
    public const float W = App.CanvasWidth, H = App.CanvasHeight;

    public static Picture Background(Screen s)
    {
        s.Background = Theme.SkyDeep;
        var bg = s.Add(new Picture("bg", Pictures.Gradient, W / 2, H / 2, W, H) { Tint = Theme.Sky, Order = -100 });
        return bg;
    }

    /// <summary>The bar at the top with the screen's title and, when given, a back button.</summary>
    public static Node Header(Screen s, string title, Action? back = null, string backName = "back")
    {
        var bar = s.Add(new Picture("header", Pictures.Panel, W / 2, Theme.HeaderHeight / 2, W, Theme.HeaderHeight) { Tint = Theme.HeaderBar, Order = 50 });
        bar.Add(new Label("title", title, W / 2, Theme.HeaderHeight / 2 + 10, 700, 100) { FontSize = Theme.HeadingSize, Bold = true });
        if (back != null)
        {
            var b = bar.Add(new Button(backName, "", 95, Theme.HeaderHeight / 2 + 10, 120, 120)
            {
                Image = Pictures.Circle, Tint = Rgba.White.WithAlpha(0.14f), Icon = Pictures.IconBack, OnTap = back,
            });
            b.Operation = backName;
            s.Attach(new BackKey(b));
        }
        return bar;
    }

    public static Button Primary(Node parent, string name, string text, float x, float y, Action? onTap = null, float w = Theme.ButtonWidth, float h = Theme.ButtonHeight) =>
        parent.Add(new Button(name, text, x, y, w, h)
        {
            Tint = Theme.Primary, TextColor = Theme.PrimaryText, Corner = h / 2, FontSize = Theme.ButtonTextSize, OnTap = onTap, Operation = name,
        });

    public static Button Secondary(Node parent, string name, string text, float x, float y, Action? onTap = null, float w = Theme.ButtonWidth, float h = Theme.ButtonHeight) =>
        parent.Add(new Button(name, text, x, y, w, h)
        {
            Tint = Theme.Secondary, TextColor = Theme.SecondaryText, Corner = h / 2, Outline = 4, OutlineColor = Rgba.White.WithAlpha(0.5f),
            FontSize = Theme.ButtonTextSize, OnTap = onTap, Operation = name,
        });

    /// <summary>The secondary button on a white card (dialogs): a soft violet face with dark text.</summary>
    public static Button CardSecondary(Node parent, string name, string text, float x, float y, Action? onTap = null, float w = Theme.ButtonWidth, float h = Theme.ButtonHeight)
    {
        var b = Secondary(parent, name, text, x, y, onTap, w, h);
        b.Tint = Theme.CardButton;
        b.TextColor = Theme.CardText;
        b.OutlineColor = Theme.CardLine;
        return b;
    }

    /// <summary>A quiet text button ("Forgot password?").</summary>
    public static Button Link(Node parent, string name, string text, float x, float y, Action? onTap = null, float w = 600, float h = 90) =>
        parent.Add(new Button(name, text, x, y, w, h)
        {
            Tint = Rgba.Clear, TextColor = Theme.Primary, Bold = false, FontSize = Theme.BodySize, OnTap = onTap, Operation = name,
        });

    public static InputField Field(Node parent, string name, string placeholder, float x, float y, float w = Theme.FieldWidth, float h = Theme.FieldHeight) =>
        parent.Add(new InputField(name, placeholder, x, y, w, h) { Tint = Rgba.White, Corner = 28, Outline = 3, OutlineColor = Theme.CardLine });

    public static Picture Card(Node parent, string name, float x, float y, float w, float h, Rgba? tint = null) =>
        parent.Add(new Picture(name, Pictures.Panel, x, y, w, h) { Tint = tint ?? Theme.Card, Corner = Theme.Corner });

    public static Label Text(Node parent, string name, string text, float x, float y, float w, float h, float size = Theme.BodySize, Rgba? color = null, Align align = Align.Center, bool bold = false) =>
        parent.Add(new Label(name, text, x, y, w, h) { FontSize = size, Color = color ?? Theme.Text, Align = align, Bold = bold });

    /// <summary>A scrolling list; rows are added to <see cref="ScrollArea.Content"/>.</summary>
    public static ScrollArea List(Node parent, string name, float x, float y, float w, float h) =>
        parent.Add(new ScrollArea(name, x, y, w, h));

    /// <summary>Adds a row card to a list and grows the list's content to hold it.</summary>
    public static Picture ListRow(ScrollArea list, string name, int index, float rowHeight, float gap = 24)
    {
        var top = index * (rowHeight + gap);
        var row = list.Content.Add(new Picture(name, Pictures.Panel, list.Width / 2, top + rowHeight / 2, list.Width - 8, rowHeight) { Tint = Theme.Card, Corner = 30 });
        list.SetContentHeight(Math.Max(list.Content.Height, top + rowHeight + gap));
        return row;
    }

    /// <summary>
    /// The message pop-up: a dimmed backdrop that stops clicks, a card with the message and a close
    /// button. Hidden until shown. Names follow the screen's own (for example "pop", "pop_text", "close").
    /// </summary>
    public static Popup Popup(Screen s, string name = "pop", string textName = "pop_text", string closeName = "close", string closeText = "OK")
    {
        var root = s.Add(new Picture(name, Pictures.Panel, W / 2, H / 2, W, H) { Tint = Theme.Dim, BlocksInput = true, Order = 900 });
        var card = Card(root, name + "_card", W / 2, H / 2, 860, 560);
        card.Add(new Picture(name + "_icon", Pictures.IconInfo, 430, 20, 140, 140) { Tint = Theme.Primary });
        var text = card.Add(new Label(textName, "", 430, 250, 760, 240) { FontSize = Theme.BodySize, Color = Theme.CardText, Wrap = true });
        var close = Primary(card, closeName, closeText, 430, 460, null, 420, 120);
        // Escape presses the close button, whatever it does this time.
        root.Dismiss = close;
        root.Hide();
        return new Popup(root, text, close);
    }

    /// <summary>The loading spinner over a dimmed screen; hidden until shown.</summary>
    public static Node Spinner(Screen s, string name = "loading")
    {
        var root = s.Add(new Picture(name, Pictures.Panel, W / 2, H / 2, W, H) { Tint = Theme.Dim.WithAlpha(0.35f), BlocksInput = true, Order = 950 });
        var spin = root.Add(new Animator(name + "_spin", W / 2, H / 2, 170, 170));
        spin.Add(new Picture(name + "_ring", Pictures.Spinner, 85, 85, 170, 170) { Tint = Theme.Primary });
        spin.Loop("spin");
        root.Hide();
        return root;
    }

    /// <summary>
    /// An on/off switch made of two buttons, of which one shows at a time (the game's toggles keep
    /// an "on" and an "off" icon under their own names).
    /// </summary>
    public static (Button on, Button off) Toggle(Node parent, string onName, string offName, float x, float y, Action onTapped, Action offTapped)
    {
        var on = parent.Add(new Button(onName, "ON", x, y, 200, 96) { Tint = Theme.Accent, Corner = 48, FontSize = 36, OnTap = onTapped, Operation = onName });
        var off = parent.Add(new Button(offName, "OFF", x, y, 200, 96) { Tint = Theme.Disabled, Corner = 48, FontSize = 36, OnTap = offTapped, Operation = offName });
        return (on, off);
    }
    /// <summary>A small caption above a field ("Mobile number").</summary>
    public static Label FieldCaption(Node parent, string name, string text, float x, float y, float w = Theme.FieldWidth) =>
        parent.Add(new Label(name, text, x, y, w, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Align = Align.Left, Bold = true });

    /// <summary>A captioned field on a card: the caption sits just above the box.</summary>
    public static InputField LabeledField(Node card, string name, string caption, string placeholder, float y, float w = 780)
    {
        var cx = card.Width / 2;
        FieldCaption(card, name + "_caption", caption, cx, y - Theme.FieldHeight / 2 - 30, w);
        return Field(card, name, placeholder, cx, y, w);
    }

    /// <summary>A round icon button (menu, settings, close).</summary>
    public static Button IconButton(Node parent, string name, string icon, float x, float y, Action? onTap = null, float size = 120, Rgba? tint = null, Rgba? iconTint = null)
    {
        var b = parent.Add(new Button(name, "", x, y, size, size)
        {
            Image = Pictures.Circle, Tint = tint ?? Rgba.White.WithAlpha(0.14f), Icon = icon, OnTap = onTap, Operation = name,
        });
        if (iconTint is { } t) b.TextColor = t;
        return b;
    }

    /// <summary>
    /// A modal panel: a dimmed backdrop that stops clicks and a card in the middle, hidden until shown.
    /// Returns the backdrop (show and hide it); the card is its child "NAME_card".
    /// </summary>
    public static Picture Modal(Screen s, string name, float w, float h, string? title = null, int order = 800)
    {
        var root = s.Add(new Picture(name, Pictures.Panel, W / 2, H / 2, W, H) { Tint = Theme.Dim, BlocksInput = true, Order = order });
        var card = Card(root, name + "_card", W / 2, H / 2, w, h);
        if (title != null) Text(card, name + "_title", title, w / 2, 90, w - 80, 80, Theme.HeadingSize, Theme.CardText, bold: true);
        root.Hide();
        return root;
    }

    /// <summary>The card of a modal made by <see cref="Modal"/>.</summary>
    public static Picture ModalCard(Picture modal) => (Picture)modal.Children[0];

    /// <summary>Body text on a card, wrapped.</summary>
    public static Label Paragraph(Node parent, string name, string text, float x, float y, float w, float h, float size = Theme.BodySize, Rgba? color = null, Align align = Align.Left)
    {
        var l = Text(parent, name, text, x, y, w, h, size, color ?? Theme.CardText, align);
        l.Wrap = true;
        l.VAlign = VAlign.Top;
        return l;
    }

    /// <summary>A wide row button on a card: an icon, a title and an optional caption, left-aligned.</summary>
    public static Button RowButton(Node parent, string name, string title, string? caption, string icon, float x, float y, Action? onTap, float w = 860, float h = 150, Rgba? tint = null, Rgba? ink = null)
    {
        var inkColor = ink ?? Theme.CardText;
        var b = parent.Add(new Button(name, "", x, y, w, h)
        {
            Tint = tint ?? Rgba.Hex("#f3f1fb"), Corner = 30, OnTap = onTap, Operation = name,
        });
        b.Add(new Picture(name + "_icon", icon, 80, h / 2, 72, 72) { Tint = Theme.Sky });
        var hasCaption = !string.IsNullOrEmpty(caption);
        b.Add(new Label(name + "_title", title, w / 2 + 50, hasCaption ? h / 2 - 22 : h / 2, w - 200, 56) { FontSize = Theme.BodySize, Bold = true, Color = inkColor, Align = Align.Left });
        if (hasCaption)
            b.Add(new Label(name + "_caption", caption!, w / 2 + 50, h / 2 + 30, w - 200, 44) { FontSize = Theme.SmallSize - 4, Color = Theme.CardMuted, Align = Align.Left });
        return b;
    }

}
