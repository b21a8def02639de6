/*
 * Hands the invitation text to the platform's share service and shows the reply, if there is one.
 * A tap runs ShareText, which starts the Share sequence unless one is still busy. IsProcessing
 * stays set until the app has the focus again, which OnFocus records in IsFocus.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Screens;

/// <summary>Shares the invitation; on the desktop the text goes to the clipboard and the player is told.</summary>
public sealed class ShareInvitation : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    public const string Subject = "Play Kavro Ludo Game and earn 1000 - 5000 rupees daily";
    public const string ChooserTitle = "Share your high score";
    public bool IsFocus = true;
    public bool IsProcessing;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;

    /// <summary>
    /// The code appears twice, once in the invitation and once in the closing reminder.
    /// </summary>
    public static string Text(string code, string downloadLink) =>
        "Hi, I am using Kavro Ludo gaming APP and earning 1000 - 5000 rupees daily by playing online LUDO game.\n\n\nJoin Kavro Ludo using my Referral Code - "
        + code
        + "\n\n\nand Earn 50 Rupees per each Successful Referral,and also win fabulous gifts and Prizes by Referring more and more friends to Kavro Ludo.\n\n\nDownload Kavro Ludo APP - "
        + downloadLink
        + "\n\n\nDon't forget to enter my Referral code-"
        + code;

    public override void Start() => PopUp.Hide();
    public override void OnFocus(bool focused) => IsFocus = focused;

    public void ShareText()
    {
        if (IsProcessing) return;
        StartSequence(Share(), "share.ShareText");
    }

    private IEnumerator Share()
    {
        IsProcessing = true;
        var told = App.Get<IShare>().Share(Subject, Text(PlayerProfile.ReferId, App.Get<AppSettings>().DownloadLink), ChooserTitle);
        // Null means there is nothing to tell the player, so the popup stays closed.
        if (told != null)
        {
            PopUpText.Text = told;
            PopUp.Show();
        }
        // If sharing takes the focus away, further taps are ignored until the player returns. If
        // the focus was never lost, the wait ends without a return to the app.
        yield return Wait.Until(() => IsFocus);
        IsProcessing = false;
    }

    public void CrossPopUp() => PopUp.Hide();
}
