using System.Collections;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>The terms check for players who signed in without accepting the terms here.</summary>
public sealed class TermsCheck : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    public string Url1 = "";
    [NodeName("tc")] public Node Tc = null!;
    public string TcText = "";

    public override void Start()
    {
        Url1 = PlayerProfile.BaseUrl + Endpoints.Tc;
        Tc.Hide();
        if (App.Get<ISettingsStore>().GetString("tc", "0") == "0") StartSequence(Check(), "tc_script.check");
    }

    private IEnumerator Check()
    {
        var request = Screen.Request(ct => App.Get<IWebClient>().Get(Url1, ct));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (answer.Failed || !split.IsRecord) yield break;
        TcText = split.Record()[0];
        Tc.SetActive(TcText == "1");
    }

    public void Accept()
    {
        Tc.Hide();
        App.Get<ISettingsStore>().SetString("tc", "1");
    }

    public void Reject() => App.Quit();
    public void OpenPrivacyPolicy() => WebPages.Open(Screen, WebPages.Policy);
    public void OpenTerms() => WebPages.Open(Screen, WebPages.Terms);
}
