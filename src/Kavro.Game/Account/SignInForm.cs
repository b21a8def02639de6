using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>Sign-in by mobile number ("login") or by e-mail address ("email_login").</summary>
public sealed class SignInForm : ApiComponent
{
    public string Url = "";
    public string PopUpMessage = Messages.CheckMobile;
    [NodeName("mobile")] public InputField Mobile = null!;
    [NodeName("password")] public InputField Password = null!;

    public override void Start()
    {
        PopUp.Hide();
        Loading.Hide();
    }

    public void SignInByMobile()
    {
        Url = Base + Endpoints.Login;
        PopUpMessage = Messages.CheckMobile;
        if (Mobile.Text == "" || Password.Text == "") { ShowPopUp(Messages.AllFields); return; }
        // A number the server cannot hold is named at once, not refused after a round trip.
        if (!MobileNumber.Fits(Mobile.Text)) { ShowPopUp(Messages.MobileForm); return; }
        StartSequence(SignIn(), "login.sign_in");
    }

    public void SignInByEmail()
    {
        Url = Base + Endpoints.LoginWithEmail;
        PopUpMessage = Messages.CheckEmail;
        if (Mobile.Text == "" || Mobile.Text == "email" || Password.Text == "") { ShowPopUp(Messages.AllFields); return; }
        StartSequence(SignIn(), "login.sign_in");
    }

    private IEnumerator SignIn()
    {
        Loading.Show();
        var refusal = PopUpMessage;
        var request = Post(Url, ("phone", Mobile.Text), ("password", Password.Text));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (HeldBack(answer) || Unreachable(answer, split)) yield break;
        if (split.IsRefused) { Loading.Hide(); ShowPopUp(refusal); yield break; }
        var record = split.Record();
        if (!Profile.IsUserRecord(record)) { Loading.Hide(); ShowPopUp(Messages.NoInternet); yield break; }
        Profile.LoadRecord(App, record, newSchedule: true);
        Profile.MarkSignedIn(App);
        SwitchTo(ScreenNames.Lobby);
    }

    public void SignUp() => SwitchTo(ScreenNames.Registration);
    public void LoginWithEmail() => SwitchTo(ScreenNames.EmailSignIn);
    public void LoginWithMobile() => SwitchTo(ScreenNames.SignIn);

    public void LoginHelp()
    {
        PlayerProfile.HelpLogin = 1;
        SwitchTo(ScreenNames.SignInHelp);
    }

    public void ForgotPassword() => SwitchTo(ScreenNames.ResetPassword);
    public void Back() => SwitchTo(ScreenNames.FirstPage);
}
