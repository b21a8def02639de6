/*
 * Signs the player in with one pair of fields and one sequence for both kinds of account.
 * SignInByMobile and SignInByEmail choose the URL and refusal message and check the input, then
 * SignIn posts it, loads the returned record through Profile and opens the lobby.
 */
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>Sign-in by mobile number ("login") or by e-mail address ("email_login").</summary>
public sealed class SignInForm : ApiComponent
{
    public string SignInUrl = "";
    public string RefusalMessage = Messages.CheckMobile;
    [NodeName("mobile")] public InputField Mobile = null!;
    [NodeName("password")] public InputField Password = null!;

    public override void Start()
    {
        PopUp.Hide();
        Loading.Hide();
    }

    public void SignInByMobile()
    {
        SignInUrl = Base + Endpoints.Login;
        RefusalMessage = Messages.CheckMobile;
        if (Mobile.Text == "" || Password.Text == "") { ShowPopUp(Messages.AllFields); return; }
        // A number the server cannot hold is named at once, not refused after a round trip.
        if (!MobileNumber.Fits(Mobile.Text)) { ShowPopUp(Messages.MobileForm); return; }
        StartSequence(SignIn(), "login.sign_in");
    }

    public void SignInByEmail()
    {
        SignInUrl = Base + Endpoints.LoginWithEmail;
        RefusalMessage = Messages.CheckEmail;
        // The literal text "email" counts as an unfilled field.
        if (Mobile.Text == "" || Mobile.Text == "email" || Password.Text == "") { ShowPopUp(Messages.AllFields); return; }
        StartSequence(SignIn(), "login.sign_in");
    }

    private IEnumerator SignIn()
    {
        Loading.Show();
        // Kept before the wait because either sign-in method overwrites the field.
        var refusal = RefusalMessage;
        // The "phone" parameter carries whatever the first field holds, so an e-mail sign-in sends
        // the address under that name.
        var request = Post(SignInUrl, ("phone", Mobile.Text), ("password", Password.Text));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (HeldBack(answer) || Unreachable(answer, split)) yield break;
        if (split.IsRefused) { Loading.Hide(); ShowPopUp(refusal); yield break; }
        var record = split.Record();
        // LoadRecord indexes up to r[8] and turns unreadable balances into 0, so a short record or
        // a non-numeric balance is stopped here, before the profile or store changes.
        if (!Profile.IsUserRecord(record)) { Loading.Hide(); ShowPopUp(Messages.NoInternet); yield break; }
        // A sign-in by hand draws a new computer-player block; MarkSignedIn then sets sound and
        // music to "1".
        Profile.LoadRecord(App, record, newSchedule: true);
        Profile.MarkSignedIn(App);
        SwitchTo(ScreenNames.Lobby);
    }

    public void OpenRegistration() => SwitchTo(ScreenNames.Registration);
    public void OpenEmailSignIn() => SwitchTo(ScreenNames.EmailSignIn);
    public void OpenMobileSignIn() => SwitchTo(ScreenNames.SignIn);

    public void OpenHelp()
    {
        // Makes SignInHelp report "login" as the message's origin and return to the first page.
        PlayerProfile.HelpFromSignIn = 1;
        SwitchTo(ScreenNames.SignInHelp);
    }

    public void ForgotPassword() => SwitchTo(ScreenNames.ResetPassword);
    public void Back() => SwitchTo(ScreenNames.FirstPage);
}
