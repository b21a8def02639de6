/*
 * Walks a screen's node tree and returns an entry for each shown text that overflows its room or
 * ends up smaller than at the normal size. Check works out a node's pixel scale and hands it to
 * the method for its kind, which asks Renderer for the fitted size, measures the text in a font
 * fetched for that size and returns a reason or null. Sizes and widths are in the node's own
 * units; px only picks the font.
 */
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop.Rendering;

/// <summary>
/// Checks a screen's texts against their boxes with the renderer's own fitting rules: whether at a
/// text size a label, a caption or a placeholder still fits (after the shrinking the renderer allows),
/// and whether it stays at least as large as at the normal size, so the larger sizes really read larger.
/// </summary>
public static class TextFit
{
    /// <param name="windowScale">Window pixels per canvas unit (0.5 for a 540 × 960 window), which picks the font sizes.</param>
    public static List<TextMisfit> Check(Screen screen, Fonts fonts, float windowScale, float textScale)
    {
        var found = new List<TextMisfit>();
        foreach (var n in screen.Root.Descendants())
        {
            if (!n.Shown) continue;
            // Node scaling counts too: at window scale 0.5 a node scaled by 2 gets px 1, so size
            // 40 fetches a 40 pixel font.
            var px = windowScale * WorldScale(n);
            var why = n switch
            {
                Label l when !string.IsNullOrEmpty(l.DrawnText) => Label(fonts, l, px, textScale),
                Button b when !string.IsNullOrEmpty(b.DrawnText) => Caption(fonts, b, px, textScale),
                InputField f when f.Text.Length == 0 && f.DrawnPlaceholder.Length > 0 => Placeholder(fonts, f, px, textScale),
                _ => null,
            };
            if (why != null) found.Add(new TextMisfit(PathOf(n), n switch { Label l => l.DrawnText, Button b => b.DrawnText, InputField f => f.DrawnPlaceholder, _ => "" }, why));
        }
        return found;
    }

    /// <summary>
    /// Tolerance in node units: in a box 300 wide, 301 passes and 302 is reported.
    /// </summary>
    private const float Slack = 1.5f;

    private static string? Label(Fonts fonts, Label l, float px, float scale)
    {
        var (size, lines) = LabelAt(fonts, l, px, scale);
        var font = fonts.Get(l.Bold, size * px, l.DrawnText);
        // Max throws on an empty list, so FitLabel must return at least one line.
        var widest = lines.Max(t => Fonts.Measure(font, t, size).X);
        // A width of zero or less turns this check off, as a height does below.
        if (l.Width > 0 && widest > l.Width + Slack) return $"{widest:0} wide in a box {l.Width:0} wide";
        var tall = Renderer.BlockHeight(lines.Count, size);
        if (l.Height > 0 && tall > l.Height + Slack) return $"{lines.Count} line(s) {tall:0} tall in a box {l.Height:0} tall";
        // Compares the sizes after fitting: with 40 at normal, 39 is reported and 39.6 passes. The
        // var pattern only names the value.
        if (scale > 1 && LabelAt(fonts, l, px, 1).Size is var normal && size < normal - 0.5f) return $"drawn at {size:0}, smaller than {normal:0} at the normal size";
        return null;
    }

    private static (float Size, List<string> Lines) LabelAt(Fonts fonts, Label l, float px, float scale) =>
        Renderer.FitLabel(fonts.Get(l.Bold, l.FontSize * scale * px, l.DrawnText), l, scale);

    private static string? Caption(Fonts fonts, Button b, float px, float scale)
    {
        var size = CaptionAt(fonts, b, px, scale);
        var font = fonts.Get(b.Bold, size * px, b.DrawnText);
        var (icon, gap) = Renderer.IconRoom(b, size);
        // Icon and gap use up the same room as the caption.
        var wide = Fonts.Measure(font, b.DrawnText, size).X + icon + gap;
        if (wide > Renderer.ButtonRoom(b) + Slack) return $"{wide:0} wide on a button with room for {Renderer.ButtonRoom(b):0}";
        if (scale > 1 && CaptionAt(fonts, b, px, 1) is var normal && size < normal - 0.5f) return $"drawn at {size:0}, smaller than {normal:0} at the normal size";
        return null;
    }

    private static float CaptionAt(Fonts fonts, Button b, float px, float scale) =>
        Renderer.FitButton(fonts.Get(b.Bold, Renderer.ButtonTextSize(b, scale) * px, b.DrawnText), b, scale);

    private static string? Placeholder(Fonts fonts, InputField f, float px, float scale)
    {
        var size = Renderer.FitPlaceholder(fonts.Get(false, Renderer.FieldTextSize(f, scale) * px, f.DrawnPlaceholder), f, scale);
        var wide = Fonts.Measure(fonts.Get(false, size * px, f.DrawnPlaceholder), f.DrawnPlaceholder, size).X;
        if (wide > Renderer.FieldRoom(f) + Slack) return $"{wide:0} wide in a field with room for {Renderer.FieldRoom(f):0}";
        return null;
    }

    private static float WorldScale(Node n)
    {
        var m = n.WorldMatrix;
        // The row lengths give each axis's scale even when the node is rotated; the larger one
        // wins.
        return MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
    }

    private static string PathOf(Node n)
    {
        var names = new List<string>();
        // Stops before the parentless root, so its name is left out of the path.
        for (var p = n; p?.Parent != null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
