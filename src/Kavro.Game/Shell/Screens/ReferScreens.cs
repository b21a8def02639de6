/*
 * Builds the refer and earn screen, which two components share: ReferAndEarn fills in the code and
 * handles navigation, while ShareInvitation sends the invitation and owns the popup. Both are
 * attached before the controls that call their methods.
 */
using Kavro.Engine;

namespace Kavro.Game.Shell.Screens;

public static class ReferScreens
{
    [Screen(ScreenNames.ReferAndEarn)]
    public static void ReferAndEarn(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new ReferAndEarn());
        var sh = s.Attach(new ShareInvitation());
        Kit.Header(s, "Refer & Earn", c.Back);
        s.Add(new Picture("gift", Pictures.IconGift, Kit.W / 2, 470, 280, 280) { Tint = Theme.Primary });
        Kit.Text(s.Root, "headline", "Invite friends, earn rewards", Kit.W / 2, 700, 980, 90, Theme.HeadingSize, bold: true);
        Kit.Paragraph(s.Root, "explain", "Share your code. When a friend registers and enters it, you both get a reward once the referral is successful.", Kit.W / 2, 840, 900, 160, Theme.BodySize - 4, Theme.TextMuted, Align.Center);
        var card = Kit.Card(s.Root, "code_card", Kit.W / 2, 1120, 920, 260);
        Kit.Text(card, "code_caption", "Your referral code", 460, 70, 800, 50, Theme.SmallSize, Theme.CardMuted, bold: true);
        // Left empty here; ReferAndEarn finds the label by the name code and writes the player's
        // code into it at start. Renaming the node breaks that link.
        var code = Kit.Text(card, "code", "", 460, 160, 800, 100, Theme.TitleSize - 8, Theme.Sky, bold: true);
        code.Bold = true;
        Kit.Primary(s.Root, "ShareText", "Share invitation", Kit.W / 2, 1400, sh.ShareText).Icon = Pictures.IconShare;
        Kit.Secondary(s.Root, "reffer_his", "Referral history", Kit.W / 2, 1590, c.ReferHistory).Icon = Pictures.IconHistory;
        var popup = Kit.Popup(s, closeName: "cross_pop");
        // The popup only carries the message that sharing gives back, so closing it stays on this
        // screen.
        popup.Close.OnTap = sh.CrossPopUp;
    }
}
