/*
 * Paints the desktop game's pictures from signed-distance shapes: Paint makes a raster of the
 * key's pixel size, and the picture's name chooses the method that fills it. A painter first sets
 * a frame, which fixes the units of its coordinates, then fills shapes from back to front, usually
 * shadow, dark edge, body and highlights, so the order of the fills is the stacking order.
 * MarkShape and Digit only build shapes, which the tokens and the shape pictures share. The static
 * colours and tables are only read, so the pixels depend on the key alone. A name that nothing
 * recognises gives a magenta box instead of an error.
 */
using System.Numerics;
using Kavro.Engine;
using Kavro.Game.Board;
using static Kavro.Desktop.Painting.Pt;

namespace Kavro.Desktop.Painting;

/// <summary>
/// Paints every picture the game names (see <see cref="Pictures"/>) by code. Most pictures are
/// painted in their own colours (or white, for icons) and tinted when drawn; panels, fields and
/// tokens bake their tint in, because their outlines and highlights must not take it.
/// </summary>
public static class Painter
{
    /// <summary>
    /// SeatColor and Logo both read these four, so a change here recolours the normal board and the
    /// logo together. The high-contrast board has its own set in ContrastColor.
    /// </summary>
    public static readonly Rgba BoardBlue = Rgba.Bytes(47, 155, 207);
    public static readonly Rgba BoardRed = Rgba.Bytes(252, 71, 71);
    public static readonly Rgba BoardYellow = Rgba.Bytes(255, 222, 67);
    public static readonly Rgba BoardGreen = Rgba.Bytes(46, 189, 89);

    /// <summary>The board's colour of a seat (1 red, 2 green, 3 yellow, 4 blue).</summary>
    public static Rgba SeatColor(int seat) => seat switch
    {
        1 => BoardRed,
        2 => BoardGreen,
        3 => BoardYellow,
        _ => BoardBlue,
    };

    /// <summary>The high-contrast board's seat colours: deeper, so white and black both stand out on them.</summary>
    public static Rgba ContrastColor(int seat) => seat switch
    {
        1 => Rgba.Hex("#d7191c"),
        2 => Rgba.Hex("#1a9641"),
        3 => Rgba.Hex("#ffd700"),
        _ => Rgba.Hex("#1f5fbf"),
    };

    /// <summary>
    /// Near-black blue for outlines, pips and token digits; it stands in for pure black, which only
    /// the high-contrast board and the translucent shadows use.
    /// </summary>
    private static readonly Rgba Ink = Rgba.Hex("#1f2340");
    /// <summary>
    /// The three golds work as a set: GoldLight at the centre of a radial fill, Gold at its rim,
    /// and GoldDeep for the edge drawn underneath.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Hex("#ffc83a");
    private static readonly Rgba GoldDeep = Rgba.Hex("#e08a00");
    private static readonly Rgba GoldLight = Rgba.Hex("#fff1a8");

    /// <summary>Whether the node's tint is painted in (true) or multiplied in when drawn (false).</summary>
    public static bool BakesTint(string name) => name is Pictures.Panel or Pictures.Field || Pictures.IsToken(name);

    /// <summary>Every picture name the painter knows, for checks and the gallery.</summary>
    public static IEnumerable<string> AllNames()
    {
        // IsLiteral picks out the const fields, whose values can be read without an instance, so a
        // new string constant in Pictures is listed here by itself. Names built by a method are
        // not constants and have to be added by the loops below.
        foreach (var f in typeof(Pictures).GetFields())
            if (f.IsLiteral && f.GetValue(null) is string s) yield return s;
        for (var i = 1; i <= 6; i++) yield return Pictures.DieFace(i);
        // The count of 24 must agree with the rows of EmojiTable, the range in Knows and the clamp
        // in Emoji.
        for (var i = 1; i <= 24; i++) yield return Pictures.Emoji(i);
        for (var c = 1; c <= 4; c++)
        {
            // Each colour gives one shape and five tokens, because n starts at 0 for a mark
            // without a number: 4 x 6 = 24 names in all.
            yield return Pictures.Shape(c);
            for (var n = 0; n <= 4; n++) yield return Pictures.MarkedToken(c, n);
        }
    }

    /// <summary>
    /// Once a prefix matches and the rest parses as a number, the range alone decides, so "die7" is
    /// false without a look at the list. When the rest is no number, as in "die", the test falls
    /// through to the list. "$button" has a test of its own because the painter uses it as a plain
    /// literal. The list is walked again, with reflection, on each call that gets that far.
    /// </summary>
    public static bool Knows(string name) =>
        name.StartsWith("die", StringComparison.Ordinal) && int.TryParse(name.AsSpan(3), out var d) ? d is >= 1 and <= 6
        : name.StartsWith("emoji", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out var e) ? e is >= 1 and <= 24
        : name == "$button" || AllNames().Contains(name);

    /// <summary>
    /// Returns a new raster for each call. Only panels, buttons, fields and tokens read k.Tint; the
    /// other branches paint fixed colours and ignore it.
    /// </summary>
    public static Raster Paint(PaintKey k)
    {
        var r = new Raster(k.W, k.H);
        var name = k.Name;
        // The length is tested before name[3] is read, so the bare "die" cannot index past its end
        // and goes on to the switch. For "die3" the subtraction '3' - '0' gives face 3.
        if (name.StartsWith("die", StringComparison.Ordinal) && name.Length == 4 && char.IsAsciiDigit(name[3]))
        {
            Die(r, name[3] - '0');
            return r;
        }
        // The number need not be in range here, because Emoji clamps it: "emoji30" paints number
        // 24.
        if (name.StartsWith("emoji", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out var em))
        {
            Emoji(r, em);
            return r;
        }
        switch (name)
        {
            case Pictures.Panel: Panel(r, k); break;
            case "$button": ButtonFace(r, k); break;
            case Pictures.Field: Field(r, k); break;
            case Pictures.Gradient: Gradient(r); break;
            // The frame is in pixels and the radii stop one pixel short of the sides, so a 64
            // pixel wide circle has a radius of 31 and its edge is not cut off.
            case Pictures.Circle: r.Frame(k.W, k.H); r.Fill(Sd.Ellipse(k.W / 2f, k.H / 2f, k.W / 2f - 1, k.H / 2f - 1), Rgba.White); break;
            case Pictures.Ring: Ring(r, k); break;
            case Pictures.Shadow: Shadow(r); break;
            case Pictures.Board: Board(r); break;
            case Pictures.BoardContrast: Board(r, contrast: true); break;
            case Pictures.Token: Token(r, k.Tint); break;
            case Pictures.Die: Die(r, 0); break;
            case Pictures.Hand: Hand(r); break;
            case Pictures.Star: StarPicture(r); break;
            case Pictures.Coin: Coin(r); break;
            case Pictures.Gem: Gem(r); break;
            case Pictures.Trophy: Trophy(r); break;
            case Pictures.Avatar: Avatar(r); break;
            case Pictures.Logo: Logo(r); break;
            case Pictures.Crown: Crown(r); break;
            case Pictures.Robot: Robot(r); break;
            case Pictures.Spinner: Spinner(r); break;
            case Pictures.Check: Badge(r, Rgba.Hex("#2fd18b"), cross: false); break;
            case Pictures.Lost: Badge(r, Rgba.Hex("#ff5a5f"), cross: true); break;
            case Pictures.Banner: Banner(r); break;
            case Pictures.Confetti: ConfettiPicture(r); break;
            default:
                // The tests run from the most specific to the loosest. A mark colour of 0 means
                // the name is no marked token, and ShapeOf returns 0 for no shape, so both fall
                // through to the icon prefix and at last to Missing.
                if (Pictures.TokenMark(name) is { Colour: > 0 } mark) Token(r, k.Tint, mark.Colour, mark.Number);
                else if (ShapeOf(name) is > 0 and var shape) ShapePicture(r, shape);
                else if (name.StartsWith("icon_", StringComparison.Ordinal)) Icons.Paint(r, name);
                else Missing(r);
                break;
        }
        return r;
    }

    private static void Missing(Raster r)
    {
        // The glaring colour makes a misspelt or unpainted name show up on screen, where an empty
        // raster would go unnoticed.
        r.Frame(100, 100);
        r.Fill(Sd.Box(50, 50, 46, 46, 12), Rgba.Hex("#ff00ff"));
    }

    // ---- plain shapes --------------------------------------------------------------------------

    private static void Panel(Raster r, PaintKey k)
    {
        // One pixel is 1 / UnitPx design units, so a width of 300 pixels at UnitPx 1.5 is 200
        // units. Corner and Outline are used in those same units and so keep their proportion to
        // the panel at any scale.
        r.FramePixels(1 / k.UnitPx);
        float w = k.W / k.UnitPx, h = k.H / k.UnitPx;
        // Box takes a centre and half sizes, so this one fills the raster exactly.
        var box = Sd.Box(w / 2, h / 2, w / 2, h / 2, k.Corner);
        r.Fill(box, k.Tint);
        // Drawn after the tint and in its own colour, so the outline is not coloured by the panel.
        if (k.Outline > 0) r.Fill(Sd.Outline(box, k.Outline), k.OutlineColor);
    }

    /// <summary>
    /// A button's face: the panel with a soft top light and, for solid colours, a darker lip below
    /// it (the texture is taller than the button by the lip).
    /// </summary>
    private static void ButtonFace(Raster r, PaintKey k)
    {
        r.FramePixels(1 / k.UnitPx);
        float w = k.W / k.UnitPx, full = k.H / k.UnitPx;
        // A face at 0.6 alpha or less counts as glass and gets no lip, since the dark copy
        // underneath would show through it.
        var solid = k.Tint.A > 0.6f;
        // The lip is 7.5% of the button's height up to 12 units, but only the full height is known
        // here. A button of 100 has a texture of 107.5, and 107.5 x 0.075 / 1.075 gives back 7.5.
        // At 172 both branches give 12, so the size does not jump there. A change to either
        // formula needs the same change in the other, or the face will not match the button's box.
        var lip = solid ? (full >= 172 ? 12 : full * 0.075f / 1.075f) : 0; // inverse of Renderer.LipOf
        var h = full - lip;
        var face = Sd.Box(w / 2, h / 2, w / 2, h / 2, k.Corner);
        if (solid)
        {
            // The whole face is painted darker and lower, then the real face covers all of it but
            // the bottom strip. Shifting the shape keeps the lip's corners parallel to the face's.
            r.Fill(Sd.Shift(face, 0, lip), Shade(k.Tint, 0.72f));
            r.Fill(face, Vertical(0, Lighten(k.Tint, 0.16f), h, k.Tint));
            // Cut to the face so the light follows its rounded corners, and faded to nothing at
            // the cut, 55% of the way down, so no line shows where it ends.
            r.Fill(Sd.Intersect(face, Sd.Rect(0, 0, w, h * 0.55f)), Vertical(0, Rgba.White.WithAlpha(0.22f), h * 0.55f, Rgba.White.WithAlpha(0)));
            r.Fill(Sd.Outline(face, 2), Vertical(0, Rgba.White.WithAlpha(0.35f), h * 0.5f, Rgba.White.WithAlpha(0)));
        }
        else
        {
            r.Fill(face, k.Tint);
            // The sheen is scaled by the tint's own alpha, so a fainter button gets a fainter
            // light: a tint at 0.4 starts with white at 0.18.
            r.Fill(face, Vertical(0, Rgba.White.WithAlpha(k.Tint.A * 0.45f), h, Rgba.White.WithAlpha(0)));
        }
        if (k.Outline > 0) r.Fill(Sd.Outline(face, k.Outline), k.OutlineColor);
    }

    private static void Field(Raster r, PaintKey k)
    {
        r.FramePixels(1 / k.UnitPx);
        float w = k.W / k.UnitPx, h = k.H / k.UnitPx;
        // Without a corner of its own a field is rounded by 24 units, but never by more than half
        // its height: a field 40 units high gets 20 and becomes a pill.
        var corner = k.Corner > 0 ? k.Corner : Math.Min(24, h / 2);
        var box = Sd.Box(w / 2, h / 2, w / 2, h / 2, corner);
        r.Fill(box, k.Tint);
        // A faint inner shadow along the top edge reads as "type here".
        r.Fill(Sd.Intersect(box, Sd.Minus(box, Sd.Shift(box, 0, 5))), Rgba.Black.WithAlpha(0.07f));
        // A field has an edge in any case. Without a positive Outline it is 3 units wide in a pale
        // fixed colour, and the key's OutlineColor is ignored.
        var ow = k.Outline > 0 ? k.Outline : 3;
        r.Fill(Sd.Outline(box, ow), k.Outline > 0 ? k.OutlineColor : Rgba.Hex("#e7e6f3"));
    }

    private static void Gradient(Raster r)
    {
        // The frame equals the pixel size, and the sizes below are fractions of w and h, so the
        // picture suits any aspect ratio.
        r.Frame(r.W, r.H);
        float h = r.H, w = r.W;
        // The brightness falls slowly at first and faster lower down: 1 at the top, 0.825 halfway
        // and 0.4 at the bottom. It stays grey so that a tint multiplied in later gives the hue.
        r.FillRows(y => { var t = y / h; var v = 1f - 0.5f * t * t - 0.1f * t; return new Rgba(v, v, v); });
        // A soft light from the top and a few large, faint circles give the sky some depth.
        r.Fill(Sd.Ellipse(w * 0.5f, -h * 0.05f, w * 0.9f, h * 0.35f), Rgba.White.WithAlpha(0.16f), soft: h * 0.25f);
        // X and Y are fractions of the width and height, R is a fraction of the width only, which
        // keeps the dots round on a picture that is not square, and A is the alpha.
        var dots = new (float X, float Y, float R, float A)[]
        {
            (0.12f, 0.18f, 0.10f, 0.05f), (0.86f, 0.10f, 0.16f, 0.04f), (0.92f, 0.52f, 0.09f, 0.05f),
            (0.06f, 0.66f, 0.14f, 0.035f), (0.62f, 0.86f, 0.20f, 0.03f), (0.30f, 0.42f, 0.05f, 0.05f),
        };
        foreach (var d in dots) r.Fill(Sd.Circle(d.X * w, d.Y * h, d.R * w), Rgba.White.WithAlpha(d.A), soft: w * 0.01f);
    }

    private static void Ring(Raster r, PaintKey k)
    {
        r.Frame(k.W, k.H);
        // The shorter side sets the radius, so the ring stays a circle in an oblong raster, with
        // one pixel to spare.
        var rad = Math.Min(k.W, k.H) / 2f - 1;
        // This frame is in pixels, unlike a panel's, so the outline has to be converted: 4 units
        // at UnitPx 1.5 are 6 pixels. Without an outline the ring is 16% of its radius wide.
        var width = k.Outline > 0 ? k.Outline * k.UnitPx : rad * 0.16f;
        r.Fill(Sd.Outline(Sd.Circle(k.W / 2f, k.H / 2f, rad), width), Rgba.White);
    }

    private static void Shadow(Raster r)
    {
        r.Frame(r.W, r.H);
        float w = r.W, h = r.H;
        // The ellipse stays well inside the picture, 36% and 32% of its sides from the centre, to
        // leave room for the soft edge to fade before the border.
        r.Fill(Sd.Ellipse(w / 2, h / 2, w * 0.36f, h * 0.32f), Rgba.Black.WithAlpha(0.45f), soft: Math.Min(w, h) * 0.3f);
    }

    private static void Spinner(Raster r)
    {
        r.Frame(100, 100);
        // Angles are in degrees and grow clockwise because y points down: the arc starts at the
        // top, at -90, and runs 290 degrees round to 200, which leaves a gap.
        var arc = Sd.Arc(50, 50, 40, -90, 200, 11);
        r.Fill(arc, p =>
        {
            // Turns the angle into degrees clockwise from the top, within 0 to 360. The top gives
            // -90 + 90 + 360 = 360, which wraps to 0, and the arc's far end at 200, which Atan2
            // reports as -160, gives 290.
            var a = (MathF.Atan2(p.Y - 50, p.X - 50) * 180 / MathF.PI + 90 + 360) % 360;
            // The alpha climbs from 0.15 at the start to 1 at the 290 degree end, which gives the
            // spinner its tail.
            return Rgba.White.WithAlpha(0.15f + 0.85f * Math.Clamp(a / 290f, 0, 1));
        });
    }

    // ---- game pieces ---------------------------------------------------------------------------

    /// <summary>A glossy pawn in the tint, with a soft shadow under it.</summary>
    public static void Token(Raster r, Rgba tint) => Token(r, tint, 0, 0);

    /// <summary>A pawn; with a mark, its colour's shape in white with a dark edge on the head and
    /// body, and the token's number in it.</summary>
    public static void Token(Raster r, Rgba tint, int markColour, int number)
    {
        // The pawn's own box (x 9..91 of the 100-unit design), so it fills a token node's width.
        r.Frame(82, 100, 9, 0);
        // The tint's alpha is dropped, so the pawn is opaque even when the node's colour is not.
        var c = tint with { A = 1 };
        var dark = Shade(c, 0.55f);
        // Here and in the other pictures the soft width is multiplied by r.K, which scales the
        // blur with the picture instead of fixing it in pixels.
        r.Fill(Sd.Ellipse(50, 90, 34, 7), Rgba.Black.WithAlpha(0.38f), soft: r.K * 5);
        var baseE = Sd.Ellipse(50, 80, 33, 11);
        var body = Sd.Polygon(new(36, 44), new(64, 44), new(75, 80), new(25, 80));
        var head = Sd.Circle(50, 31, 20);
        var collar = Sd.Ellipse(50, 48, 19, 6);
        // Growing the union gives one edge round the whole silhouette; growing the parts one by
        // one would draw edges across the pawn.
        var pawn = Sd.Union(baseE, body, head, collar);
        // A white rim keeps a token clear on a square or base of its own colour.
        r.Fill(Sd.Grow(pawn, 6.5f), Rgba.White);
        // This edge reaches 3 units out and the white below it 6.5, so 3.5 units of the rim stay
        // visible.
        r.Fill(Sd.Grow(pawn, 3f), dark);
        r.Fill(pawn, Radial(new Vector2(40, 26), 70, Lighten(c, 0.4f), Shade(c, 0.8f)));
        // The base is painted a second time, over the foot of the body, so it reads as a disc with
        // its own shading from side to side.
        r.Fill(baseE, Linear(new Vector2(17, 80), Shade(c, 0.8f), new Vector2(83, 80), Shade(c, 0.62f)));
        r.Fill(Sd.Outline(collar, 2.2f), dark.WithAlpha(0.55f));
        // Gloss: a bright highlight on the head and a soft streak down the body.
        r.Fill(Sd.Ellipse(43, 23, 9, 6), Rgba.White.WithAlpha(0.85f), soft: r.K * 2.5f);
        r.Fill(Sd.Ellipse(41, 62, 4, 11), Rgba.White.WithAlpha(0.35f), soft: r.K * 3);
        // Mark colour 0 is the plain pawn that the short overload asks for; the steps below would
        // otherwise treat it as a diamond, MarkShape's default.
        if (markColour == 0) return;
        // At radius 27 the mark covers head and body together, which is why it goes on after the
        // gloss.
        var mark = MarkShape(markColour, 50, 45, 27);
        r.Fill(Sd.Grow(mark, 3.5f), Ink);
        r.Fill(mark, Rgba.White);
        // The number sits in the shape's widest part (low in a triangle); a seat's token has none.
        if (number > 0) r.Fill(Digit(number, 50, markColour == 2 ? 52 : 45, 17), Ink);
    }

    private static int ShapeOf(string name)
    {
        // Compares against the names Pictures builds instead of taking the string apart, so the
        // format of the name is known in one place only. The result is 1 to 4, or 0 when the name
        // is no shape, and Paint relies on that 0.
        for (var c = 1; c <= 4; c++) if (name == Pictures.Shape(c)) return c;
        return 0;
    }

    /// <summary>A colour's shape, about <paramref name="r"/> from its centre to its edge.</summary>
    public static Sdf MarkShape(int colour, float cx, float cy, float r) => colour switch
    {
        1 => Sd.Circle(cx, cy, r * 0.9f),
        2 => Sd.Polygon(new(cx, cy - r * 1.05f), new(cx + r * 1.1f, cy + r * 0.85f), new(cx - r * 1.1f, cy + r * 0.85f)),
        3 => Sd.Box(cx, cy, r * 0.8f, r * 0.8f, r * 0.08f),
        _ => Sd.Polygon(new(cx, cy - r * 1.08f), new(cx + r * 1.0f, cy), new(cx, cy + r * 1.08f), new(cx - r * 1.0f, cy)),
    };

    /// <summary>A digit 1..4 as strokes, <paramref name="h"/> tall about its centre.</summary>
    public static Sdf Digit(int n, float cx, float cy, float h)
    {
        (float X, float Y)[] pts = n switch
        {
            1 => [(0.25f, 0.22f), (0.55f, 0f), (0.55f, 1f)],
            2 => [(0.1f, 0.25f), (0.3f, 0.03f), (0.62f, 0f), (0.85f, 0.2f), (0.8f, 0.45f), (0.1f, 1f), (0.92f, 1f)],
            3 => [(0.1f, 0f), (0.85f, 0f), (0.42f, 0.42f), (0.75f, 0.5f), (0.9f, 0.72f), (0.7f, 0.98f), (0.32f, 1f), (0.08f, 0.85f)],
            _ => [(0.68f, 1f), (0.68f, 0f), (0.05f, 0.68f), (0.95f, 0.68f)],
        };
        // The points above are fractions of a box 62% as wide as it is high, with y = 0 at the
        // top. Each digit is one unbroken line, even the 4, which goes up its stem, down the slope
        // and back across. A number outside 1 to 3 is drawn as a 4.
        var w = h * 0.62f;
        // Moves the box so that its middle lies on (cx, cy). With h = 17 the width is 10.54, and a
        // point at x = 0 lands 5.27 left of cx.
        var v = pts.Select(p => new Vector2(cx - w / 2 + p.X * w, cy - h / 2 + p.Y * h)).ToArray();
        // The stroke is a fifth of the height, so a digit keeps its weight at any size.
        return Sd.Stroke(h * 0.2f, v);
    }

    /// <summary>A colour's shape by itself: white with a dark edge, tinted when drawn.</summary>
    private static void ShapePicture(Raster r, int colour)
    {
        r.Frame(100, 100);
        // The triangle reaches 42 units above its centre but only 34 below. Setting the centre at
        // 54 makes it span 12 to 88, which leaves equal space above and below.
        var shape = MarkShape(colour, 50, colour == 2 ? 54 : 50, 40);
        // Nearly black, so it stays dark under a multiplied tint while the white inside takes the
        // colour fully.
        r.Fill(Sd.Grow(shape, 5), Rgba.Hex("#14172e"));
        r.Fill(shape, Rgba.White);
    }

    /// <summary>
    /// Face 0 is the die before a roll, 1 to 5 have their own pips, and any other number is drawn
    /// as a six.
    /// </summary>
    public static void Die(Raster r, int face)
    {
        r.Frame(100, 100);
        r.Fill(Sd.Box(51, 54, 42, 42, 17), Rgba.Black.WithAlpha(0.32f), soft: r.K * 6);
        var body = Sd.Box(50, 50, 42, 42, 17);
        r.Fill(Sd.Grow(body, 1.8f), Rgba.Hex("#c9cbe0"));
        r.Fill(body, Linear(new Vector2(20, 10), Rgba.White, new Vector2(85, 95), Rgba.Hex("#e4e6f3")));
        r.Fill(Sd.Box(50, 47, 36, 36, 14), Rgba.White.WithAlpha(0.6f), soft: r.K * 4);
        if (face == 0)
        {
            // No number yet: the die shows a gold star, ready to roll.
            var star = Sd.Star(50, 52, 22, 0.5f);
            r.Fill(Sd.Grow(star, 1.8f), GoldDeep);
            r.Fill(star, Radial(new Vector2(45, 42), 28, GoldLight, Gold));
            return;
        }
        // The pips sit on a grid of three lines, 24 units either side of the centre at 50.
        const float a = 26, m = 50, b = 74;
        (float, float)[] pips = face switch
        {
            1 => [(m, m)],
            2 => [(a, a), (b, b)],
            3 => [(a, a), (m, m), (b, b)],
            4 => [(a, a), (b, a), (a, b), (b, b)],
            5 => [(a, a), (b, a), (m, m), (a, b), (b, b)],
            _ => [(a, a), (b, a), (a, m), (b, m), (a, b), (b, b)],
        };
        // A single pip is red and larger, 11.5 against 8.2, so that the one is not lost on the
        // wide face.
        var pipColor = face == 1 ? Rgba.Hex("#e53950") : Ink;
        var pr = face == 1 ? 11.5f : 8.2f;
        foreach (var (x, y) in pips)
        {
            // A white disc 0.8 lower peeps out under the pip as a thin light rim, which makes the
            // pip look sunk into the die.
            r.Fill(Sd.Circle(x, y + 0.8f, pr), Rgba.White, soft: 1.5f);
            r.Fill(Sd.Circle(x, y, pr), Radial(new Vector2(x - 2, y - 3), pr * 1.6f, Lighten(pipColor, 0.25f), pipColor));
        }
    }

    /// <summary>A white cartoon glove pointing down, outlined, with a gold cuff.</summary>
    private static void Hand(Raster r)
    {
        r.Frame(100, 100);
        var finger = Sd.Line(44, 50, 44, 88, 17);
        var palm = Sd.Box(56, 40, 25, 19, 14);
        var knuckles = Sd.Union(Sd.Circle(58, 58, 8.5f), Sd.Circle(70, 57, 8.5f), Sd.Circle(80, 52, 8f));
        var thumb = Sd.Line(34, 30, 27, 50, 14);
        // The parts are joined so that the shading runs over the glove as one surface. The cuff
        // stays apart because it has its own colour.
        var hand = Sd.Union(finger, palm, knuckles, thumb);
        var cuff = Sd.Box(57, 16, 24, 8, 5);
        // Shadow and outline both use hand and cuff together, so no ink line is drawn between them
        // by this step or the next.
        r.Fill(Sd.Shift(Sd.Grow(Sd.Union(hand, cuff), 3), 3, 4), Rgba.Black.WithAlpha(0.28f), soft: r.K * 4);
        r.Fill(Sd.Grow(Sd.Union(hand, cuff), 3.5f), Ink);
        r.Fill(hand, Linear(new Vector2(28, 24), Rgba.White, new Vector2(82, 92), Rgba.Hex("#d9ddf0")));
        // Creases between the folded fingers and along the thumb.
        r.Fill(Sd.Arc(58, 58, 8.5f, 200, 340, 2.4f), Ink.WithAlpha(0.45f));
        r.Fill(Sd.Arc(70, 57, 8.5f, 200, 340, 2.4f), Ink.WithAlpha(0.45f));
        r.Fill(Sd.Line(37, 36, 35, 46, 2.4f), Ink.WithAlpha(0.35f));
        // Painted after the glove because the two overlap: the cuff reaches down to 24 and the
        // palm begins at 21.
        r.Fill(cuff, Linear(new Vector2(0, 8), Rgba.Hex("#ffd45a"), new Vector2(0, 24), Rgba.Hex("#f0a400")));
        r.Fill(Sd.Line(39, 14, 75, 14, 2.5f), Rgba.White.WithAlpha(0.55f));
        r.Fill(Sd.Ellipse(41, 76, 2.6f, 7), Rgba.White.WithAlpha(0.85f));
    }

    private static void StarPicture(Raster r)
    {
        r.Frame(100, 100);
        var star = Sd.Star(50, 53, 44, 0.5f);
        r.Fill(Sd.Shift(star, 2, 3), Rgba.Black.WithAlpha(0.25f), soft: r.K * 4);
        r.Fill(Sd.Grow(star, 2.5f), GoldDeep);
        r.Fill(star, Radial(new Vector2(42, 38), 55, GoldLight, Gold));
        // A small blurred star, up and to the left of the centre, serves as the highlight and
        // repeats the outline's form.
        r.Fill(Sd.Star(46, 45, 14, 0.5f), Rgba.White.WithAlpha(0.45f), soft: r.K * 3);
    }

    private static void Coin(Raster r)
    {
        r.Frame(100, 100);
        r.Fill(Sd.Circle(51, 53, 44), Rgba.Black.WithAlpha(0.28f), soft: r.K * 5);
        // The rim and the face both begin 5 units from the top, but the rim ends at 95 and the
        // face at 91. The 4 units left over at the bottom make the coin look thick.
        r.Fill(Sd.Circle(50, 50, 45), Rgba.Hex("#c96f00"));
        r.Fill(Sd.Circle(50, 48, 43), Radial(new Vector2(38, 32), 70, Rgba.Hex("#ffe27a"), Rgba.Hex("#f2a100")));
        r.Fill(Sd.Outline(Sd.Circle(50, 48, 33), 3.5f), Rgba.Hex("#d98200"));
        var star = Sd.Star(50, 50, 20, 0.5f);
        r.Fill(Sd.Shift(star, 0, 2), Rgba.Hex("#c96f00"));
        r.Fill(star, Rgba.Hex("#fff3b0"));
        // Between 200 and 250 degrees lies the upper left, the side on which the face's gradient
        // is brightest.
        r.Fill(Sd.Arc(50, 48, 38, 200, 250, 5), Rgba.White.WithAlpha(0.7f));
    }

    private static void Gem(Raster r)
    {
        r.Frame(100, 100);
        // The facets below share these corners. Moving one here moves the outline and its facets
        // together, but the inner points at x 30 and 70 are written out again in each polygon and
        // must be kept equal by hand.
        Vector2 tl = new(26, 24), tr = new(74, 24), l = new(8, 42), rr = new(92, 42), bot = new(50, 92);
        r.Fill(Sd.Shift(Sd.Polygon(tl, tr, rr, bot, l), 2, 3), Rgba.Black.WithAlpha(0.25f), soft: r.K * 4);
        r.Fill(Sd.Grow(Sd.Polygon(tl, tr, rr, bot, l), 2.2f), Rgba.Hex("#0b5f8a"));
        r.Fill(Sd.Polygon(tl, tr, rr, l), Rgba.Hex("#7fe3ff"));
        r.Fill(Sd.Polygon(new(38, 24), new(62, 24), new(70, 42), new(30, 42)), Rgba.Hex("#b8f1ff"));
        // The three lower facets meet at the bottom point and share their edges, so they cover the
        // lower part without gaps, and their different blues show the cut.
        r.Fill(Sd.Polygon(l, new(30, 42), bot), Rgba.Hex("#1aa3d9"));
        r.Fill(Sd.Polygon(new(30, 42), new(70, 42), bot), Rgba.Hex("#3cc4f0"));
        r.Fill(Sd.Polygon(new(70, 42), rr, bot), Rgba.Hex("#0f86c0"));
        r.Fill(Sd.Polygon(new(33, 28), new(42, 28), new(36, 38)), Rgba.White.WithAlpha(0.8f));
    }

    private static void Trophy(Raster r)
    {
        r.Frame(100, 100);
        // The bowl is an ellipse cut off above y = 12, and the rectangle adds a straight lip
        // across its top.
        var cup = Sd.Union(Sd.Intersect(Sd.Ellipse(50, 22, 30, 46), Sd.Rect(10, 12, 90, 100)), Sd.Rect(20, 12, 80, 22, 3));
        // The ellipse would run down to 68; cutting it at 62 gives a flat underside. The stem
        // starts at 60, so the two overlap and leave no slit.
        var cupClip = Sd.Intersect(cup, Sd.Rect(0, 0, 100, 62));
        var handles = Sd.Union(Sd.Arc(20, 32, 11, 90, 270, 6), Sd.Arc(80, 32, 11, -90, 90, 6));
        var stem = Sd.Rect(44, 60, 56, 76, 2);
        var foot = Sd.Rect(28, 76, 72, 90, 4);
        var all = Sd.Union(cupClip, handles, stem, foot);
        r.Fill(Sd.Shift(all, 2, 3), Rgba.Black.WithAlpha(0.25f), soft: r.K * 4);
        r.Fill(Sd.Grow(all, 2.2f), Rgba.Hex("#b86a00"));
        var gold = Linear(new Vector2(20, 0), Rgba.Hex("#ffe68a"), new Vector2(80, 80), Rgba.Hex("#f29c00"));
        r.Fill(all, gold);
        // The foot was already painted gold with the rest, so it takes part in the shared edge and
        // shadow, and is then covered in purple.
        r.Fill(foot, Linear(new Vector2(0, 76), Rgba.Hex("#7a4bd0"), new Vector2(0, 90), Rgba.Hex("#4b2a99")));
        r.Fill(Sd.Star(50, 34, 12, 0.5f), Rgba.White.WithAlpha(0.9f));
        r.Fill(Sd.Ellipse(32, 30, 4, 12), Rgba.White.WithAlpha(0.45f), soft: r.K * 2);
    }

    private static void Crown(Raster r)
    {
        r.Frame(100, 100);
        var crown = Sd.Polygon(new(12, 30), new(32, 50), new(50, 20), new(68, 50), new(88, 30), new(80, 78), new(20, 78));
        r.Fill(Sd.Shift(crown, 2, 3), Rgba.Black.WithAlpha(0.25f), soft: r.K * 4);
        r.Fill(Sd.Grow(crown, 2.5f), Rgba.Hex("#b86a00"));
        r.Fill(crown, Linear(new Vector2(0, 20), Rgba.Hex("#ffe68a"), new Vector2(0, 80), Rgba.Hex("#f29c00")));
        r.Fill(Sd.Rect(20, 66, 80, 78, 2), Rgba.Hex("#e88d00"));
        // Each ball sits 2 units above one of the crown's three points, so both lists have to
        // change together.
        foreach (var (x, y) in new[] { (12f, 28f), (50f, 18f), (88f, 28f) }) r.Fill(Sd.Circle(x, y, 6), Rgba.Hex("#fff1a8"));
        r.Fill(Sd.Circle(50, 58, 6), Rgba.Hex("#ff4d6d"));
        r.Fill(Sd.Circle(30, 64, 4.5f), Rgba.Hex("#3cc4f0"));
        r.Fill(Sd.Circle(70, 64, 4.5f), Rgba.Hex("#2fd18b"));
    }

    /// <summary>The computer badge: a friendly robot head, light so a tint colours it.</summary>
    private static void Robot(Raster r)
    {
        r.Frame(100, 100);
        var head = Sd.Box(50, 56, 32, 27, 12);
        var ears = Sd.Union(Sd.Box(13, 56, 6, 11, 3), Sd.Box(87, 56, 6, 11, 3));
        var antenna = Sd.Union(Sd.Line(50, 28, 50, 14, 5), Sd.Circle(50, 11, 6.5f));
        var all = Sd.Union(head, ears, antenna);
        r.Fill(all, Linear(new Vector2(0, 8), Rgba.White, new Vector2(0, 84), Rgba.Hex("#d7dbe8")));
        // The dark plate goes on before the eyes and the mouth, which would otherwise be hidden
        // under it.
        var face = Sd.Box(50, 57, 24, 17, 9);
        r.Fill(face, Rgba.Hex("#3b4266"));
        r.Fill(Sd.Circle(40, 53, 5.5f), Rgba.Hex("#7ff4ff"));
        r.Fill(Sd.Circle(60, 53, 5.5f), Rgba.Hex("#7ff4ff"));
        r.Fill(Sd.Line(42, 65, 58, 65, 3.5f), Rgba.Hex("#7ff4ff"));
    }

    private static void Badge(Raster r, Rgba color, bool cross)
    {
        r.Frame(100, 100);
        r.Fill(Sd.Circle(51, 53, 44), Rgba.Black.WithAlpha(0.25f), soft: r.K * 5);
        r.Fill(Sd.Circle(50, 50, 44), Radial(new Vector2(38, 34), 70, Lighten(color, 0.25f), Shade(color, 0.85f)));
        // Both marks are 11 units thick to look equally heavy. The tick is one stroke through
        // three points, so its corner is joined; the cross is two lines through the centre.
        var mark = cross
            ? Sd.Union(Sd.Line(34, 34, 66, 66, 11), Sd.Line(66, 34, 34, 66, 11))
            : Sd.Stroke(11, new(29, 51), new(44, 65), new(71, 37));
        r.Fill(mark, Rgba.White);
    }

    private static void Banner(Raster r)
    {
        r.Frame(r.W, r.H);
        // The tails are sized by the height alone, so a wider banner only gets a longer middle and
        // its ends are not stretched.
        float w = r.W, h = r.H, e = h * 0.4f;
        // The last point is the notch, about halfway up the tail's outer side. The tail reaches in
        // to 1.3 e while the middle part starts at e, so 0.3 e is tucked behind it and no gap can
        // open.
        var left = Sd.Polygon(new(0, h * 0.25f), new(e * 1.3f, h * 0.25f), new(e * 1.3f, h), new(0, h), new(e * 0.45f, h * 0.62f));
        var right = Sd.Polygon(new(w, h * 0.25f), new(w - e * 1.3f, h * 0.25f), new(w - e * 1.3f, h), new(w, h), new(w - e * 0.45f, h * 0.62f));
        // A darker grey than the middle, so the tails look folded back; both are plain greys, so a
        // tint can colour them.
        r.Fill(Sd.Union(left, right), new Rgba(0.72f, 0.72f, 0.72f));
        var mid = Sd.Rect(e, 0, w - e, h * 0.8f, h * 0.08f);
        r.Fill(mid, Vertical(0, Rgba.White, h * 0.8f, new Rgba(0.86f, 0.86f, 0.86f)));
        r.Fill(Sd.Rect(e, h * 0.06f, w - e, h * 0.14f), Rgba.White.WithAlpha(0.5f));
    }

    private static readonly Rgba[] Festive =
    [
        Rgba.Hex("#ff5a5f"), Rgba.Hex("#ffc83a"), Rgba.Hex("#2fd18b"), Rgba.Hex("#3cc4f0"), Rgba.Hex("#a66bff"), Rgba.Hex("#ff8ad8"),
    ];

    /// <summary>
    /// C# keeps the sign of the remainder, so one % is not enough for negative numbers: -1 % 6 is
    /// -1, plus 6 is 5, the last colour. A 6 wraps to 0.
    /// </summary>
    public static Rgba FestiveColor(int i) => Festive[((i % Festive.Length) + Festive.Length) % Festive.Length];

    private static void ConfettiPicture(Raster r)
    {
        r.Frame(100, 100);
        // The fixed seed makes the scatter the same each time the picture is painted. The pieces
        // depend on the order of the draws, so another call to rnd inside the loop would move the
        // rest.
        var rnd = new Random(5);
        for (var i = 0; i < 26; i++)
        {
            // Positions stay between 8 and 92 to keep the pieces inside the frame. Half a turn is
            // enough for the angle, since a strip looks the same when turned right round.
            float x = 8 + rnd.NextSingle() * 84, y = 8 + rnd.NextSingle() * 84, a = rnd.NextSingle() * MathF.PI;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 4;
            // Each third piece is a dot, 9 out of 26; the others are strips 8 units long, 4 either
            // side of their middle.
            var shape = i % 3 == 0 ? Sd.Circle(x, y, 2.6f) : Sd.Line(x - d.X, y - d.Y, x + d.X, y + d.Y, 3.4f);
            r.Fill(shape, FestiveColor(i));
        }
    }

    private static void Avatar(Raster r)
    {
        r.Frame(100, 100);
        var disc = Sd.Circle(50, 50, 48);
        r.Fill(disc, Linear(new Vector2(0, 0), Rgba.Hex("#8fd3ff"), new Vector2(0, 100), Rgba.Hex("#4d7cf0")));
        // The shoulders are an ellipse that runs down to 122, past the frame, so the figure is cut
        // to the disc.
        var person = Sd.Intersect(Sd.Union(Sd.Circle(50, 40, 17), Sd.Ellipse(50, 92, 33, 30)), disc);
        r.Fill(person, Linear(new Vector2(0, 20), Rgba.White, new Vector2(0, 100), Rgba.Hex("#dfe8ff")));
        // The ring comes last and covers the edge where the shoulders were cut.
        r.Fill(Sd.Outline(disc, 3.5f), Rgba.White);
    }

    /// <summary>The game's mark: a tilted mini board of the four colours with a die and a pawn on it.</summary>
    private static void Logo(Raster r)
    {
        r.Frame(100, 100);
        var tile = Sd.Box(50, 50, 32, 32, 10);
        // Turns a shape by 45 degrees about the centre by turning each asked point back the other
        // way before the shape is tested; 0.7071 is both the sine and the cosine. The square's top
        // left corner ends up at the top.
        Sdf Turned(Sdf s) => p =>
        {
            var q = p - new Vector2(50, 50);
            const float c = 0.7071f;
            return s(new Vector2(c * q.X + c * q.Y, -c * q.X + c * q.Y) + new Vector2(50, 50));
        };
        // The shift is applied outside the turn, so the shadow falls straight down; inside it, the
        // shadow would slide off along a diagonal.
        r.Fill(Sd.Shift(Turned(tile), 0, 4), Rgba.Black.WithAlpha(0.35f), soft: r.K * 6);
        r.Fill(Turned(Sd.Grow(tile, 3)), Rgba.White);
        var colors = new[] { BoardRed, BoardGreen, BoardYellow, BoardBlue };
        // Listed clockwise from the top left, in step with colors. After the turn red is at the
        // top, green on the right, yellow at the bottom and blue on the left.
        var corners = new[] { (34f, 34f), (66f, 34f), (66f, 66f), (34f, 66f) };
        for (var i = 0; i < 4; i++)
        {
            var (cx, cy) = corners[i];
            // Cutting by the tile keeps the quarter inside its rounded outline. The quarters end
            // at 48.5 and begin again at 51.5, so a white cross 3 units wide stays between them.
            var quad = Sd.Intersect(tile, Sd.Box(cx, cy, 14.5f, 14.5f, 5));
            r.Fill(Turned(quad), Radial(new Vector2(cx - 5, cy - 7), 26, Lighten(colors[i], 0.3f), colors[i]));
            r.Fill(Turned(Sd.Circle(cx, cy, 5)), Rgba.White.WithAlpha(0.9f));
        }
        // A glossy die in the middle.
        var die = Sd.Box(50, 50, 13, 13, 4.5f);
        // The die is not passed through Turned, so it stands upright on the tilted board.
        r.Fill(Sd.Shift(die, 1, 2), Rgba.Black.WithAlpha(0.3f), soft: r.K * 3);
        r.Fill(Sd.Grow(die, 1.2f), Rgba.Hex("#c9cbe0"));
        r.Fill(die, Linear(new Vector2(38, 38), Rgba.White, new Vector2(62, 62), Rgba.Hex("#e4e6f3")));
        foreach (var (x, y) in new[] { (44f, 44f), (56f, 44f), (50f, 50f), (44f, 56f), (56f, 56f) }) r.Fill(Sd.Circle(x, y, 2.2f), Ink);
    }

    // ---- the board -----------------------------------------------------------------------------

    /// <summary>The classic cross-shaped board in board units (see <see cref="BoardGeometry"/>), unrotated.</summary>
    /// <param name="contrast">The high-contrast board: black grid lines twice as thick, deeper seat
    /// colours, black edges on every coloured area and star, for players who see little contrast.</param>
    public static void Board(Raster r, bool contrast = false)
    {
        // One unit is one cell, so a cell's column and row are also the coordinates of its top
        // left corner, and the sizes below are fractions of a cell.
        r.Frame(BoardGeometry.Cells, BoardGeometry.Cells);
        const float n = BoardGeometry.Cells;
        var line = contrast ? Rgba.Hex("#000000") : Rgba.Hex("#c8cbdc");
        var cell = contrast ? Rgba.White : Rgba.Hex("#fdfdff");
        // Neighbouring cells each give up this much, so a grid line is twice as wide: 0.07 of a
        // cell normally and 0.14 in high contrast.
        var inset = contrast ? 0.07f : 0.035f;
        Rgba Colour(int seat) => contrast ? ContrastColor(seat) : SeatColor(seat);
        var frame = Sd.Box(n / 2, n / 2, n / 2 - 0.02f, n / 2 - 0.02f, 0.35f);
        r.Fill(frame, Rgba.Hex("#2a1d6e"));
        // The line colour is laid over the whole board except a thin border. No grid lines are
        // drawn later; they are what the cells leave uncovered.
        r.Fill(Sd.Grow(frame, -0.09f), line);

        // Track and column cells: a white square inset in each cell leaves thin grid lines.
        void Cell((int Col, int Row) c, Rgba color)
        {
            var box = Sd.Rect(c.Col + inset, c.Row + inset, c.Col + 1 - inset, c.Row + 1 - inset, contrast ? 0.02f : 0.08f);
            // The bounds are left, top, right and bottom of the area to fill, so a shape given
            // with bounds has to fit inside them.
            r.Fill(box, color, bounds: (c.Col, c.Row, c.Col + 1, c.Row + 1));
        }
        // The whole track goes down in the plain colour first; the start squares are part of it
        // and are painted over by the seat loop that follows.
        for (var s = 0; s < 52; s++) Cell(BoardGeometry.Common[s], cell);

        foreach (var seat in BoardGeometry.TravelOrder)
        {
            var color = Colour(seat);
            for (var i = 0; i < 5; i++)
            {
                var c = BoardGeometry.HomeColumn(seat, i);
                Cell(c, color);
                var o = new Vector2(c.Col, c.Row);
                // A pale band over the upper part gives the home column some gloss. It is left out
                // in high contrast, where the colours stay flat.
                if (!contrast) r.Fill(Sd.Rect(o.X + 0.1f, o.Y + 0.1f, o.X + 0.9f, o.Y + 0.45f, 0.06f), Rgba.White.WithAlpha(0.16f), bounds: (o.X, o.Y, o.X + 1, o.Y + 1));
            }
            Cell(BoardGeometry.StartCell(seat), color);
            Base(r, seat, color, contrast);
        }

        // Stars on the eight safe squares: white on the coloured start squares, grey on the rest.
        var safe = BoardGeometry.SafeCells();
        // The test on i % 2 below relies on the order of SafeCells: even places are taken as the
        // coloured start squares and odd ones as the plain squares.
        for (var i = 0; i < safe.Length; i++)
        {
            var c = BoardGeometry.CellCenter(safe[i]);
            var star = Sd.Star(c.X, c.Y + 0.03f, 0.36f, 0.48f);
            // One cell round the centre. The star reaches 0.36 and its widest edge adds 0.06, so
            // both fit.
            var bounds = (c.X - 0.5f, c.Y - 0.5f, c.X + 0.5f, c.Y + 0.5f);
            if (contrast)
            {
                // Black stars with a white edge read on white and on coloured squares alike.
                r.Fill(Sd.Grow(star, 0.06f), Rgba.White, bounds: bounds);
                r.Fill(star, Rgba.Black, bounds: bounds);
            }
            else if (i % 2 == 0)
            {
                r.Fill(Sd.Shift(star, 0.02f, 0.04f), Rgba.Black.WithAlpha(0.18f), bounds: bounds);
                r.Fill(star, Rgba.White, bounds: bounds);
            }
            else
            {
                r.Fill(Sd.Grow(star, 0.04f), Rgba.Hex("#9aa0bd"), bounds: bounds);
                r.Fill(star, Rgba.Hex("#e3e6f2"), bounds: bounds);
            }
        }

        // An arrow on the square before each home column, pointing in.
        foreach (var seat in BoardGeometry.TravelOrder)
        {
            // This is the square two before the seat's start, and adding 50 before the remainder
            // avoids a negative index: a start at 13 gives 63 % 52 = 11, and a start at 1 gives
            // 51.
            var before = BoardGeometry.Common[(LudoStart(seat) + 50) % 52];
            var into = BoardGeometry.CellCenter(BoardGeometry.HomeColumn(seat, 0));
            var c = BoardGeometry.CellCenter(before);
            // Taking the direction from the two cell centres lets one drawing serve all four seats
            // without a case for each. The two cells must differ, because a zero vector has no
            // direction.
            var d = Vector2.Normalize(into - c);
            var side = new Vector2(-d.Y, d.X);
            var tip = c + d * 0.3f; var back = c - d * 0.22f;
            // The third point lies ahead of the two back corners, which cuts a notch into the
            // arrow's tail.
            var arrow = Sd.Polygon(tip, back + side * 0.26f, c - d * 0.05f, back - side * 0.26f);
            if (contrast) r.Fill(Sd.Grow(arrow, 0.05f), Rgba.Black, bounds: (c.X - 0.5f, c.Y - 0.5f, c.X + 0.5f, c.Y + 0.5f));
            r.Fill(arrow, Colour(seat), bounds: (c.X - 0.5f, c.Y - 0.5f, c.X + 0.5f, c.Y + 0.5f));
        }

        // The centre home: four triangles, each beside its seat's home column.
        r.Fill(Sd.Rect(6, 6, 9, 9), contrast ? Rgba.Black : Rgba.White, bounds: (6, 6, 9, 9));
        foreach (var seat in BoardGeometry.TravelOrder)
        {
            var (a, b, apex) = BoardGeometry.HomeTriangle(seat);
            // Shrinking each triangle lets the square beneath show as dividing lines; 0.035 on
            // either side matches the normal grid's 0.07.
            var tri = Sd.Grow(Sd.Polygon(a, b, apex), contrast ? -0.06f : -0.035f);
            var color = Colour(seat);
            // The middle of the triangle's first side, from which the colour grows lighter towards
            // the apex at the centre.
            var mid = (a + b) / 2;
            if (contrast) r.Fill(tri, color, bounds: (6, 6, 9, 9));
            else r.Fill(tri, Linear(mid, color, apex, Lighten(color, 0.35f)), bounds: (6, 6, 9, 9));
        }
        // The disc covers the point where the four triangles meet and makes a ground for the gold
        // star.
        r.Fill(Sd.Circle(7.5f, 7.5f, 0.42f), Rgba.White, bounds: (6, 6, 9, 9));
        r.Fill(Sd.Star(7.5f, 7.53f, 0.3f, 0.48f), Gold, bounds: (6, 6, 9, 9));
    }

    /// <summary>
    /// The start square comes from the game's rules, so the arrows follow them;
    /// BoardGeometry.Common has to number the track in the same way.
    /// </summary>
    private static int LudoStart(int seat) => Kavro.Protocol.Rules.LudoRules.StartSquare(seat);

    private static void Base(Raster r, int seat, Rgba color, bool contrast = false)
    {
        var o = BoardGeometry.BaseOrigin(seat);
        const float s = BoardGeometry.BaseSize;
        var bounds = (o.X, o.Y, o.X + s, o.Y + s);
        var outer = Sd.Rect(o.X + 0.06f, o.Y + 0.06f, o.X + s - 0.06f, o.Y + s - 0.06f, 0.3f);
        // Flat in high contrast; otherwise the base shades from a lighter top left to a darker
        // bottom right.
        if (contrast) r.Fill(outer, color, bounds: bounds);
        else r.Fill(outer, Linear(o, Lighten(color, 0.18f), o + new Vector2(s, s), Shade(color, 0.88f)), bounds: bounds);
        var inner = Sd.Rect(o.X + 0.85f, o.Y + 0.85f, o.X + s - 0.85f, o.Y + s - 0.85f, 0.45f);
        if (contrast)
        {
            // A black edge round the base and its white yard, and black-ringed slots.
            r.Fill(Sd.Outline(outer, 0.12f), Rgba.Black, bounds: bounds);
            r.Fill(inner, Rgba.White, bounds: bounds);
            r.Fill(Sd.Outline(inner, 0.1f), Rgba.Black, bounds: bounds);
            for (var t = 1; t <= 4; t++)
            {
                var c = BoardGeometry.BaseSlot(seat, t - 1);
                // A black disc under a smaller coloured one leaves a ring 0.12 of a cell wide.
                r.Fill(Sd.Circle(c.X, c.Y, 0.62f), Rgba.Black, bounds: bounds);
                r.Fill(Sd.Circle(c.X, c.Y, 0.5f), color, bounds: bounds);
            }
            return;
        }
        // The yard's shadow must go down before the yard itself, so that only the part sticking
        // out to the right and below remains.
        r.Fill(Sd.Shift(inner, 0.04f, 0.08f), Rgba.Black.WithAlpha(0.2f), soft: r.K * 0.12f, bounds: bounds);
        r.Fill(inner, Rgba.White, bounds: bounds);
        for (var t = 1; t <= 4; t++)
        {
            var c = BoardGeometry.BaseSlot(seat, t - 1);
            // Three discs make a hollow: a dark ring, then a mid tone set 0.05 low, then a pale
            // floor set 0.03 high. At the bottom the mid tone reaches 0.57 from the centre and the
            // floor 0.47, which leaves a crescent of 0.10.
            r.Fill(Sd.Circle(c.X, c.Y, 0.64f), Shade(color, 0.85f), bounds: bounds);
            r.Fill(Sd.Circle(c.X, c.Y + 0.05f, 0.52f), Lighten(color, 0.55f), bounds: bounds);
            r.Fill(Sd.Circle(c.X, c.Y - 0.03f, 0.5f), Lighten(color, 0.72f), bounds: bounds);
        }
    }

    // ---- emoji ---------------------------------------------------------------------------------

    private enum Eyes { Dots, Happy, Wink, Hearts, Stars, Closed, Wide, Cool, Angry, Sad, Dizzy, Side }
    /// <summary>
    /// Open, Grin, Laugh, Tongue and Teeth share one branch in Emoji, which starts from a filled
    /// opening. The switch there has no default, so a new member without a case would draw no
    /// mouth.
    /// </summary>
    private enum Mouth { Smile, Grin, Open, Frown, O, Flat, Tongue, Laugh, Teeth, Kiss, Wavy, Smirk }

    /// <summary>
    /// The row's place is its number: emoji n is row n - 1, so inserting or moving a row changes
    /// the picture behind each name after it.
    /// </summary>
    private static readonly (Eyes Eyes, Mouth Mouth, string Face, bool Blush, bool Tear, bool Sweat)[] EmojiTable =
    [
        (Eyes.Dots, Mouth.Smile, "#ffd23f", false, false, false),   // 1 smile
        (Eyes.Happy, Mouth.Grin, "#ffd23f", true, false, false),    // 2 beaming
        (Eyes.Happy, Mouth.Laugh, "#ffd23f", false, true, false),   // 3 tears of joy
        (Eyes.Wink, Mouth.Tongue, "#ffd23f", false, false, false),  // 4 winking tongue
        (Eyes.Hearts, Mouth.Smile, "#ffd23f", false, false, false), // 5 heart eyes
        (Eyes.Stars, Mouth.Open, "#ffd23f", false, false, false),   // 6 star struck
        (Eyes.Cool, Mouth.Smirk, "#ffd23f", false, false, false),   // 7 cool
        (Eyes.Dots, Mouth.Kiss, "#ffd23f", true, false, false),     // 8 kiss
        (Eyes.Wide, Mouth.O, "#ffd23f", false, false, false),       // 9 surprised
        (Eyes.Sad, Mouth.Frown, "#ffd23f", false, true, false),     // 10 crying
        (Eyes.Angry, Mouth.Frown, "#ff7a4a", false, false, false),  // 11 angry
        (Eyes.Closed, Mouth.Flat, "#ffd23f", false, false, false),  // 12 unamused
        (Eyes.Side, Mouth.Smirk, "#ffd23f", false, false, false),   // 13 smirk
        (Eyes.Happy, Mouth.Smile, "#ffd23f", true, false, false),   // 14 blushing
        (Eyes.Dizzy, Mouth.O, "#ffd23f", false, false, false),      // 15 dizzy
        (Eyes.Dots, Mouth.Teeth, "#ffd23f", false, false, true),    // 16 grimace
        (Eyes.Closed, Mouth.Wavy, "#a8e063", false, false, false),  // 17 queasy
        (Eyes.Wide, Mouth.Open, "#9fd8ff", false, false, true),     // 18 fearful
        (Eyes.Happy, Mouth.Grin, "#ffd23f", false, false, true),    // 19 grinning sweat
        (Eyes.Dots, Mouth.Flat, "#ffd23f", false, false, false),    // 20 neutral
        (Eyes.Sad, Mouth.Wavy, "#ffd23f", false, false, false),     // 21 worried
        (Eyes.Angry, Mouth.Teeth, "#ff5a4a", false, false, false),  // 22 furious
        (Eyes.Wink, Mouth.Smile, "#ffd23f", true, false, false),    // 23 wink
        (Eyes.Closed, Mouth.Laugh, "#ffd23f", false, false, false), // 24 laughing
    ];

    private static void Emoji(Raster r, int n)
    {
        r.Frame(100, 100);
        // The clamp keeps the index inside the table: 0 paints the first face and 30 the last.
        var (eyes, mouth, faceHex, blush, tear, sweat) = EmojiTable[Math.Clamp(n, 1, 24) - 1];
        var face = Rgba.Hex(faceHex);
        var line = Rgba.Hex("#5b3a1a");
        r.Fill(Sd.Circle(51, 53, 45), Rgba.Black.WithAlpha(0.25f), soft: r.K * 4);
        // A darker disc slightly larger than the face shows round it as a rim, a little wider
        // below because the face sits one unit higher.
        r.Fill(Sd.Circle(50, 50, 46), Shade(face, 0.78f));
        r.Fill(Sd.Circle(50, 49, 44.5f), Radial(new Vector2(38, 30), 75, Lighten(face, 0.45f), Shade(face, 0.95f)));
        if (blush)
        {
            r.Fill(Sd.Ellipse(25, 62, 9, 5.5f), Rgba.Hex("#ff6f91").WithAlpha(0.55f), soft: r.K * 3);
            r.Fill(Sd.Ellipse(75, 62, 9, 5.5f), Rgba.Hex("#ff6f91").WithAlpha(0.55f), soft: r.K * 3);
        }
        // The eyes are at x 34 and 66. Offsets multiplied by side are mirrored; those without it,
        // such as the sideways pupils, point the same way in both eyes.
        foreach (var side in new[] { -1, 1 })
        {
            float ex = 50 + side * 16, ey = 40;
            switch (eyes)
            {
                case Eyes.Dots: r.Fill(Sd.Ellipse(ex, ey, 5, 7), line); break;
                case Eyes.Wide:
                    r.Fill(Sd.Circle(ex, ey, 9), Rgba.White); r.Fill(Sd.Outline(Sd.Circle(ex, ey, 9), 2), line);
                    r.Fill(Sd.Circle(ex, ey + 1, 4.5f), line); break;
                // With y pointing down, 200 to 340 degrees runs over the top of the circle, so the
                // closed eye curves upwards.
                case Eyes.Happy: r.Fill(Sd.Arc(ex, ey + 4, 8, 200, 340, 4.5f), line); break;
                case Eyes.Closed: r.Fill(Sd.Line(ex - 8, ey + 2, ex + 8, ey + 2, 4.5f), line); break;
                case Eyes.Wink:
                    // Only the left eye stays open; the right one gets the same arc as a happy
                    // eye.
                    if (side < 0) r.Fill(Sd.Ellipse(ex, ey, 5, 7), line);
                    else r.Fill(Sd.Arc(ex, ey + 4, 8, 200, 340, 4.5f), line);
                    break;
                case Eyes.Hearts:
                    var heart = Sd.Union(Sd.Circle(ex - 4, ey - 2, 5.2f), Sd.Circle(ex + 4, ey - 2, 5.2f),
                        Sd.Polygon(new(ex - 9, ey), new(ex + 9, ey), new(ex, ey + 10)));
                    r.Fill(heart, Rgba.Hex("#ff3b5c")); break;
                case Eyes.Stars: r.Fill(Sd.Star(ex, ey, 10, 0.45f), Rgba.Hex("#ffffff")); r.Fill(Sd.Outline(Sd.Star(ex, ey, 10, 0.45f), 1.8f), Rgba.Hex("#ff9f1a")); break;
                // Nothing is drawn per eye, because the glasses are one shape across both and
                // follow after the loop.
                case Eyes.Cool: break;
                case Eyes.Angry:
                    r.Fill(Sd.Ellipse(ex, ey + 3, 4.5f, 5.5f), line);
                    r.Fill(Sd.Line(ex - 9 * side, ey - 10, ex + 9 * side, ey - 5, 4.5f), line); break;
                case Eyes.Sad:
                    r.Fill(Sd.Ellipse(ex, ey + 2, 4.5f, 6), line);
                    r.Fill(Sd.Line(ex - 9 * side, ey - 6, ex + 7 * side, ey - 11, 4), line); break;
                case Eyes.Dizzy:
                    r.Fill(Sd.Union(Sd.Line(ex - 6, ey - 6, ex + 6, ey + 6, 4), Sd.Line(ex + 6, ey - 6, ex - 6, ey + 6, 4)), line); break;
                case Eyes.Side:
                    r.Fill(Sd.Rect(ex - 8, ey - 1, ex + 8, ey + 6, 3), Rgba.White); r.Fill(Sd.Circle(ex + 4, ey + 2.5f, 3.5f), line); break;
            }
        }
        if (eyes == Eyes.Cool)
        {
            var glasses = Sd.Union(Sd.Rect(24, 32, 46, 48, 6), Sd.Rect(54, 32, 76, 48, 6), Sd.Line(40, 36, 60, 36, 3.5f), Sd.Line(12, 36, 26, 36, 3), Sd.Line(74, 36, 88, 36, 3));
            r.Fill(glasses, Rgba.Hex("#1f2340"));
            r.Fill(Sd.Line(28, 37, 34, 37, 2.5f), Rgba.White.WithAlpha(0.6f));
            r.Fill(Sd.Line(58, 37, 64, 37, 2.5f), Rgba.White.WithAlpha(0.6f));
        }
        var mouthColor = Rgba.Hex("#7a2e1f");
        switch (mouth)
        {
            // Angles from 25 to 155 pass through the bottom of the circle, so this curves up at
            // the ends, lowest at 52 + 20 = 72. The frown uses 215 to 325, over the top of a
            // circle centred below the mouth, highest at 82 - 16 = 66.
            case Mouth.Smile: r.Fill(Sd.Arc(50, 52, 20, 25, 155, 4.5f), line); break;
            case Mouth.Smirk: r.Fill(Sd.Arc(58, 56, 14, 20, 120, 4.5f), line); break;
            case Mouth.Frown: r.Fill(Sd.Arc(50, 82, 16, 215, 325, 4.5f), line); break;
            case Mouth.Flat: r.Fill(Sd.Line(36, 70, 64, 70, 4.5f), line); break;
            case Mouth.O: r.Fill(Sd.Ellipse(50, 70, 8, 10), mouthColor); break;
            case Mouth.Kiss:
                r.Fill(Sd.Arc(48, 64, 5, -90, 90, 4), line); r.Fill(Sd.Arc(48, 74, 5, -90, 90, 4), line);
                r.Fill(Sd.Union(Sd.Circle(70, 66, 3.5f), Sd.Circle(76, 66, 3.5f), Sd.Polygon(new(66.5f, 67), new(79.5f, 67), new(73, 74))), Rgba.Hex("#ff3b5c"));
                break;
            case Mouth.Wavy: r.Fill(Sd.Stroke(4.5f, new(34, 72), new(42, 67), new(50, 72), new(58, 67), new(66, 72)), line); break;
            case Mouth.Open or Mouth.Grin or Mouth.Laugh or Mouth.Tongue or Mouth.Teeth:
            {
                // Grin, Laugh and Tongue use a disc cut off above y = 58, which gives a flat upper
                // lip and a round bottom at 79. What follows is cut to this shape, so teeth cannot
                // spill out of the mouth.
                var open = mouth switch
                {
                    Mouth.Open => Sd.Ellipse(50, 70, 12, 10),
                    Mouth.Teeth => Sd.Rect(30, 60, 70, 78, 8),
                    _ => Sd.Intersect(Sd.Circle(50, 55, 24), Sd.Rect(20, 58, 80, 90)),
                };
                r.Fill(open, mouthColor);
                if (mouth is Mouth.Grin or Mouth.Laugh or Mouth.Teeth)
                    r.Fill(Sd.Intersect(open, Sd.Rect(20, 50, 80, mouth == Mouth.Teeth ? 69 : 66)), Rgba.White);
                // The upper row ends at 69 and the lower begins there, so the opening is white all
                // over and needs the line between them in the mouth's colour to show two rows.
                if (mouth == Mouth.Teeth)
                {
                    r.Fill(Sd.Intersect(open, Sd.Rect(20, 69, 80, 90)), Rgba.White);
                    r.Fill(Sd.Intersect(open, Sd.Line(20, 69, 80, 69, 2)), mouthColor);
                }
                // This tongue is cut to the mouth and stays inside. The one in the next step is
                // not cut and reaches down to 90, so it hangs out over the lip at 79.
                if (mouth is Mouth.Laugh or Mouth.Tongue) r.Fill(Sd.Intersect(open, Sd.Ellipse(50, 80, 11, 8)), Rgba.Hex("#ff6f7d"));
                if (mouth == Mouth.Tongue) r.Fill(Sd.Ellipse(50, 80, 9, 10), Rgba.Hex("#ff6f7d"));
                break;
            }
        }
        if (tear)
        {
            foreach (var side in new[] { -1, 1 })
            {
                // A drop is a disc with a triangle on top, its point upwards; one hangs 30 units
                // to each side of the centre, beside the cheeks.
                var drop = Sd.Union(Sd.Circle(50 + side * 30, 58, 6), Sd.Polygon(new(50 + side * 30 - 5.5f, 56), new(50 + side * 30 + 5.5f, 56), new(50 + side * 30, 45)));
                r.Fill(drop, Rgba.Hex("#5ec8ff"));
            }
        }
        if (sweat)
        {
            // The same form as a tear, but a single one on the right of the forehead.
            var drop = Sd.Union(Sd.Circle(80, 30, 6), Sd.Polygon(new(74.5f, 28), new(85.5f, 28), new(80, 16)));
            r.Fill(drop, Rgba.Hex("#5ec8ff"));
        }
        // The shine goes on last, over whatever the face has been given.
        r.Fill(Sd.Ellipse(36, 20, 10, 5), Rgba.White.WithAlpha(0.45f), soft: r.K * 3);
    }
}
