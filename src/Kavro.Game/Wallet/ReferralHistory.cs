using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>
/// The referral history: the player's own entry (the friend's code they joined with) and one row for
/// every player who joined with the player's code, each pending or successful.
/// </summary>
public sealed class ReferralHistory : ApiComponent
{
    [NodeName("row_template")] public Picture RowTemplate = null!;
    [NodeName("mRect")] public ScrollArea Rows = null!;
    public string OwnReferralUrl = "", ReferredPlayersUrl = "";
    public int List;

    public override void Start()
    {
        OwnReferralUrl = Base + WalletPaths.ReferralOwn;
        ReferredPlayersUrl = Base + WalletPaths.ReferralOther;
        PopUp.Hide();
        Loading.Hide();
        RowTemplate.Hide();
        StartSequence(Load(), "reffer_his.load");
    }

    /// <summary>"0" pending, "1" successful; any other value leaves the row's text.</summary>
    public static string? StatusOf(string code) => code switch { "0" => "Pending", "1" => "Successful", _ => null };

    private IEnumerator Load()
    {
        Loading.Show();
        List = 0;
        var own = Post(OwnReferralUrl, [("user_id", PlayerProfile.PlayerId), .. WalletRequests.Credentials(Store)]);
        yield return Wait.For(own);
        var (first, a) = ServerAnswer.Read(own);
        if (first.Failed || !a.HasOutcome) ShowPopUp(Messages.NoInternet);
        else if (a.Outcome != "2")
        {
            List = 1;
            Fill(RowTemplate, own: true, a.Outcome);
            RowTemplate.Show();
        }

        var others = Post(ReferredPlayersUrl, ("referral_code", PlayerProfile.ReferId));
        yield return Wait.For(others);
        var (second, b) = ServerAnswer.Read(others);
        if (Unreachable(second, b)) yield break;
        if (b.Outcome == "2")
        {
            if (List == 1) PopUp.Hide();
            else ShowPopUp(WalletMessages.NoReferrals);
            yield break;
        }
        var from = 1;
        if (List == 0)
        {
            Fill(RowTemplate, own: false, b.Element(1));
            RowTemplate.Show();
            from = 2;
        }
        for (var i = from; i < b.Count; i++)
        {
            var row = HistoryList.Row(Rows, "row" + i, Rows.Content.Children.Count, Pictures.IconGift);
            Fill(row, own: false, b.Element(i));
        }
    }

    private static void Fill(Node row, bool own, string code)
    {
        ((Label)row.Find("title")!).Text = own ? "You joined with a code" : "A friend joined";
        // The server rewards the player who invited, by a setting of its own: the rows say when, not an amount that may be out of date.
        ((Label)row.Find("detail")!).Text = own ? "Your friend is rewarded" : code == "1" ? "Your reward is paid" : "Rewarded after their first coin match";
        if (StatusOf(code) is not { } status) return;
        var done = status == "Successful";
        var label = (Label)row.Find("chip/status")!;
        label.Text = status;
        label.Color = done ? Rgba.Hex("#137a4d") : Rgba.Hex("#7a4b00");
        ((Picture)row.Find("chip")!).Tint = done ? Theme.Accent.WithAlpha(0.18f) : Theme.Primary.WithAlpha(0.25f);
    }

    public void Back() => SwitchTo(ScreenNames.ReferAndEarn);

    public override void CrossPopUp()
    {
        PopUp.Hide();
        SwitchTo(ScreenNames.ReferAndEarn);
    }
}
