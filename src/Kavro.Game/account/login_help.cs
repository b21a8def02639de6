using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>The help form: one of five preset issues or a message of the player's own, and a way to answer.</summary>
public sealed class login_help : ApiComponent
{
    public string url = "";
    public Node msgg = null!;
    public Label f1 = null!, f2 = null!, f3 = null!, f4 = null!, f5 = null!;
    public InputField mobile = null!, email = null!, msg = null!;
    public string ret = "";
    public bool croos_pop_st;
    public Node[] tik = new Node[6];
    public int issueNumber;
    public Node issues = null!;

    /// <summary>The issue rows' place in their card: the first row's centre, the step between rows, the card's margin.</summary>
    public const float IssueTop = 70, IssueStep = 112, IssueMargin = 28, BoxGap = 10;

    public override void Start()
    {
        url = Base + Endpoints.MsgFeedback;
        for (var i = 0; i < 6; i++) tik[i] = Screen.Find("issues/issue" + (i + 1) + "/tik" + i) ?? throw new InvalidOperationException($"help_login has no tick {i}");
        pop.Hide();
        loading.Hide();
        msgg.Hide();
        croos_pop_st = false;
        f1.Text = player_data.f1;
        f2.Text = player_data.f2;
        f3.Text = player_data.f3;
        f4.Text = player_data.f4;
        f5.Text = player_data.f5;
        foreach (var t in tik) t.Hide();
        if (Enumerable.Range(1, 5).All(k => player_data.Preset(k) == "")) StartSequence(FetchPresets(), "login_help.presets");
    }

    /// <summary>
    /// Before the lobby has fetched the app settings (a player who has not signed in), the form asks
    /// for the five preset messages itself; the presets it cannot get are not offered.
    /// </summary>
    private IEnumerator FetchPresets()
    {
        loading.Show();
        var request = Get(Base + Endpoints.BotDf);
        yield return Wait.For(request);
        loading.Hide();
        var split = ApiAnswer.Star(Answer(request).Body);
        var r = !Answer(request).Failed && split.IsRecord ? split.Record() : [];
        if (r.Length >= 14)
        {
            player_data.f1 = r[9];
            player_data.f2 = r[10];
            player_data.f3 = r[11];
            player_data.f4 = r[12];
            player_data.f5 = r[13];
        }
        var labels = new[] { f1, f2, f3, f4, f5 };
        for (var k = 1; k <= 5; k++)
        {
            labels[k - 1].Text = player_data.Preset(k);
            tik[k - 1].Parent!.SetActive(player_data.Preset(k) != "");
        }
        Restack();
    }

    /// <summary>Stacks the offered issues from the top of their card and fits the card, and the message box under it, to them.</summary>
    private void Restack()
    {
        var top = issues.Y - issues.Height / 2;
        var rows = tik.Select(t => t.Parent!).Where(r => r.Active).ToList();
        for (var i = 0; i < rows.Count; i++) rows[i].Y = IssueTop + i * IssueStep;
        issues.Height = rows.Count * IssueStep + IssueMargin;
        issues.Y = top + issues.Height / 2;
        msgg.Y = top + issues.Height + BoxGap + msgg.Height / 2;
    }

    private void Pick(int k)
    {
        issueNumber = k;
        for (var i = 0; i < 6; i++) tik[i].SetActive(i == k - 1);
    }

    private void Preset(int k)
    {
        Pick(k);
        msgg.Hide();
        msg.Text = player_data.Preset(k);
    }

    public void issue1() => Preset(1);
    public void issue2() => Preset(2);
    public void issue3() => Preset(3);
    public void issue4() => Preset(4);
    public void issue5() => Preset(5);

    public void issue6()
    {
        Pick(6);
        msgg.Show();
    }

    public void Submit()
    {
        if (mobile.Text == "" && email.Text == "") { croos_pop_st = false; ShowPop(Messages.EnterMobileOrEmail); return; }
        if (msg.Text == "") { croos_pop_st = false; ShowPop(Messages.SelectMessage); return; }
        StartSequence(Send(), "login_help.send");
    }

    private IEnumerator Send()
    {
        loading.Show();
        var request = Post(url, ("phone", mobile.Text), ("email", email.Text), ("msg", msg.Text), ("from", player_data.help_login == 1 ? "login" : "help"));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        loading.Hide();
        var split = ApiAnswer.Star(ret);
        ShowPop(!answer.Failed && split.IsRecord ? Messages.MessageSent : Messages.NoInternet);
        croos_pop_st = true;
    }

    public void back() => SwitchTo(player_data.help_login == 1 ? "first_page" : "prize_open");

    public override void cross_pop()
    {
        pop.Hide();
        if (croos_pop_st) back();
    }
}
