/*
 * Asks the server at screen start whether a player whose stored "tc" is "0" or missing must accept
 * the terms, and shows the panel only when the answer's first field is "1". Accept stores "1", so
 * later starts skip the request; Reject quits without storing anything.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>The terms check for players who signed in without accepting the terms here.</summary>
public sealed class TermsCheck : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    public string TermsUrl = "";
    [NodeName("tc")] public Node TermsPanel = null!;
    public string TermsAsked = "";

    public override void Start()
    {
        TermsUrl = PlayerProfile.BaseUrl + Endpoints.Terms;
        TermsPanel.Hide();
        if (App.Get<ISettingsStore>().GetString("tc", "0") == "0") StartSequence(Check(), "tc_script.check");
    }

    private IEnumerator Check()
    {
        var request = Screen.Request(ct => App.Get<IWebClient>().Get(TermsUrl, ct));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        // A failed request or an answer that is no record leaves the panel hidden and "tc"
        // unchanged, so the next start asks again.
        if (answer.Failed || !split.IsRecord) yield break;
        TermsAsked = split.Record()[0];
        TermsPanel.SetActive(TermsAsked == "1");
    }

    public void Accept()
    {
        TermsPanel.Hide();
        App.Get<ISettingsStore>().SetString("tc", "1");
    }

    public void Reject() => App.Quit();
    public void OpenPrivacyPolicy() => WebPages.Open(Screen, WebPages.Policy);
    public void OpenTerms() => WebPages.Open(Screen, WebPages.Terms);
}
