using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>
/// Password reset by one-time code. The server makes the code, sends it by SMS, checks it and
/// takes it back with the new password; the app only carries what the player types.
/// </summary>
public sealed class otp : ApiComponent
{
    public string url1 = "", url2 = "", url3 = "";
    public Node mobile_g = null!;
    public InputField mobile = null!;
    public Button submit = null!;
    public Node otp_in = null!;
    public InputField otp_input = null!;
    public Button done = null!;
    public Node invalid_otp = null!;
    public Node new_p = null!, con = null!;
    public InputField new_password = null!, confirm_password = null!;
    public Button chng_btn = null!;
    public Node confirm = null!;
    public string ret = "", ret1 = "";

    /// <summary>The number the code went to: the rest of the reset uses it, whatever the field says later.</summary>
    public string sent_to = "";
    /// <summary>The code that passed the check, sent again with the new password.</summary>
    public string checked_code = "";

    public override void Start()
    {
        url1 = Base + Endpoints.MobileNumber;
        url2 = Base + Endpoints.MobileNumberUpdate;
        url3 = Base + Endpoints.OtpCheck;
        pop.Hide();
        loading.Hide();
        mobile_g.Show();
        submit.Show();
        otp_in.Hide();
        done.Hide();
        invalid_otp.Hide();
        new_p.Hide();
        con.Hide();
        chng_btn.Hide();
        confirm.Hide();
        // The wrong-code note is about the code that was checked, not the one being typed.
        otp_input.OnChanged = _ => invalid_otp.Hide();
    }

    public void send_otp()
    {
        if (mobile.Text == "") { ShowPop(Messages.EnterMobile); return; }
        StartSequence(Send(mobile.Text), "otp.send");
    }

    private IEnumerator Send(string number)
    {
        loading.Show();
        var request = Post(url1, ("phone", number));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        // 503: the account is there but the SMS could not go out.
        if (Unreachable(answer, split, answer.Status == 503 ? Messages.NoInternet1 : Messages.NoInternet)) yield break;
        if (split.IsRefused) { ShowPop(Messages.MobileNotFound); yield break; }
        sent_to = number;
        // The code went to this number; the rest of the reset is for it alone.
        mobile.ReadOnly = true;
        otp_in.Show();
        done.Show();
        submit.Hide();
    }

    public void done_btn()
    {
        var typed = otp_input.Text;
        // A code is six digits; anything else cannot match and costs no try on the server.
        if (typed.Length != 6 || !typed.All(char.IsAsciiDigit) || typed[0] == '0') { invalid_otp.Show(); return; }
        StartSequence(Check(typed), "otp.check");
    }

    private IEnumerator Check(string code)
    {
        loading.Show();
        var request = Post(url3, ("phone", sent_to), ("otp", code));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        if (Unreachable(answer, split)) yield break;
        if (split.IsRefused) { invalid_otp.Show(); yield break; }
        checked_code = code;
        mobile_g.Hide();
        otp_in.Hide();
        new_p.Show();
        con.Show();
        done.Hide();
        chng_btn.Show();
        invalid_otp.Hide();
    }

    public void chng_pass()
    {
        if (new_password.Text == "" || confirm_password.Text == "") { ShowPop(Messages.EnterNewPassword); return; }
        if (new_password.Text != confirm_password.Text) { ShowPop(Messages.PasswordNotMatch); return; }
        StartSequence(Change(new_password.Text), "otp.change");
    }

    private IEnumerator Change(string password)
    {
        loading.Show();
        var request = Post(url2, ("phone", sent_to), ("password", password), ("otp", checked_code));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret1 = answer.Body;
        var split = ApiAnswer.Star(ret1);
        if (Unreachable(answer, split)) yield break;
        if (split.IsRefused) { ShowPop(Messages.TryAgain); yield break; }
        confirm.Show();
    }

    public void back() => SwitchTo(ScreenNames.login);
    public void close() => SwitchTo(ScreenNames.login);
}
