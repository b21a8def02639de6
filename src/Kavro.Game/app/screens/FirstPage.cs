/*
 * Builds the entry screen: logo and titles above a card with three offline games. GameApp.Register
 * finds Build by its attribute and registers it under "first_page", the name GameApp.Create opens
 * when the options give no other. The attached button component supplies the tap handlers, so it
 * is created before the rows, which Offline lays out alike.
 */
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Shell.Screens;

/// <summary>The entry page: the logo and the ways to play without an account.</summary>
public static class FirstPage
{
    public const float ButtonsTop = 1040;
    /// <summary>
    /// Distance between row centres. Rows are 160 high, so 30 stays free between them; the centres
    /// fall at 240, 430 and 620, and the last row ends at 700 within the card's 740.
    /// </summary>
    public const float ButtonGap = 190;

    [Screen("first_page")]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        s.Attach(new player_status());
        var setUp = s.Attach(new button());

        var logo = s.Add(new Animator("logo_anim", Kit.W / 2, 400, 460, 460));
        // Placed by its centre inside the animator, so 230 is the middle of the 460 box.
        logo.Add(new Picture("logo", Pictures.Logo, 230, 230, 460, 460));
        logo.Loop("pulse", 2.4f);
        Kit.Text(s.Root, "brand", "Kavro Ludo", Kit.W / 2, 720, 900, 120, Theme.TitleSize + 16, bold: true).Shadow = true;
        Kit.Text(s.Root, "tagline", "Roll the die. Race your tokens home.", Kit.W / 2, 810, 900, 70, Theme.BodySize, Theme.TextMuted);

        var play = Kit.Card(s.Root, "play_card", Kit.W / 2, 1230, 920, 740, Rgba.White.WithAlpha(0.10f));
        play.Outline = 3;
        play.OutlineColor = Rgba.White.WithAlpha(0.18f);
        Kit.Text(play, "play_title", "Play now", 460, 90, 800, 70, Theme.HeadingSize - 6, bold: true);

        Offline(play, "vspc", "You vs Computer", "4 players", 240, Pictures.IconPeople, setUp.vspc, primary: true);
        Offline(play, "vspc2", "You vs Computer", "2 players", 240 + ButtonGap, Pictures.Robot, setUp.vspc2, primary: true);
        Offline(play, "vsplayer", "Pass and play", "4 friends, one screen", 240 + 2 * ButtonGap, Pictures.IconPeople, setUp.vsplayer, primary: false);

        Kit.Text(s.Root, "footer", "Fair dice for every seat, every roll.", Kit.W / 2, 1800, 900, 60, Theme.SmallSize, Theme.TextMuted);
    }

    private static void Offline(Node card, string name, string title, string caption, float y, string icon, Action tap, bool primary)
    {
        // The button's own text is left empty because the title and caption are added as separate
        // labels below.
        var b = primary
            ? Kit.Primary(card, name, "", 460, y, tap, 800, 160)
            : Kit.Secondary(card, name, "", 460, y, tap, 800, 160);
        b.Operation = "button." + name;
        // One ink for the icon and both labels, chosen to match the button kind; the caption only
        // lowers its alpha.
        var ink = primary ? Theme.PrimaryText : Theme.SecondaryText;
        b.Add(new Picture(name + "_icon", icon, 90, 80, 86, 86) { Tint = ink });
        b.Add(new Label(name + "_title", title, 430, 62, 560, 64) { FontSize = Theme.ButtonTextSize, Bold = true, Color = ink, Align = Align.Left });
        b.Add(new Label(name + "_caption", caption, 430, 116, 560, 44) { FontSize = Theme.SmallSize, Color = ink.WithAlpha(0.75f), Align = Align.Left });
    }
}
