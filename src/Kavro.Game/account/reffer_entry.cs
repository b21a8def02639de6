/*
 * Sends the typed referral code for the player who has just registered, or skips to the lobby
 * through back. The request identifies the player by the id in player_data and the stored number
 * and password, so registration must have written these before this screen opens.
 */
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>Right after registration: the code of the friend who invited the player, or skip.</summary>
public sealed class reffer_entry : ApiComponent
{
    public string url = "";
    public InputField code = null!;
    public string ret = "";

    public override void Start()
    {
        url = Base + Endpoints.ReferralInsert;
        pop.Hide();
        loading.Hide();
    }

    public void done()
    {
        if (code.Text == "") { ShowPop(Messages.EnterReferral); return; }
        StartSequence(Send(code.Text), "reffer_entry.send");
    }

    private IEnumerator Send(string typed)
    {
        loading.Show();
        var request = Post(url, ("user_id", player_data.player_id), ("referral_status", "0"), ("referral_code", typed),
            ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        // A failed request is reported before its body is parsed, so the outcomes below come only
        // from requests that did not fail.
        if (answer.Failed) { loading.Hide(); ShowPop(Unreached.Message(answer)); yield break; }
        // "1" leaves the screen with the loading sign still up; the other outcomes stay here, so
        // they must hide it to let the player try again or skip.
        switch (ApiAnswer.Colon(ret).Outcome)
        {
            case "1": SwitchTo(ScreenNames.prize_open); break;
            case "2": loading.Hide(); ShowPop(Messages.ReferralInvalid); break;
            default: loading.Hide(); ShowPop(Messages.ReferralFailed); break;
        }
    }

    public void back() => SwitchTo(ScreenNames.prize_open);
}
