using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>The help form: one of five preset issues or a message of the player's own, and a way to answer.</summary>
public sealed class SignInHelp : ApiComponent
{
    public string Url = "";
    [NodeName("msgg")] public Node Msgg = null!;
    [NodeName("f1")] public Label F1 = null!;
    [NodeName("f2")] public Label F2 = null!;
    [NodeName("f3")] public Label F3 = null!;
    [NodeName("f4")] public Label F4 = null!;
    [NodeName("f5")] public Label F5 = null!;
    [NodeName("mobile")] public InputField Mobile = null!;
    [NodeName("email")] public InputField Email = null!;
    [NodeName("msg")] public InputField Message = null!;
    public bool CrossPopUpSt;
    public Node[] Tick = new Node[6];
    public int IssueNumber;
    [NodeName("issues")] public Node Issues = null!;

    /// <summary>The issue rows' place in their card: the first row's centre, the step between rows, the card's margin.</summary>
    public const float IssueTop = 70, IssueStep = 112, IssueMargin = 28, BoxGap = 10;

    public override void Start()
    {
        Url = Base + Endpoints.MessageFeedback;
        for (var i = 0; i < 6; i++) Tick[i] = Screen.Find("issues/issue" + (i + 1) + "/tik" + i) ?? throw new InvalidOperationException($"help_login has no tick {i}");
        PopUp.Hide();
        Loading.Hide();
        Msgg.Hide();
        CrossPopUpSt = false;
        F1.Text = PlayerProfile.F1;
        F2.Text = PlayerProfile.F2;
        F3.Text = PlayerProfile.F3;
        F4.Text = PlayerProfile.F4;
        F5.Text = PlayerProfile.F5;
        foreach (var t in Tick) t.Hide();
        if (Enumerable.Range(1, 5).All(k => PlayerProfile.Preset(k) == "")) StartSequence(FetchPresets(), "login_help.presets");
    }

    /// <summary>
    /// Before the lobby has fetched the app settings (a player who has not signed in), the form asks
    /// for the five preset messages itself; the presets it cannot get are not offered.
    /// </summary>
    private IEnumerator FetchPresets()
    {
        Loading.Show();
        var request = Get(Base + Endpoints.BotDifficulty);
        yield return Wait.For(request);
        Loading.Hide();
        var (answer, split) = ServerAnswer.Read(request);
        var r = !answer.Failed && split.IsRecord ? split.Record() : [];
        if (r.Length >= 14)
        {
            PlayerProfile.F1 = r[9];
            PlayerProfile.F2 = r[10];
            PlayerProfile.F3 = r[11];
            PlayerProfile.F4 = r[12];
            PlayerProfile.F5 = r[13];
        }
        var labels = new[] { F1, F2, F3, F4, F5 };
        for (var k = 1; k <= 5; k++)
        {
            labels[k - 1].Text = PlayerProfile.Preset(k);
            Tick[k - 1].Parent!.SetActive(PlayerProfile.Preset(k) != "");
        }
        Restack();
    }

    /// <summary>Stacks the offered issues from the top of their card and fits the card, and the message box under it, to them.</summary>
    private void Restack()
    {
        var top = Issues.Y - Issues.Height / 2;
        var rows = Tick.Select(t => t.Parent!).Where(r => r.Active).ToList();
        for (var i = 0; i < rows.Count; i++) rows[i].Y = IssueTop + i * IssueStep;
        Issues.Height = rows.Count * IssueStep + IssueMargin;
        Issues.Y = top + Issues.Height / 2;
        Msgg.Y = top + Issues.Height + BoxGap + Msgg.Height / 2;
    }

    private void Pick(int k)
    {
        IssueNumber = k;
        for (var i = 0; i < 6; i++) Tick[i].SetActive(i == k - 1);
    }

    /// <summary>Preset issue <paramref name="k"/> (1 to 5) is picked: its text is the message.</summary>
    public void Preset(int k)
    {
        Pick(k);
        Msgg.Hide();
        Message.Text = PlayerProfile.Preset(k);
    }

    /// <summary>The sixth issue: a message of the player's own.</summary>
    public void OwnMessage()
    {
        Pick(6);
        Msgg.Show();
    }

    public void Submit()
    {
        if (Mobile.Text == "" && Email.Text == "") { CrossPopUpSt = false; ShowPopUp(Messages.EnterMobileOrEmail); return; }
        if (Message.Text == "") { CrossPopUpSt = false; ShowPopUp(Messages.SelectMessage); return; }
        StartSequence(Send(), "login_help.send");
    }

    private IEnumerator Send()
    {
        Loading.Show();
        var request = Post(Url, ("phone", Mobile.Text), ("email", Email.Text), ("msg", Message.Text), ("from", PlayerProfile.HelpLogin == 1 ? "login" : "help"));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        Loading.Hide();
        ShowPopUp(!answer.Failed && split.IsRecord ? Messages.MessageSent : Messages.NoInternet);
        CrossPopUpSt = true;
    }

    public void Back() => SwitchTo(PlayerProfile.HelpLogin == 1 ? "first_page" : "prize_open");

    public override void CrossPopUp()
    {
        PopUp.Hide();
        if (CrossPopUpSt) Back();
    }
}
