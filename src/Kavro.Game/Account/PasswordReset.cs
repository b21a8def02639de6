using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>
/// Password reset by one-time code. The server makes the code, sends it by SMS, checks it and
/// takes it back with the new password; the app only carries what the player types.
/// </summary>
public sealed class PasswordReset : ApiComponent
{
    public string Url1 = "", Url2 = "", Url3 = "";
    [NodeName("mobile_g")] public Node MobileG = null!;
    [NodeName("mobile")] public InputField Mobile = null!;
    [NodeName("submit")] public Button Submit = null!;
    [NodeName("otp_in")] public Node OtpIn = null!;
    [NodeName("otp_input")] public InputField OtpInput = null!;
    [NodeName("done")] public Button Done = null!;
    [NodeName("invalid_otp")] public Node InvalidOtp = null!;
    [NodeName("new_p")] public Node NewP = null!;
    [NodeName("con")] public Node Con = null!;
    [NodeName("new_password")] public InputField NewPassword = null!;
    [NodeName("confirm_password")] public InputField ConfirmPassword = null!;
    [NodeName("chng_btn")] public Button ChangeButton = null!;
    [NodeName("confirm")] public Node Confirm = null!;

    /// <summary>The number the code went to: the rest of the reset uses it, whatever the field says later.</summary>
    public string SentTo = "";
    /// <summary>The code that passed the check, sent again with the new password.</summary>
    public string CheckedCode = "";

    public override void Start()
    {
        Url1 = Base + Endpoints.MobileNumber;
        Url2 = Base + Endpoints.MobileNumberUpdate;
        Url3 = Base + Endpoints.OtpCheck;
        PopUp.Hide();
        Loading.Hide();
        MobileG.Show();
        Submit.Show();
        OtpIn.Hide();
        Done.Hide();
        InvalidOtp.Hide();
        NewP.Hide();
        Con.Hide();
        ChangeButton.Hide();
        Confirm.Hide();
        // The wrong-code note is about the code that was checked, not the one being typed.
        OtpInput.OnChanged = _ => InvalidOtp.Hide();
    }

    public void SendCode()
    {
        if (Mobile.Text == "") { ShowPopUp(Messages.EnterMobile); return; }
        StartSequence(Send(Mobile.Text), "otp.send");
    }

    private IEnumerator Send(string number)
    {
        Loading.Show();
        var request = Post(Url1, ("phone", number));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        // 503: the account is there but the SMS could not go out.
        if (Unreachable(answer, split, answer.Status == 503 ? Messages.NoInternet1 : Messages.NoInternet)) yield break;
        if (split.IsRefused) { ShowPopUp(Messages.MobileNotFound); yield break; }
        SentTo = number;
        // The code went to this number; the rest of the reset is for it alone.
        Mobile.ReadOnly = true;
        OtpIn.Show();
        Done.Show();
        Submit.Hide();
    }

    public void DoneButton()
    {
        var typed = OtpInput.Text;
        // A code is six digits; anything else cannot match and costs no try on the server.
        if (typed.Length != 6 || !typed.All(char.IsAsciiDigit) || typed[0] == '0') { InvalidOtp.Show(); return; }
        StartSequence(Check(typed), "otp.check");
    }

    private IEnumerator Check(string code)
    {
        Loading.Show();
        var request = Post(Url3, ("phone", SentTo), ("otp", code));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.IsRefused) { InvalidOtp.Show(); yield break; }
        CheckedCode = code;
        MobileG.Hide();
        OtpIn.Hide();
        NewP.Show();
        Con.Show();
        Done.Hide();
        ChangeButton.Show();
        InvalidOtp.Hide();
    }

    public void ChangePassword()
    {
        if (NewPassword.Text == "" || ConfirmPassword.Text == "") { ShowPopUp(Messages.EnterNewPassword); return; }
        if (NewPassword.Text != ConfirmPassword.Text) { ShowPopUp(Messages.PasswordNotMatch); return; }
        StartSequence(Change(NewPassword.Text), "otp.change");
    }

    private IEnumerator Change(string password)
    {
        Loading.Show();
        var request = Post(Url2, ("phone", SentTo), ("password", password), ("otp", CheckedCode));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.IsRefused) { ShowPopUp(Messages.TryAgain); yield break; }
        Confirm.Show();
    }

    public void Back() => SwitchTo(ScreenNames.SignIn);
    public void Close() => SwitchTo(ScreenNames.SignIn);
}
