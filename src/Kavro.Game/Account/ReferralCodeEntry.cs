/*
 * Sends the typed referral code for the player whom Registration has just put in the profile and
 * the store, then moves on to the lobby. Done rejects an empty field and starts Send, which waits
 * for the answer and acts on its outcome; Back goes to the lobby without sending anything.
 */
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>Right after registration: the code of the friend who invited the player, or skip.</summary>
public sealed class ReferralCodeEntry : ApiComponent
{
    public string ReferralUrl = "";
    [NodeName("code")] public InputField CodeInput = null!;

    public override void Start()
    {
        ReferralUrl = Base + Endpoints.ReferralInsert;
        PopUp.Hide();
        Loading.Hide();
    }

    public void Done()
    {
        if (CodeInput.Text == "") { ShowPopUp(Messages.EnterReferral); return; }
        StartSequence(Send(CodeInput.Text), "reffer_entry.send");
    }

    private IEnumerator Send(string typed)
    {
        Loading.Show();
        var request = Post(ReferralUrl, ("user_id", PlayerProfile.PlayerId), ("referral_status", "0"), ("referral_code", typed),
            ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        if (answer.Failed) { Loading.Hide(); ShowPopUp(Unreached.Message(answer)); yield break; }
        // Only "1" leaves the screen, so that case keeps the loading panel up; the others hide it
        // so the player can try another code.
        switch (ApiAnswer.Colon(answer.Body).Outcome)
        {
            case "1": SwitchTo(ScreenNames.Lobby); break;
            case "2": Loading.Hide(); ShowPopUp(Messages.ReferralInvalid); break;
            default: Loading.Hide(); ShowPopUp(Messages.ReferralFailed); break;
        }
    }

    public void Back() => SwitchTo(ScreenNames.Lobby);
}
