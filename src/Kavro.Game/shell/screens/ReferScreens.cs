/*
 * Builds the refer-and-earn screen and runs its two components. ReferAndEarn attaches reffer,
 * which shows the player's code and leads to the history or back, and share, which composes the
 * invitation and hands it to the platform's IShare. Both read reffer_id from the shared
 * player_data. Text returned by IShare appears in the pop-up, and a new share must wait until the
 * app has focus.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Shell.Screens;

/// <summary>Refer & earn: the player's own code and the invitation.</summary>
public sealed class reffer : Component
{
    private player_data player_data => App.Get<player_data>();
    public Label code = null!;
    public override void Start() => code.Text = player_data.reffer_id;
    public void reffer_his() => SwitchTo(ScreenNames.referhistory);
    public void back() => SwitchTo(ScreenNames.prize_open);
}

/// <summary>Shares the invitation; on the desktop the text goes to the clipboard and the player is told.</summary>
public sealed class share : Component
{
    private player_data player_data => App.Get<player_data>();
    public const string Subject = "Play Kavro Ludo Game and earn 1000 - 5000 rupees daily";
    public const string ChooserTitle = "Share your high score";
    /// <summary>
    /// Starts true, so when sharing never takes the focus away, the wait in Share ends without
    /// needing an OnFocus call.
    /// </summary>
    public bool isFocus = true;
    public bool isProcessing;
    public Node pop = null!;
    public Label pop_text = null!;

    /// <summary>
    /// Puts the code in twice, once after the opening lines and once at the very end, with the
    /// download link between them.
    /// </summary>
    public static string Text(string code, string downloadLink) =>
        "Hi, I am using Kavro Ludo gaming APP and earning 1000 - 5000 rupees daily by playing online LUDO game.\n\n\nJoin Kavro Ludo using my Referral Code - "
        + code
        + "\n\n\nand Earn 50 Rupees per each Successful Referral,and also win fabulous gifts and Prizes by Referring more and more friends to Kavro Ludo.\n\n\nDownload Kavro Ludo APP - "
        + downloadLink
        + "\n\n\nDon't forget to enter my Referral code-"
        + code;

    public override void Start() => pop.Hide();
    public override void OnFocus(bool focused) => isFocus = focused;

    public void ShareText()
    {
        if (isProcessing) return;
        StartSequence(Share(), "share.ShareText");
    }

    private IEnumerator Share()
    {
        // Set before the hand-over and cleared only once the app has focus, so a second tap
        // meanwhile returns at once from ShareText.
        isProcessing = true;
        var told = App.Get<IShare>().Share(Subject, Text(player_data.reffer_id, App.Get<AppSettings>().DownloadLink), ChooserTitle);
        // Null means there is nothing to tell the player, so the pop-up stays closed.
        if (told != null)
        {
            pop_text.Text = told;
            pop.Show();
        }
        yield return Wait.Until(() => isFocus);
        isProcessing = false;
    }

    public void cross_pop() => pop.Hide();
}

public static class ReferScreens
{
    [Screen(ScreenNames.refer_and_earn)]
    public static void ReferAndEarn(Screen s)
    {
        Kit.Background(s);
        // Both components are attached first, because the header and buttons below take their
        // handlers from these instances.
        var c = s.Attach(new reffer());
        var sh = s.Attach(new share());
        Kit.Header(s, "Refer & Earn", c.back);
        s.Add(new Picture("gift", Pictures.IconGift, Kit.W / 2, 470, 280, 280) { Tint = Theme.Primary });
        Kit.Text(s.Root, "headline", "Invite friends, earn rewards", Kit.W / 2, 700, 980, 90, Theme.HeadingSize, bold: true);
        Kit.Paragraph(s.Root, "explain", "Share your code. When a friend registers and enters it, you both get a reward once the referral is successful.", Kit.W / 2, 840, 900, 160, Theme.BodySize - 4, Theme.TextMuted, Align.Center);
        var card = Kit.Card(s.Root, "code_card", Kit.W / 2, 1120, 920, 260);
        // Positions inside the card count from the card itself: 460 is half of its 920 width,
        // which centres the caption and the code.
        Kit.Text(card, "code_caption", "Your referral code", 460, 70, 800, 50, Theme.SmallSize, Theme.CardMuted, bold: true);
        var code = Kit.Text(card, "code", "", 460, 160, 800, 100, Theme.TitleSize - 8, Theme.Sky, bold: true);
        code.Bold = true;
        Kit.Primary(s.Root, "ShareText", "Share invitation", Kit.W / 2, 1400, sh.ShareText).Icon = Pictures.IconShare;
        Kit.Secondary(s.Root, "reffer_his", "Referral history", Kit.W / 2, 1590, c.reffer_his).Icon = Pictures.IconHistory;
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = sh.cross_pop;
    }
}
