/*
 * Builds an icon as one combined shape on a 100-unit grid and fills it once in white. Paint sets
 * the frame, picks the shape by name, and uses a plain rounded square for a name the switch
 * doesn't list. Shapes are put together by three operations: Union adds parts, Minus cuts holes
 * and Intersect clips. Speaker and Gear build the two outlines that are kept out of the switch,
 * and Speaker serves both the sound and the mute icon.
 */
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop.Painting;

/// <summary>The line icons, painted white on a 100 x 100 design grid and tinted when drawn.</summary>
public static class Icons
{
    /// <summary>
    /// Many strokes are set relative to this, such as S + 2 for 11 and S - 1 for 8, so a change
    /// here moves them together. Widths written as plain numbers, like the gift's bow, stay as they
    /// are.
    /// </summary>
    private const float S = 9; // stroke width

    public static void Paint(Raster r, string name)
    {
        r.Frame(100, 100);
        var w = Rgba.White;
        // Details such as the chat dots or the keyhole are subtracted, since white painted on
        // white would not show. Clipping makes half shapes: the user's shoulders are an ellipse
        // centred at y 86 and cut off at 86, which leaves its upper half.
        Sdf shape = name switch
        {
            Pictures.IconBack => Sd.Union(Sd.Stroke(S + 2, new(52, 22), new(24, 50), new(52, 78)), Sd.Line(26, 50, 80, 50, S + 2)),
            Pictures.IconClose => Sd.Union(Sd.Line(26, 26, 74, 74, S + 2), Sd.Line(74, 26, 26, 74, S + 2)),
            Pictures.IconMenu => Sd.Union(Sd.Line(20, 28, 80, 28, S + 1), Sd.Line(20, 50, 80, 50, S + 1), Sd.Line(20, 72, 80, 72, S + 1)),
            Pictures.IconSound => Sd.Union(Speaker(), Sd.Arc(48, 50, 18, -45, 45, S - 1), Sd.Arc(48, 50, 32, -45, 45, S - 1)),
            Pictures.IconMute => Sd.Union(Speaker(), Sd.Line(64, 38, 86, 62, S - 1), Sd.Line(86, 38, 64, 62, S - 1)),
            Pictures.IconMusic => Sd.Union(Sd.Ellipse(32, 74, 12, 9), Sd.Ellipse(72, 66, 12, 9),
                Sd.Line(41, 74, 41, 24, S - 1), Sd.Line(81, 66, 81, 16, S - 1), Sd.Polygon(new(37, 20), new(85, 10), new(85, 26), new(37, 36))),
            Pictures.IconSettings => Gear(),
            Pictures.IconExit => Sd.Union(Sd.Stroke(S, new(54, 22), new(24, 22), new(24, 78), new(54, 78)),
                Sd.Line(42, 50, 84, 50, S), Sd.Stroke(S, new(70, 34), new(86, 50), new(70, 66))),
            Pictures.IconChat => Sd.Minus(Sd.Union(Sd.Box(50, 44, 36, 26, 14), Sd.Polygon(new(26, 62), new(44, 66), new(22, 86))),
                Sd.Union(Sd.Circle(34, 44, 5), Sd.Circle(50, 44, 5), Sd.Circle(66, 44, 5))),
            Pictures.IconShare => Sd.Union(Sd.Circle(72, 24, 11), Sd.Circle(28, 50, 11), Sd.Circle(72, 76, 11),
                Sd.Line(28, 50, 72, 24, S - 2), Sd.Line(28, 50, 72, 76, S - 2)),
            Pictures.IconUser => Sd.Union(Sd.Circle(50, 32, 16), Sd.Intersect(Sd.Ellipse(50, 86, 32, 30), Sd.Rect(0, 0, 100, 86))),
            Pictures.IconWallet => Sd.Minus(Sd.Union(Sd.Box(48, 56, 34, 26, 8), Sd.Polygon(new(22, 30), new(66, 14), new(72, 30))),
                Sd.Union(Sd.Box(74, 56, 12, 9, 4))),
            Pictures.IconHistory => Sd.Union(Sd.Arc(52, 50, 30, 200, 160, S), Sd.Polygon(new(12, 44), new(32, 44), new(22, 60)),
                Sd.Stroke(S, new(52, 32), new(52, 52), new(66, 60))),
            Pictures.IconBell => Sd.Union(Sd.Intersect(Sd.Circle(50, 44, 25), Sd.Rect(0, 0, 100, 44)), Sd.Rect(25, 42, 75, 68),
                Sd.Rect(16, 64, 84, 74, 5), Sd.Circle(50, 82, 8), Sd.Circle(50, 17, 5.5f)),
            Pictures.IconHelp => Sd.Union(Sd.Outline(Sd.Circle(50, 50, 40), S - 1), Sd.Arc(50, 40, 12, 180, 90, S - 1),
                Sd.Line(50, 52, 50, 58, S - 1), Sd.Circle(50, 72, 5.5f)),
            Pictures.IconInfo => Sd.Minus(Sd.Circle(50, 50, 42), Sd.Union(Sd.Circle(50, 29, 6.5f), Sd.Box(50, 60, 6, 18, 3))),
            Pictures.IconGift => Sd.Minus(Sd.Union(Sd.Rect(18, 38, 82, 54, 4), Sd.Rect(24, 54, 76, 86, 4),
                Sd.Arc(40, 30, 10, 100, 20, 7), Sd.Arc(60, 30, 10, 160, 80, 7)), Sd.Union(Sd.Rect(46, 36, 54, 90), Sd.Rect(10, 54, 90, 58))),
            Pictures.IconLock => Sd.Union(Sd.Minus(Sd.Box(50, 62, 28, 24, 7), Sd.Union(Sd.Circle(50, 58, 6), Sd.Rect(47, 58, 53, 72, 2))),
                Sd.Intersect(Sd.Outline(Sd.Circle(50, 38, 20), S), Sd.Rect(0, 0, 100, 42)), Sd.Rect(26, 36, 35, 46), Sd.Rect(65, 36, 74, 46)),
            Pictures.IconPhone => Sd.Minus(Sd.Box(50, 50, 22, 38, 8), Sd.Union(Sd.Rect(34, 20, 66, 74, 2), Sd.Circle(50, 81, 4))),
            Pictures.IconMail => Sd.Union(Sd.Outline(Sd.Box(50, 50, 36, 26, 6), S - 1), Sd.Stroke(S - 1, new(18, 30), new(50, 54), new(82, 30))),
            Pictures.IconPeople => Sd.Union(Sd.Circle(36, 36, 13), Sd.Intersect(Sd.Ellipse(36, 82, 25, 26), Sd.Rect(0, 0, 100, 82)),
                Sd.Circle(68, 32, 11), Sd.Intersect(Sd.Ellipse(70, 74, 21, 22), Sd.Rect(0, 0, 100, 74))),
            _ => Sd.Box(50, 50, 40, 40, 10),
        };
        r.Fill(shape, w);
    }

    /// <summary>
    /// The block runs from x 14 to 30 and the cone widens to x 50. The mute cross starts at x 64,
    /// clear of it.
    /// </summary>
    private static Sdf Speaker() => Sd.Polygon(new(14, 38), new(30, 38), new(50, 20), new(50, 80), new(30, 62), new(14, 62));

    private static Sdf Gear()
    {
        var teeth = new Sdf[8];
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth stand 45 degrees apart. For i = 1 the direction is about (0.71, 0.71),
            // so the tooth runs from about (69.8, 69.8) to (78.3, 78.3).
            var a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The inner end at radius 28 lies inside the disc of radius 31, so no gap opens
            // between tooth and disc.
            teeth[i] = Sd.Line(50 + d.X * 28, 50 + d.Y * 28, 50 + d.X * 40, 50 + d.Y * 40, 14);
        }
        // The hole is cut after the disc and teeth are joined; cut from the teeth alone, it would
        // be filled again by the disc.
        return Sd.Minus(Sd.Union(Sd.Union(teeth), Sd.Circle(50, 50, 31)), Sd.Circle(50, 50, 12));
    }
}
