/*
 * Holds the colours and sizes that Kit and the screens read when they build their nodes. Colours
 * are static readonly because they are computed by calls; sizes are const, which lets Kit use them
 * as default parameter values. Sizes are in the canvas units of Kit.
 */
using Kavro.Engine;

namespace Kavro.Game.Ui;

/// <summary>The one place the game's look is decided: colours, sizes and type.</summary>
public static class Theme
{
    // Backgrounds: a deep, friendly violet-blue night sky behind bright cards.
    public static readonly Rgba Sky = Rgba.Hex("#3a2a8c");
    public static readonly Rgba SkyDeep = Rgba.Hex("#1d1450");
    public static readonly Rgba HeaderBar = Rgba.Hex("#2a1d6e");

    public static readonly Rgba Primary = Rgba.Hex("#ffb21e");      // warm gold
    public static readonly Rgba PrimaryText = Rgba.Hex("#3b2300");
    /// <summary>
    /// Mostly transparent, so the background shows through. On a white card it would vanish, which
    /// is why Kit.CardSecondary swaps in CardButton.
    /// </summary>
    public static readonly Rgba Secondary = Rgba.Hex("#ffffff").WithAlpha(0.16f);
    public static readonly Rgba SecondaryText = Rgba.White;
    public static readonly Rgba Accent = Rgba.Hex("#2fd18b");       // success green
    public static readonly Rgba Danger = Rgba.Hex("#ff5a5f");
    public static readonly Rgba Disabled = Rgba.Hex("#9a96b8");

    public static readonly Rgba Card = Rgba.Hex("#ffffff");
    public static readonly Rgba CardText = Rgba.Hex("#1f2340");
    public static readonly Rgba CardMuted = Rgba.Hex("#6b6f8e");
    public static readonly Rgba CardLine = Rgba.Hex("#e7e6f3");
    public static readonly Rgba CardButton = Rgba.Hex("#efeefa");
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba TextMuted = Rgba.Hex("#c9c3f0");
    /// <summary>
    /// Backdrop of modals and pop-ups; Kit.Spinner keeps the black but lowers the alpha to 0.35.
    /// </summary>
    public static readonly Rgba Dim = Rgba.Black.WithAlpha(0.55f);

    // Seat colours as the board tints them.
    public static readonly Rgba Blue = Rgba.Bytes(47, 155, 207);
    public static readonly Rgba Red = Rgba.Bytes(252, 71, 71);
    public static readonly Rgba Yellow = Rgba.Bytes(255, 222, 67);
    public static readonly Rgba Green = Rgba.Bytes(0, 255, 0);

    public const float Corner = 36;
    public const float ButtonHeight = 150;
    public const float ButtonWidth = 760;
    /// <summary>
    /// Kit.LabeledField centres its caption 130 / 2 + 30 = 95 above the field's centre, so a new
    /// height moves captions too.
    /// </summary>
    public const float FieldHeight = 130;
    public const float FieldWidth = 860;
    public const float HeaderHeight = 180;

    public const float TitleSize = 72;
    public const float HeadingSize = 56;
    public const float BodySize = 42;
    public const float SmallSize = 34;
    public const float ButtonTextSize = 48;
}
