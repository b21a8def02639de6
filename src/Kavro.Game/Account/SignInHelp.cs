using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>The help form: one of five preset issues or a message of the player's own, and a way to answer.</summary>
public sealed class SignInHelp : ApiComponent
{
    public string FeedbackUrl = "";
    [NodeName("msgg")] public Node OwnMessageBox = null!;
    [NodeName("f1")] public Label Preset1Label = null!;
    [NodeName("f2")] public Label Preset2Label = null!;
    [NodeName("f3")] public Label Preset3Label = null!;
    [NodeName("f4")] public Label Preset4Label = null!;
    [NodeName("f5")] public Label Preset5Label = null!;
    [NodeName("mobile")] public InputField Mobile = null!;
    [NodeName("email")] public InputField Email = null!;
    [NodeName("msg")] public InputField Message = null!;
    public bool LeaveOnPopUpClose;
    public Node[] Ticks = new Node[6];
    public int PickedIssue;
    [NodeName("issues")] public Node Issues = null!;

    /// <summary>The issue rows' place in their card: the first row's centre, the step between rows, the card's margin.</summary>
    public const float IssueTop = 70, IssueStep = 112, IssueMargin = 28, BoxGap = 10;

    public override void Start()
    {
        FeedbackUrl = Base + Endpoints.MessageFeedback;
        for (var i = 0; i < 6; i++) Ticks[i] = Screen.Find("issues/issue" + (i + 1) + "/tik" + i) ?? throw new InvalidOperationException($"help_login has no tick {i}");
        PopUp.Hide();
        Loading.Hide();
        OwnMessageBox.Hide();
        LeaveOnPopUpClose = false;
        Preset1Label.Text = PlayerProfile.HelpPreset1;
        Preset2Label.Text = PlayerProfile.HelpPreset2;
        Preset3Label.Text = PlayerProfile.HelpPreset3;
        Preset4Label.Text = PlayerProfile.HelpPreset4;
        Preset5Label.Text = PlayerProfile.HelpPreset5;
        foreach (var t in Ticks) t.Hide();
        if (Enumerable.Range(1, 5).All(k => PlayerProfile.HelpPreset(k) == "")) StartSequence(FetchPresets(), "login_help.presets");
    }

    /// <summary>
    /// Before the lobby has fetched the app settings (a player who has not signed in), the form asks
    /// for the five preset messages itself; the presets it cannot get are not offered.
    /// </summary>
    private IEnumerator FetchPresets()
    {
        Loading.Show();
        var request = Get(Base + Endpoints.AppSettings);
        yield return Wait.For(request);
        Loading.Hide();
        var (answer, split) = ServerAnswer.Read(request);
        var r = !answer.Failed && split.IsRecord ? split.Record() : [];
        if (r.Length >= 14)
        {
            PlayerProfile.HelpPreset1 = r[9];
            PlayerProfile.HelpPreset2 = r[10];
            PlayerProfile.HelpPreset3 = r[11];
            PlayerProfile.HelpPreset4 = r[12];
            PlayerProfile.HelpPreset5 = r[13];
        }
        var labels = new[] { Preset1Label, Preset2Label, Preset3Label, Preset4Label, Preset5Label };
        for (var k = 1; k <= 5; k++)
        {
            labels[k - 1].Text = PlayerProfile.HelpPreset(k);
            Ticks[k - 1].Parent!.SetActive(PlayerProfile.HelpPreset(k) != "");
        }
        Restack();
    }

    /// <summary>Stacks the offered issues from the top of their card and fits the card, and the message box under it, to them.</summary>
    private void Restack()
    {
        var top = Issues.Y - Issues.Height / 2;
        var rows = Ticks.Select(t => t.Parent!).Where(r => r.Active).ToList();
        for (var i = 0; i < rows.Count; i++) rows[i].Y = IssueTop + i * IssueStep;
        Issues.Height = rows.Count * IssueStep + IssueMargin;
        Issues.Y = top + Issues.Height / 2;
        OwnMessageBox.Y = top + Issues.Height + BoxGap + OwnMessageBox.Height / 2;
    }

    private void Pick(int k)
    {
        PickedIssue = k;
        for (var i = 0; i < 6; i++) Ticks[i].SetActive(i == k - 1);
    }

    /// <summary>Preset issue <paramref name="k"/> (1 to 5) is picked: its text is the message.</summary>
    public void PickPreset(int k)
    {
        Pick(k);
        OwnMessageBox.Hide();
        Message.Text = PlayerProfile.HelpPreset(k);
    }

    /// <summary>The sixth issue: a message of the player's own.</summary>
    public void PickOwnMessage()
    {
        Pick(6);
        OwnMessageBox.Show();
    }

    public void Submit()
    {
        if (Mobile.Text == "" && Email.Text == "") { LeaveOnPopUpClose = false; ShowPopUp(Messages.EnterMobileOrEmail); return; }
        if (Message.Text == "") { LeaveOnPopUpClose = false; ShowPopUp(Messages.SelectMessage); return; }
        StartSequence(Send(), "login_help.send");
    }

    private IEnumerator Send()
    {
        Loading.Show();
        var request = Post(FeedbackUrl, ("phone", Mobile.Text), ("email", Email.Text), ("msg", Message.Text), ("from", PlayerProfile.HelpFromSignIn == 1 ? "login" : "help"));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        Loading.Hide();
        ShowPopUp(!answer.Failed && split.IsRecord ? Messages.MessageSent : Messages.NoInternet);
        LeaveOnPopUpClose = true;
    }

    public void Back() => SwitchTo(PlayerProfile.HelpFromSignIn == 1 ? "first_page" : "prize_open");

    public override void CrossPopUp()
    {
        PopUp.Hide();
        if (LeaveOnPopUpClose) Back();
    }
}
