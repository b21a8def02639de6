using System.Numerics;
using Kavro.Desktop.Painting;
using Kavro.Engine;
using Raylib_cs;

namespace Kavro.Desktop.Rendering;

/// <summary>
/// Draws a screen's node tree in draw order. Each node is drawn in its own frame (its local matrix
/// composed with its parents' and the canvas-to-window mapping), so position, scale, rotation and
/// the animators' offsets all hold, for pictures, text and effects alike.
/// </summary>
public sealed class Renderer
{
    private static readonly Rgba FocusOutline = Rgba.Hex("#6c63ff");
    public static readonly Rgba FocusRing = Rgba.Hex("#ffe066"), FocusShade = Rgba.Hex("#1b1464");
    private static readonly Rgba PlaceholderColor = Rgba.Hex("#9a9cb5");
    private const string ButtonFace = "$button";

    private readonly Fonts _fonts;
    private readonly PictureCache _pictures;
    private readonly List<Rectangle> _clips = new();
    private Viewport _view;
    private double _caretSince;
    private InputField? _caretField;
    private string _caretText = "";
    private int _caretAt;

    public Renderer(Fonts fonts, PictureCache pictures)
    {
        _fonts = fonts;
        _pictures = pictures;
    }

    public double Time { get; private set; }

    // The caret blinks: shown 0.62 s of every 1.06 s since the field, its text or the caret last changed.
    private const double CaretPeriod = 1.06, CaretShown = 0.62;
    private bool CaretOn(double time) => (time - _caretSince) % CaretPeriod < CaretShown;

    /// <summary>Whether the focused field's caret shows at this time, so a still screen with a focused
    /// field is drawn again when the caret blinks, and only then.</summary>
    public bool CaretVisible(Screen screen, double time) => screen.Focused != null && CaretOn(time);
    /// <summary>The button under the mouse, drawn a little brighter.</summary>
    public Node? Hovered { get; set; }

    /// <summary>Colour changes applied to a button and everything on it.</summary>
    private readonly record struct Look(float Dark, bool Grey);

    /// <summary>
    /// Paints every picture the screen shows now, in parallel, before it is first drawn (a new
    /// screen then appears in one frame instead of painting picture by picture).
    /// </summary>
    /// <param name="hidden">Also the pictures of hidden nodes (pop-ups, panels shown later), so
    /// they appear without a pause when they open.</param>
    public void Prepare(Screen screen, Viewport view, bool hidden = false)
    {
        _view = view;
        _textScale = screen.App.TextScale;
        _collectHidden = hidden;
        _collect = new List<PaintKey>();
        try { DrawNode(screen.Root, view.CanvasToWindow, 1f, new Look(1, false), new Vector2(view.Scale * view.Dpi)); }
        finally
        {
            var keys = _collect;
            _collect = null;
            _pictures.PaintAll(keys);
            _fonts.BeginFrame();
            _fonts.LoadWanted();
        }
    }

    private List<PaintKey>? _collect;
    private float _textScale = 1;
    private bool _collectHidden;
    private Vector2 _px;

    public void Draw(Screen screen, Viewport view, double time)
    {
        _view = view;
        _textScale = screen.App.TextScale;
        Time = time;
        var f = screen.Focused;
        if (f != _caretField || f?.Text != _caretText || f?.Caret != _caretAt)
        {
            _caretField = f; _caretText = f?.Text ?? ""; _caretAt = f?.Caret ?? 0;
            _caretSince = time;
        }
        _clips.Clear();
        _fonts.BeginFrame();
        DrawNode(screen.Root, view.CanvasToWindow, 1f, new Look(1, false), new Vector2(view.Scale * view.Dpi));
        if (screen.KeyFocus is Button b && screen.CanTakeKeyFocus(b)) DrawKeyFocus(b, view);
    }

    /// <summary>The keyboard focus: a ring just outside the button, drawn over everything.</summary>
    private static void DrawKeyFocus(Button b, Viewport view)
    {
        var m = b.WorldMatrix * view.CanvasToWindow;
        if (Degenerate(m)) return;
        Begin(m);
        var pad = 12f;
        var rect = new Rectangle(-pad, -pad, b.Width + 2 * pad, b.Height + 2 * pad);
        var radius = MathF.Min(b.Corner + pad, MathF.Min(rect.Width, rect.Height) / 2);
        var roundness = MathF.Min(1, 2 * radius / MathF.Min(rect.Width, rect.Height));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 16, 16, ToColor(FocusShade, 1, new Look(1, false)));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 16, 9, ToColor(FocusRing, 1, new Look(1, false)));
        End();
    }

    /// <param name="parentPx">Pixels per unit of the parent's frame, without animation scales, so
    /// a pulsing picture keeps its texture instead of being painted again at every size.</param>
    private void DrawNode(Node n, Matrix3x2 parent, float parentAlpha, Look look, Vector2 parentPx)
    {
        if (!n.Active && !(_collect != null && _collectHidden)) return;
        var px = parentPx * new Vector2(MathF.Abs(n.Scale.X), MathF.Abs(n.Scale.Y));
        var alpha = parentAlpha * n.Alpha;
        if (alpha <= 0.002f && _collect == null) return;
        var m = n.LocalMatrix * parent;
        if (n is Button b)
        {
            // Unusable controls grey out; a token is a playing piece, unusable whenever it is not
            // its turn, and keeps its colour (the board marks the tokens that can move).
            if (!b.Interactable && !Pictures.IsToken(b.Image)) look = look with { Grey = true };
            else if (b == Hovered && !b.Pressed) look = look with { Dark = look.Dark * 1.07f };
            else if (b.Pressed)
            {
                // Pressed: a little smaller about its centre and a little darker.
                var c = b.Size / 2;
                m = Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(0.955f) * Matrix3x2.CreateTranslation(c) * m;
                look = look with { Dark = look.Dark * 0.85f };
            }
        }

        if (Degenerate(m)) return;
        _px = px;
        var collecting = _collect != null;
        if (!collecting) Begin(m);
        switch (n)
        {
            case Button button: DrawButton(button, m, alpha, look); break;
            case InputField field: DrawField(field, m, alpha, look); break;
            case Picture pic: DrawPicture(pic, pic.Image, m, alpha, look, Vector2.Zero, pic.Size); break;
            case Label label: DrawLabel(label, m, alpha, look); break;
            case Effect effect when !collecting: DrawEffect(effect, m, alpha); break;
        }
        if (!collecting) End();

        var clip = n is ScrollArea && !collecting;
        if (clip) PushClip(m, n.Size);
        var kids = n.Children;
        if (kids.Count == 1) DrawNode(kids[0], m, alpha, look, px);
        else if (kids.Count > 1) foreach (var k in n.ChildrenInDrawOrder()) DrawNode(k, m, alpha, look, px);
        if (clip) PopClip();
    }

    private static bool Degenerate(Matrix3x2 m) => MathF.Abs(m.GetDeterminant()) < 1e-8f;

    private static unsafe void Begin(Matrix3x2 m)
    {
        Rlgl.PushMatrix();
        float* f = stackalloc float[16] { m.M11, m.M12, 0, 0, m.M21, m.M22, 0, 0, 0, 0, 1, 0, m.M31, m.M32, 0, 1 };
        Rlgl.MultMatrixf(f);
    }

    private static void End() => Rlgl.PopMatrix();

    private (float X, float Y) PixelScale(Matrix3x2 m) => (_px.X, _px.Y);

    private static Color ToColor(Rgba c, float alpha, Look look)
    {
        if (look.Grey)
        {
            var l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            var g = 0.35f + l * 0.45f;
            c = new Rgba(g, g, g + 0.04f, c.A);
            alpha *= 0.85f;
        }
        var d = look.Dark;
        return new Color(B(c.R * d), B(c.G * d), B(c.B * d), B(c.A * alpha));
    }

    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    // ---- pictures ------------------------------------------------------------------------------

    private void DrawPicture(Picture p, string image, Matrix3x2 m, float alpha, Look look, Vector2 at, Vector2 size,
        Rgba? outlineOverride = null, float outlineWidth = -1)
    {
        if (size.X <= 0 || size.Y <= 0) return;
        var tint = p.Tint;
        if (tint.A <= 0.002f && (p.Outline <= 0 || p.OutlineColor.A <= 0)) return;
        var (sx, sy) = PixelScale(m);
        var baked = Painter.BakesTint(image) || image == ButtonFace;
        var extra = 0f;
        if (image == ButtonFace && tint.A > 0.6f) extra = LipOf(size.Y);
        var pw = PictureCache.Bucket(size.X * sx);
        var ph = PictureCache.Bucket((size.Y + extra) * sy);
        if (image == Pictures.Gradient && pw > 600)
        {
            // A smooth gradient loses nothing painted at a lower resolution and filtered up.
            var f = 600f / pw;
            pw = 600;
            ph = Math.Max(2, (int)(ph * f));
        }
        var unitPx = pw / size.X;
        var key = new PaintKey(image, pw, ph,
            baked || image == Pictures.Ring ? MathF.Round(unitPx, 3) : 0,
            baked ? tint : Rgba.White,
            baked ? p.Corner : 0,
            baked || image == Pictures.Ring ? (outlineWidth >= 0 ? outlineWidth : p.Outline) : 0,
            baked ? outlineOverride ?? p.OutlineColor : Rgba.Clear);
        if (image == Pictures.Panel && p.Corner <= 0 && (p.Outline <= 0 || p.OutlineColor.A <= 0) && p.FillMode is FillMode.None or FillMode.Horizontal or FillMode.Vertical)
        {
            // A square-cornered panel is a plain rectangle: no texture to paint (full-screen dims, bars).
            if (_collect != null) return;
            var f = p.FillMode == FillMode.None ? 1 : Math.Clamp(p.Fill, 0, 1);
            var rect = p.FillMode == FillMode.Vertical
                ? new Rectangle(at.X, at.Y + size.Y * (1 - f), size.X, size.Y * f)
                : new Rectangle(at.X, at.Y, size.X * f, size.Y);
            Raylib.DrawRectangleRec(rect, ToColor(tint, alpha, look));
            return;
        }
        if (_collect != null) { _collect.Add(key); return; }
        var tex = _pictures.Get(key);
        var color = ToColor(baked ? Rgba.White.WithAlpha(1) : tint, baked ? alpha : alpha, look);
        if (baked && tint.A < 1 && Pictures.IsToken(image)) color.A = B(tint.A * alpha);
        var dest = new Vector2(size.X, size.Y + extra);
        switch (p.FillMode)
        {
            case FillMode.Horizontal:
            {
                var f = Math.Clamp(p.Fill, 0, 1);
                if (f <= 0) return;
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width * f, tex.Height), new Rectangle(at.X, at.Y, dest.X * f, dest.Y), Vector2.Zero, 0, color);
                break;
            }
            case FillMode.Vertical:
            {
                var f = Math.Clamp(p.Fill, 0, 1);
                if (f <= 0) return;
                Raylib.DrawTexturePro(tex, new Rectangle(0, tex.Height * (1 - f), tex.Width, tex.Height * f), new Rectangle(at.X, at.Y + dest.Y * (1 - f), dest.X, dest.Y * f), Vector2.Zero, 0, color);
                break;
            }
            case FillMode.Radial:
                DrawRadial(tex, at, dest, Math.Clamp(p.Fill, 0, 1), color);
                break;
            default:
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(at.X, at.Y, dest.X, dest.Y), Vector2.Zero, 0, color);
                break;
        }
    }

    public static float LipOf(float h) => MathF.Min(12, h * 0.075f);

    /// <summary>The part of a picture from twelve o'clock clockwise through <paramref name="fill"/> of a turn (a draining ring).</summary>
    private static void DrawRadial(Texture2D tex, Vector2 at, Vector2 size, float fill, Color color)
    {
        if (fill <= 0) return;
        var c = size / 2;
        var steps = Math.Max(2, (int)MathF.Ceiling(fill * 96));
        Vector2 Edge(float deg)
        {
            var a = deg * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? c.X / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? c.Y / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * t;
        }
        // Begin first: switching the batch's mode would drop a texture set before it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < steps; i++)
        {
            var a0 = -90 + 360 * fill * i / steps;
            var a1 = -90 + 360 * fill * (i + 1) / steps;
            var p0 = Edge(a0); var p1 = Edge(a1);
            Vertex(c, size, at); Vertex(p1, size, at); Vertex(p0, size, at);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 size, Vector2 at)
    {
        Rlgl.TexCoord2f(p.X / size.X, p.Y / size.Y);
        Rlgl.Vertex2f(at.X + p.X, at.Y + p.Y);
    }

    // ---- buttons and fields --------------------------------------------------------------------

    private void DrawButton(Button b, Matrix3x2 m, float alpha, Look look)
    {
        var image = b.Image == Pictures.Panel ? ButtonFace : b.Image;
        DrawPicture(b, image, m, alpha, look, Vector2.Zero, b.Size);
        if (_collect != null && !string.IsNullOrEmpty(b.DrawnText)) _fonts.Want(b.Bold, ButtonTextSize(b, _textScale) * MathF.Max(_px.X, _px.Y), b.DrawnText);
        if (_collect != null && b.Icon == null) return;
        if (string.IsNullOrEmpty(b.DrawnText))
        {
            if (b.Icon != null)
            {
                var s = MathF.Min(b.Width, b.Height) * 0.56f;
                DrawIcon(b.Icon, b.TextColor, m, alpha, look, new Vector2((b.Width - s) / 2, (b.Height - s) / 2), s);
            }
            return;
        }
        var (sx, sy) = PixelScale(m);
        var size = ButtonTextSize(b, _textScale);
        var font = _fonts.Get(b.Bold, size * MathF.Max(sx, sy), b.DrawnText);
        var fitted = FitButton(font, b, _textScale);
        if (MathF.Abs(fitted - size) > 0.5f) font = _fonts.Get(b.Bold, fitted * MathF.Max(sx, sy), b.DrawnText);
        size = fitted;
        var text = Fonts.Measure(font, b.DrawnText, size);
        var (icon, gap) = IconRoom(b, size);
        var total = icon + gap + text.X;
        var x = (b.Width - total) / 2;
        if (b.Icon != null) DrawIcon(b.Icon, b.TextColor, m, alpha, look, new Vector2(x, (b.Height - icon) / 2), icon);
        if (_collect != null) return;
        var y = (b.Height - size * 1.0f) / 2 - size * 0.04f;
        _fonts.Draw(font, b.DrawnText, new Vector2(x + icon + gap, y), size, MathF.Max(sx, sy), ToColor(b.TextColor, alpha, look), b.Bold);
    }

    /// <summary>The size a caption is drawn in: its size at the text size, made smaller (to 0.6 of its
    /// own size at most) until it and its icon fit inside the button's width.</summary>
    public static float FitButton(Font font, Button b, float textScale)
    {
        var size = ButtonTextSize(b, textScale);
        var width = Fonts.Measure(font, b.DrawnText, size).X;
        var (icon, gap) = IconRoom(b, size);
        var room = ButtonRoom(b) - icon - gap;
        if (width <= room || room <= 0) return size;
        // The icon shrinks with the text, so the room is shared in proportion.
        var perUnit = (width + icon + gap) / size;
        var fit = ButtonRoom(b) / perUnit;
        // A caption that fits at its own size never draws smaller than that at a larger text size.
        return fit >= b.FontSize ? MathF.Max(b.FontSize, fit * FitMargin) : MathF.Max(b.FontSize * 0.6f, fit * FitMargin);
    }

    /// <summary>Text shrunk to a width is measured in the font of its first size; the smaller font it is
    /// then drawn in sets a little wider, so it shrinks a few per cent more than the sum says.</summary>
    public const float FitMargin = 0.96f;

    /// <summary>The width a caption and its icon may take: the button's less a margin each side.</summary>
    public static float ButtonRoom(Button b) => b.Width * 0.9f;

    /// <summary>An icon's width and its gap to the caption, at a caption size.</summary>
    public static (float Icon, float Gap) IconRoom(Button b, float size) => b.Icon != null ? (size * 1.15f, size * 0.35f) : (0, 0);

    /// <summary>A caption's size at the player's text size: larger, but never taller than its button holds.</summary>
    public static float ButtonTextSize(Button b, float textScale) =>
        textScale <= 1 ? b.FontSize : MathF.Max(b.FontSize, MathF.Min(b.FontSize * textScale, b.Height * 0.7f));

    /// <summary>The inner width of a field: its box less the padding each side.</summary>
    public static float FieldRoom(InputField f) => f.Width - 2 * MathF.Max(26, f.Height * 0.22f);

    /// <summary>A placeholder reads whole: it shrinks to the box (to 0.6 of its own size at most) rather than run under its edge.</summary>
    public static float FitPlaceholder(Font font, InputField f, float textScale)
    {
        var size = FieldTextSize(f, textScale);
        var width = Fonts.Measure(font, f.DrawnPlaceholder, size).X;
        var inner = FieldRoom(f);
        return width <= inner || inner <= 0 ? size : MathF.Max(f.FontSize * 0.6f, size * inner / width * FitMargin);
    }

    /// <summary>A field's text size at the player's text size, kept inside the box's height.</summary>
    public static float FieldTextSize(InputField f, float textScale) =>
        textScale <= 1 ? f.FontSize : MathF.Max(f.FontSize, MathF.Min(f.FontSize * textScale, f.Height * 0.6f));

    private void DrawIcon(string icon, Rgba tint, Matrix3x2 m, float alpha, Look look, Vector2 at, float size)
    {
        var (sx, sy) = PixelScale(m);
        var pw = PictureCache.Bucket(size * sx);
        var ph = PictureCache.Bucket(size * sy);
        var key = new PaintKey(icon, pw, ph, 0, Rgba.White, 0, 0, Rgba.Clear);
        if (_collect != null) { _collect.Add(key); return; }
        var tex = _pictures.Get(key);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(at.X, at.Y, size, size), Vector2.Zero, 0, ToColor(tint, alpha, look));
    }

    private void DrawField(InputField f, Matrix3x2 m, float alpha, Look look)
    {
        var focused = f.Focused;
        DrawPicture(f, Pictures.Field, m, alpha, look, Vector2.Zero, f.Size, focused ? FocusOutline : null, focused ? Math.Max(4, f.Outline) : -1);
        var pad = MathF.Max(26, f.Height * 0.22f);
        var inner = FieldRoom(f);
        var fontSize = FieldTextSize(f, _textScale);
        if (_collect != null) _fonts.Want(false, fontSize * MathF.Max(_px.X, _px.Y), f.Text.Length == 0 ? f.DrawnPlaceholder : f.Display);
        if (inner <= 0 || _collect != null) return;
        var (sx, sy) = PixelScale(m);
        var showPlaceholder = f.Text.Length == 0;
        var text = showPlaceholder ? f.DrawnPlaceholder : f.Display;
        var font = _fonts.Get(false, fontSize * MathF.Max(sx, sy), text);
        if (showPlaceholder && text.Length > 0 && FitPlaceholder(font, f, _textScale) is var fitted && fitted < fontSize)
        {
            fontSize = fitted;
            font = _fonts.Get(false, fontSize * MathF.Max(sx, sy), text);
        }
        var y = (f.Height - fontSize) / 2;
        var caretX = showPlaceholder ? 0 : Fonts.Measure(font, f.Display[..Math.Clamp(f.Caret, 0, f.Display.Length)], fontSize).X;
        var shift = MathF.Max(0, caretX - inner);
        // Clip inside the box, so a long line scrolls under the padding instead of past the edge.
        PushClip(m, f.Size, -pad * 0.6f);
        var color = showPlaceholder ? PlaceholderColor : f.TextColor;
        if (text.Length > 0) _fonts.Draw(font, text, new Vector2(pad - shift, y), fontSize, MathF.Max(sx, sy), ToColor(color, alpha, look), false);
        PopClip();
        if (focused && CaretOn(Time))
        {
            var cx = pad + caretX - shift + 1;
            Raylib.DrawRectangleRec(new Rectangle(cx, f.Height * 0.22f, MathF.Max(3, fontSize * 0.07f), f.Height * 0.56f), ToColor(FocusOutline, alpha, look));
        }
    }

    // ---- text ----------------------------------------------------------------------------------

    private void DrawLabel(Label l, Matrix3x2 m, float alpha, Look look)
    {
        if (string.IsNullOrEmpty(l.DrawnText)) return;
        if (_collect != null) { _fonts.Want(l.Bold, l.FontSize * _textScale * MathF.Max(_px.X, _px.Y), l.DrawnText); return; }
        var (sx, sy) = PixelScale(m);
        var scale = MathF.Max(sx, sy);
        var font = _fonts.Get(l.Bold, l.FontSize * _textScale * scale, l.DrawnText);
        var (size, lines) = FitLabel(font, l, _textScale);
        if (MathF.Abs(size - l.FontSize * _textScale) > 0.5f) font = _fonts.Get(l.Bold, size * scale, l.DrawnText);
        var lh = size * 1.22f;
        var blockH = lines.Count * lh - (lh - size);
        var top = l.VAlign switch
        {
            VAlign.Top => 0,
            VAlign.Bottom => l.Height - blockH,
            _ => (l.Height - blockH) / 2,
        };
        var color = ToColor(l.Color * l.Tint, alpha, look);
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.38f));
        for (var i = 0; i < lines.Count; i++)
        {
            var w = Fonts.Measure(font, lines[i], size).X;
            var x = l.Align switch { Align.Left => 0, Align.Right => l.Width - w, _ => (l.Width - w) / 2 };
            var at = new Vector2(x, top + i * lh);
            if (l.Shadow)
            {
                var o = MathF.Max(2, size * 0.06f);
                _fonts.Draw(font, lines[i], at + new Vector2(o * 0.5f, o), size, scale, shadow, l.Bold);
            }
            _fonts.Draw(font, lines[i], at, size, scale, color, l.Bold);
        }
    }

    /// <summary>
    /// The size and lines a label is drawn in: its font size times the text scale, wrapped when it
    /// wraps, made smaller until the text fits its box. A single line shrinks to the box's width
    /// (to at most 0.55 of its own size); at a larger text size a label also shrinks back towards its
    /// own size to keep inside the box's height, and wrapped text does so to 0.6 of its own size.
    /// </summary>
    public static (float Size, List<string> Lines) FitLabel(Font font, Label l, float textScale)
    {
        var size = l.FontSize * textScale;
        var lines = Layout(font, l.DrawnText, size, l.Wrap ? l.Width : 0);
        if (l.Width <= 0) return (size, lines);
        if (!l.Wrap)
        {
            var widest = lines.Max(t => Fonts.Measure(font, t, size).X);
            var fit = size;
            if (widest > l.Width) fit = size * l.Width / widest * FitMargin;
            if (l.Height > 0 && BlockHeight(lines.Count, fit) > l.Height) fit = MathF.Max(l.FontSize, fit * l.Height / BlockHeight(lines.Count, fit));
            return (MathF.Max(l.FontSize * 0.55f, MathF.Min(size, fit)), lines);
        }
        var floor = l.FontSize * 0.6f;
        while (size > floor && l.Height > 0 && (BlockHeight(lines.Count, size) > l.Height || lines.Any(t => Fonts.Measure(font, t, size).X > l.Width)))
        {
            size = MathF.Max(floor, size * 0.94f);
            lines = Layout(font, l.DrawnText, size, l.Width);
        }
        return (size, lines);
    }

    /// <summary>The height of lines of text: the last line's own size, the others' line height.</summary>
    public static float BlockHeight(int lines, float size) => lines * size * 1.22f - size * 0.22f;

    /// <summary>Splits text into lines at its line breaks and, with a width, between words that would overflow (and inside a word wider than the width).</summary>
    public static List<string> Layout(Font font, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var para in text.Split('\n'))
        {
            if (width <= 0) { lines.Add(para); continue; }
            var line = "";
            foreach (var whole in para.Split(' '))
            {
                var word = whole;
                // A word wider than the box (a web address) goes on lines of its own, broken after a '/' where it can be.
                if (Fonts.Measure(font, word, size).X > width)
                {
                    if (line.Length > 0) lines.Add(line);
                    line = "";
                    while (word.Length > 1 && Fonts.Measure(font, word, size).X > width)
                    {
                        var fits = 1;
                        while (fits < word.Length && Fonts.Measure(font, word[..(fits + 1)], size).X <= width) fits++;
                        var slash = word.LastIndexOf('/', fits - 1);
                        var cut = slash > 0 ? slash + 1 : fits;
                        lines.Add(word[..cut]);
                        word = word[cut..];
                    }
                }
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Fonts.Measure(font, tryLine, size).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = tryLine;
            }
            lines.Add(line);
        }
        return lines;
    }

    // ---- effects -------------------------------------------------------------------------------

    private void DrawEffect(Effect e, Matrix3x2 m, float alpha)
    {
        if (!e.Playing) return;
        switch (e.Kind)
        {
            case "sparkle" or "sparkles" or "stars": Effects.Sparkles(e, alpha, StarTexture(m)); break;
            case "coins": Effects.Coins(e, alpha, PictureTexture(Pictures.Coin, m, 56)); break;
            default: Effects.Confetti(e, alpha); break;
        }
    }

    private Texture2D StarTexture(Matrix3x2 m) => PictureTexture(Pictures.Star, m, 48);

    private Texture2D PictureTexture(string name, Matrix3x2 m, float size)
    {
        var (sx, sy) = PixelScale(m);
        var px = PictureCache.Bucket(size * MathF.Max(sx, sy));
        return _pictures.Get(new PaintKey(name, px, px, 0, Rgba.White, 0, 0, Rgba.Clear));
    }

    // ---- clipping ------------------------------------------------------------------------------

    private void PushClip(Matrix3x2 m, Vector2 size, float pad = 0)
    {
        var corners = new[] { new Vector2(-pad, -pad), new Vector2(size.X + pad, -pad), new Vector2(-pad, size.Y + pad), new Vector2(size.X + pad, size.Y + pad) };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, m);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var r = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        if (_clips.Count > 0) r = Intersect(r, _clips[^1]);
        _clips.Add(r);
        Scissor(r);
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else Scissor(_clips[^1]);
    }

    private static void Scissor(Rectangle r)
    {
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width); var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
