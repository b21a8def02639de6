using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Wallet;

/// <summary>
/// The referral history: the player's own entry (the friend's code they joined with) and one row for
/// every player who joined with the player's code, each pending or successful.
/// </summary>
public sealed class reffer_his : ApiComponent
{
    public Picture row_template = null!;
    public ScrollArea mRect = null!;
    public string url1 = "", url2 = "";
    public string ret = "", ret1 = "";
    public int list;

    public override void Start()
    {
        url1 = Base + WalletPaths.ReferralOwn;
        url2 = Base + WalletPaths.ReferralOther;
        pop.Hide();
        loading.Hide();
        row_template.Hide();
        StartSequence(Load(), "reffer_his.load");
    }

    /// <summary>"0" pending, "1" successful; any other value leaves the row's text.</summary>
    public static string? StatusOf(string code) => code switch { "0" => "Pending", "1" => "Successful", _ => null };

    private IEnumerator Load()
    {
        loading.Show();
        list = 0;
        var own = Post(url1, [("user_id", player_data.player_id), .. WalletRequests.Credentials(Store)]);
        yield return Wait.For(own);
        var first = Answer(own);
        ret = first.Body;
        var a = ApiAnswer.Star(ret);
        if (first.Failed || !a.HasOutcome) ShowPop(Messages.NoInternet);
        else if (a.Outcome != "2")
        {
            list = 1;
            Fill(row_template, own: true, a.Outcome);
            row_template.Show();
        }

        var others = Post(url2, ("referral_code", player_data.reffer_id));
        yield return Wait.For(others);
        var second = Answer(others);
        ret1 = second.Body;
        var b = ApiAnswer.Star(ret1);
        if (Unreachable(second, b)) yield break;
        if (b.Outcome == "2")
        {
            if (list == 1) pop.Hide();
            else ShowPop(WalletMessages.NoReferrals);
            yield break;
        }
        var from = 1;
        if (list == 0)
        {
            Fill(row_template, own: false, b.Element(1));
            row_template.Show();
            from = 2;
        }
        for (var i = from; i < b.Count; i++)
        {
            var row = HistoryList.Row(mRect, "row" + i, mRect.Content.Children.Count, Pictures.IconGift);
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

    public void back() => SwitchTo(ScreenNames.refer_and_earn);

    public override void cross_pop()
    {
        pop.Hide();
        SwitchTo(ScreenNames.refer_and_earn);
    }
}
