/*
 * Signs the player in from a typed number or e-mail address and a password. Both entry methods
 * choose the endpoint and the refusal text, check the fields, then start the same SignIn sequence,
 * which reads those two shared fields. A readable user record is loaded into the profile before
 * the sign-in is marked and the screen changes; the other outcomes leave the profile untouched.
 */
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>Sign-in by mobile number ("login") or by e-mail address ("email_login").</summary>
public sealed class login : ApiComponent
{
    public string url = "";
    public string pop_msg = Messages.CheckMobile;
    public InputField mobile = null!;
    public InputField password = null!;
    public string ret = "";

    public override void Start()
    {
        pop.Hide();
        loading.Hide();
    }

    public void loginadd()
    {
        url = Base + Endpoints.Login;
        pop_msg = Messages.CheckMobile;
        if (mobile.Text == "" || password.Text == "") { ShowPop(Messages.AllFields); return; }
        // A number the server cannot hold is named at once, not refused after a round trip.
        if (!MobileNumber.Fits(mobile.Text)) { ShowPop(Messages.MobileForm); return; }
        StartSequence(SignIn(), "login.sign_in");
    }

    public void loginemail()
    {
        url = Base + Endpoints.LoginWithEmail;
        pop_msg = Messages.CheckEmail;
        // The literal text "email" counts as an empty field here.
        if (mobile.Text == "" || mobile.Text == "email" || password.Text == "") { ShowPop(Messages.AllFields); return; }
        StartSequence(SignIn(), "login.sign_in");
    }

    private IEnumerator SignIn()
    {
        loading.Show();
        // Copied before the wait, because pop_msg is a shared field that another button press can
        // change while the request is out.
        var refusal = pop_msg;
        // The e-mail address travels in the "phone" field too; only the endpoint tells the two
        // kinds of sign-in apart.
        var request = Post(url, ("phone", mobile.Text), ("password", password.Text));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        if (HeldBack(answer) || Unreachable(answer, split)) yield break;
        if (split.IsRefused) { loading.Hide(); ShowPop(refusal); yield break; }
        var record = split.Record();
        // An answer that was no refusal but holds no usable user record is reported as a
        // connection problem, not as wrong credentials.
        if (!Profile.IsUserRecord(record)) { loading.Hide(); ShowPop(Messages.NoInternet); yield break; }
        // A typed sign-in asks for a new schedule, while the automatic one in btn_script passes
        // false.
        Profile.LoadRecord(App, record, newSchedule: true);
        Profile.MarkSignedIn(App);
        SwitchTo(ScreenNames.prize_open);
    }

    public void sign_up() => SwitchTo(ScreenNames.resgister);
    public void login_with_email() => SwitchTo(ScreenNames.email_login);
    public void login_with_mobile() => SwitchTo(ScreenNames.login);

    public void login_help()
    {
        player_data.help_login = 1;
        SwitchTo(ScreenNames.help_login);
    }

    public void otp() => SwitchTo(ScreenNames.reset_password);
    public void back() => SwitchTo(ScreenNames.first_page);
}
