/*
 * Creates an account and leaves the player signed in on this device. Start fetches the terms flag,
 * and SubmitRegistration checks the form and either opens the terms panel or starts Register; with
 * the panel open, Accept starts it. Register posts the form and, on success, fills the profile and
 * the store before switching to the referral screen. UserId, ReferId and TermsAsked carry values
 * between these steps.
 */
using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>Registration with name, mobile number and password, behind the terms panel when the server asks for it.</summary>
public sealed class Registration : ApiComponent
{
    public string RegisterUrl = "", TermsUrl = "";
    [NodeName("nametxt")] public InputField NameInput = null!;
    [NodeName("mobile")] public InputField Mobile = null!;
    [NodeName("password")] public InputField Password = null!;
    [NodeName("confirm_password")] public InputField ConfirmPassword = null!;
    [NodeName("tc")] public Node TermsPanel = null!;
    public string UserId = "", ReferId = "";
    /// <summary>
    /// Empty until TermsFlag stores the first field of the server's record; only "1" makes
    /// SubmitRegistration open the panel.
    /// </summary>
    public string TermsAsked = "";

    public override void Start()
    {
        RegisterUrl = Base + Endpoints.UserInsert;
        TermsUrl = Base + Endpoints.Terms;
        PopUp.Hide();
        TermsPanel.Hide();
        StartSequence(TermsFlag(), "register.tc");
    }

    private IEnumerator TermsFlag()
    {
        Loading.Show();
        var request = Get(TermsUrl);
        yield return Wait.For(request);
        if (Unreachable(request, out var split)) yield break;
        // A refusal leaves the terms unknown: the same message as a lost answer.
        if (!split.IsRecord) { ShowPopUp(Messages.NoInternet); yield break; }
        TermsAsked = split.Record()[0];
    }

    public void SubmitRegistration()
    {
        if (NameInput.Text == "" || Mobile.Text == "" || Password.Text == "" || ConfirmPassword.Text == "") { ShowPopUp(Messages.AllFields); return; }
        if (!MobileNumber.Fits(Mobile.Text)) { ShowPopUp(Messages.MobileForm); return; }
        // Both ids are derived from the number: 0123456789 gives USER0123456789 and RF0123456789.
        // They stay in fields because Accept may start Register later.
        UserId = "USER" + Mobile.Text;
        ReferId = "RF" + Mobile.Text;
        if (Password.Text != ConfirmPassword.Text) { ShowPopUp(Messages.PasswordNotMatch); return; }
        if (TermsAsked == "1") { TermsPanel.Show(); return; }
        StartSequence(Register(), "register.send");
    }

    public void Accept() => StartSequence(Register(), "register.send");
    public void Reject() => App.Quit();

    private IEnumerator Register()
    {
        Loading.Show();
        // Copied before the wait, so what is saved after the answer is exactly what was sent, even
        // if a field changes meanwhile.
        var name = NameInput.Text;
        var phone = Mobile.Text;
        var pass = Password.Text;
        var id = UserId;
        var code = ReferId;
        var request = Post(RegisterUrl, ("user_id", id), ("username", name), ("phone", phone), ("password", pass), ("referral_id", code));
        yield return Wait.For(request);
        var answer = Answer(request);
        var split = ApiAnswer.Colon(answer.Body);
        if (answer.Failed) { Loading.Hide(); TermsPanel.Hide(); ShowPopUp(Unreached.Message(answer)); yield break; }
        // "2" is the success outcome here, unlike the "1" of the referral and profile requests;
        // "0" means the number is already registered.
        if (split.Outcome != "2")
        {
            TermsPanel.Hide();
            Loading.Hide();
            ShowPopUp(split.Outcome == "0" ? Messages.MobileExists : Messages.RegisterFailed);
            yield break;
        }
        PlayerProfile.PlayerName = name;
        PlayerProfile.PlayerId = id;
        PlayerProfile.Mobile = phone;
        PlayerProfile.ReferId = code;
        // A new account starts with zero balances, set here as numbers and stored below as "0"
        // text.
        PlayerProfile.PlayerBonusCoin = PlayerProfile.PlayerSpecialCoin = PlayerProfile.PlayerWinCoin = 0;
        PlayerProfile.Email = "";
        PlayerProfile.Password = pass;
        var store = Store;
        store.SetString("player_name", name);
        store.SetString("player_id", id);
        store.SetString("mobile", phone);
        store.SetString("reffer_id", code);
        store.SetString("password", pass);
        store.SetString("player_special_coin", "0");
        store.SetString("player_bonus_coin", "0");
        store.SetString("player_win_coin", "0");
        // Draws the computer-player block and puts it in both the store and the profile.
        Profile.NewSchedule(App);
        store.SetString("email", "");
        Profile.MarkSignedIn(App);
        store.SetString("tc", "1");
        SwitchTo(ScreenNames.ReferralCodeEntry);
    }

    public void OpenPrivacyPolicy() => WebPages.Open(Screen, WebPages.Policy, ShowPopUp);
    public void OpenTerms() => WebPages.Open(Screen, WebPages.Terms, ShowPopUp);
    public void OpenSignIn() => SwitchTo(ScreenNames.SignIn);
    public void Back() => SwitchTo(ScreenNames.FirstPage);
}
