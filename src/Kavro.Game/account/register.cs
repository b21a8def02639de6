/*
 * Creates an account, and separately asks for acceptance of the terms where none is stored. In
 * register, Start fetches the terms flag, registeradd checks the form and either opens the terms
 * panel or sends at once, and accept sends from the panel. A successful answer fills both
 * player_data and the settings store before the referral screen opens. tc_script makes its own
 * request for the flag, and shares with register the stored "tc" value that tells it whether to
 * ask.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>Registration with name, mobile number and password, behind the terms panel when the server asks for it.</summary>
public sealed class register : ApiComponent
{
    public string url = "", url1 = "";
    public InputField nametxt = null!, mobile = null!, password = null!, confirm_password = null!;
    public Node tc = null!;
    public string user_id = "", reffer_id = "";
    public string ret = "", ret1 = "";
    public string tc_text = "";

    public override void Start()
    {
        url = Base + Endpoints.UserInsert;
        url1 = Base + Endpoints.Tc;
        pop.Hide();
        tc.Hide();
        StartSequence(TermsFlag(), "register.tc");
    }

    private IEnumerator TermsFlag()
    {
        loading.Show();
        var request = Get(url1);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret1 = answer.Body;
        var split = ApiAnswer.Star(ret1);
        loading.Hide();
        if (answer.Failed || !split.IsRecord) { ShowPop(Unreached.Message(answer)); yield break; }
        // The record's first field is the flag; "1" makes registeradd open the terms panel before
        // anything is sent.
        tc_text = split.Record()[0];
    }

    public void registeradd()
    {
        if (nametxt.Text == "" || mobile.Text == "" || password.Text == "" || confirm_password.Text == "") { ShowPop(Messages.AllFields); return; }
        if (!MobileNumber.Fits(mobile.Text)) { ShowPop(Messages.MobileForm); return; }
        // Both ids are derived from the number: a number N gives "USERN" and "RFN". Register sends
        // and stores these values, so they must be set before it starts.
        user_id = "USER" + mobile.Text;
        reffer_id = "RF" + mobile.Text;
        if (password.Text != confirm_password.Text) { ShowPop(Messages.PasswordNotMatch); return; }
        if (tc_text == "1") { tc.Show(); return; }
        StartSequence(Register(), "register.send");
    }

    /// <summary>
    /// Runs no checks of its own: it relies on registeradd having validated the form and set the
    /// ids before showing the panel.
    /// </summary>
    public void accept() => StartSequence(Register(), "register.send");
    public void reject() => App.Quit();

    private IEnumerator Register()
    {
        loading.Show();
        // The inputs and ids are copied before the wait, so what is stored after success is
        // exactly what was sent, even if a field changes meanwhile.
        var name = nametxt.Text;
        var phone = mobile.Text;
        var pass = password.Text;
        var id = user_id;
        var code = reffer_id;
        var request = Post(url, ("user_id", id), ("username", name), ("phone", phone), ("password", pass), ("referral_id", code));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Colon(ret);
        if (answer.Failed) { loading.Hide(); tc.Hide(); ShowPop(Unreached.Message(answer)); yield break; }
        // Here "2" means registered, unlike the referral and profile answers, where "1" is
        // success. "0" means the number is taken, and any other outcome gives the general failure
        // text.
        if (split.Outcome != "2")
        {
            tc.Hide();
            loading.Hide();
            ShowPop(split.Outcome == "0" ? Messages.MobileExists : Messages.RegisterFailed);
            yield break;
        }
        // Nothing is written until the server has confirmed the account. The values go to
        // player_data for this run and to the store for later ones; reffer_entry reads the id from
        // the first and the number and password from the second.
        player_data.player_name = name;
        player_data.player_id = id;
        player_data.mobile = phone;
        player_data.reffer_id = code;
        player_data.player_bonus_coin = player_data.player_special_coin = player_data.player_win_coin = 0;
        player_data.email = "";
        player_data.password = pass;
        var store = Store;
        store.SetString("player_name", name);
        store.SetString("player_id", id);
        store.SetString("mobile", phone);
        store.SetString("reffer_id", code);
        store.SetString("password", pass);
        store.SetString("player_special_coin", "0");
        store.SetString("player_bonus_coin", "0");
        store.SetString("player_win_coin", "0");
        Profile.NewSchedule(App);
        store.SetString("email", "");
        Profile.MarkSignedIn(App);
        // Keeps tc_script from asking this player again, since it checks only while this value is
        // "0" or missing.
        store.SetString("tc", "1");
        SwitchTo(ScreenNames.reffer_entry);
    }

    public void open_pp() => WebPages.Open(Screen, WebPages.Policy, ShowPop);
    public void open_tc() => WebPages.Open(Screen, WebPages.Terms, ShowPop);
    public void login() => SwitchTo(ScreenNames.login);
    public void back() => SwitchTo(ScreenNames.first_page);
}

/// <summary>The terms check for players who signed in without accepting the terms here.</summary>
public sealed class tc_script : Component
{
    private player_data player_data => App.Get<player_data>();
    public string url1 = "";
    public Node tc = null!;
    public string tc_text = "";
    public string ret1 = "";

    public override void Start()
    {
        url1 = player_data.base_url + Endpoints.Tc;
        tc.Hide();
        // A missing value reads as "0", so a player with no stored acceptance is checked too.
        if (App.Get<ISettingsStore>().GetString("tc", "0") == "0") StartSequence(Check(), "tc_script.check");
    }

    private IEnumerator Check()
    {
        var request = Screen.Request(ct => App.Get<IWebClient>().Get(url1, ct));
        yield return Wait.For(request);
        // No result or a failed one ends the check quietly with the panel hidden. The stored value
        // is unchanged, so the next Start asks again.
        if (request.Result is not { Failed: false } answer) yield break;
        ret1 = answer.Body;
        var split = ApiAnswer.Star(ret1);
        if (!split.IsRecord) yield break;
        tc_text = split.Record()[0];
        // Only "1" opens the panel; with any other flag nothing is stored, and a later Start
        // repeats the request.
        tc.SetActive(tc_text == "1");
    }

    /// <summary>
    /// Storing "1" makes later Starts skip the request altogether.
    /// </summary>
    public void accept()
    {
        tc.Hide();
        App.Get<ISettingsStore>().SetString("tc", "1");
    }

    public void reject() => App.Quit();
    public void open_pp() => WebPages.Open(Screen, WebPages.Policy);
    public void open_tc() => WebPages.Open(Screen, WebPages.Terms);
}
