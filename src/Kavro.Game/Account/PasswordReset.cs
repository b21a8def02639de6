using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>
/// Password reset by one-time code. The server makes the code, sends it by SMS, checks it and
/// takes it back with the new password; the app only carries what the player types.
/// </summary>
public sealed class PasswordReset : ApiComponent
{
    public string SendCodeUrl = "", NewPasswordUrl = "", CheckCodeUrl = "";
    [NodeName("mobile_g")] public Node MobileGroup = null!;
    [NodeName("mobile")] public InputField Mobile = null!;
    [NodeName("submit")] public Button SendCodeButton = null!;
    [NodeName("otp_in")] public Node CodeGroup = null!;
    [NodeName("otp_input")] public InputField CodeInput = null!;
    [NodeName("done")] public Button CheckCodeButton = null!;
    [NodeName("invalid_otp")] public Node WrongCodeNote = null!;
    [NodeName("new_p")] public Node NewPasswordGroup = null!;
    [NodeName("con")] public Node ConfirmPasswordGroup = null!;
    [NodeName("new_password")] public InputField NewPassword = null!;
    [NodeName("confirm_password")] public InputField ConfirmPassword = null!;
    [NodeName("chng_btn")] public Button ChangeButton = null!;
    [NodeName("confirm")] public Node ChangedNote = null!;

    /// <summary>The number the code went to: the rest of the reset uses it, whatever the field says later.</summary>
    public string SentTo = "";
    /// <summary>The code that passed the check, sent again with the new password.</summary>
    public string CheckedCode = "";

    public override void Start()
    {
        SendCodeUrl = Base + Endpoints.MobileNumber;
        NewPasswordUrl = Base + Endpoints.MobileNumberUpdate;
        CheckCodeUrl = Base + Endpoints.OtpCheck;
        PopUp.Hide();
        Loading.Hide();
        MobileGroup.Show();
        SendCodeButton.Show();
        CodeGroup.Hide();
        CheckCodeButton.Hide();
        WrongCodeNote.Hide();
        NewPasswordGroup.Hide();
        ConfirmPasswordGroup.Hide();
        ChangeButton.Hide();
        ChangedNote.Hide();
        // The wrong-code note is about the code that was checked, not the one being typed.
        CodeInput.OnChanged = _ => WrongCodeNote.Hide();
    }

    public void SendCode()
    {
        if (Mobile.Text == "") { ShowPopUp(Messages.EnterMobile); return; }
        StartSequence(SendCodeTo(Mobile.Text), "otp.send");
    }

    private IEnumerator SendCodeTo(string number)
    {
        Loading.Show();
        var request = Post(SendCodeUrl, ("phone", number));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        // 503: the account is there but the SMS could not go out.
        if (Unreachable(answer, split, answer.Status == 503 ? Messages.CodeNotSent : Messages.NoInternet)) yield break;
        if (split.IsRefused) { ShowPopUp(Messages.MobileNotFound); yield break; }
        SentTo = number;
        // The code went to this number; the rest of the reset is for it alone.
        Mobile.ReadOnly = true;
        CodeGroup.Show();
        CheckCodeButton.Show();
        SendCodeButton.Hide();
    }

    public void CheckCode()
    {
        var typed = CodeInput.Text;
        // A code is six digits; anything else cannot match and costs no try on the server.
        if (typed.Length != 6 || !typed.All(char.IsAsciiDigit) || typed[0] == '0') { WrongCodeNote.Show(); return; }
        StartSequence(CheckCodeOf(typed), "otp.check");
    }

    private IEnumerator CheckCodeOf(string code)
    {
        Loading.Show();
        var request = Post(CheckCodeUrl, ("phone", SentTo), ("otp", code));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.IsRefused) { WrongCodeNote.Show(); yield break; }
        CheckedCode = code;
        MobileGroup.Hide();
        CodeGroup.Hide();
        NewPasswordGroup.Show();
        ConfirmPasswordGroup.Show();
        CheckCodeButton.Hide();
        ChangeButton.Show();
        WrongCodeNote.Hide();
    }

    public void ChangePassword()
    {
        if (NewPassword.Text == "" || ConfirmPassword.Text == "") { ShowPopUp(Messages.EnterNewPassword); return; }
        if (NewPassword.Text != ConfirmPassword.Text) { ShowPopUp(Messages.PasswordNotMatch); return; }
        StartSequence(ChangeTo(NewPassword.Text), "otp.change");
    }

    private IEnumerator ChangeTo(string password)
    {
        Loading.Show();
        var request = Post(NewPasswordUrl, ("phone", SentTo), ("password", password), ("otp", CheckedCode));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.IsRefused) { ShowPopUp(Messages.TryAgain); yield break; }
        ChangedNote.Show();
    }

    public void Back() => SwitchTo(ScreenNames.SignIn);
    public void Close() => SwitchTo(ScreenNames.SignIn);
}
