using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>The profile: id, number and referral code shown; name and e-mail saved on the server.</summary>
public sealed class user : ApiComponent
{
    public Label id = null!, number = null!, code = null!;
    public InputField nameim = null!;
    public InputField email = null!;
    public string url = "";
    public string ret = "";

    public override void Start()
    {
        url = Base + Endpoints.UpdateUser;
        nameim.Text = Store.GetString("player_name");
        // "Email (None)" is what the field shows while it is empty, never its value; a copy of it
        // stored by an older save counts as no address.
        var stored = Store.GetString("email");
        email.Text = stored == Messages.EmailNone ? "" : stored;
        email.Placeholder = Messages.EmailNone;
        id.Text = Store.GetString("player_id");
        number.Text = Store.GetString("mobile");
        code.Text = Store.GetString("reffer_id");
        nameim.ReadOnly = true;
        pop.Hide();
        loading.Hide();
    }

    public void edit()
    {
        nameim.ReadOnly = false;
        Screen.Focus(nameim);
    }

    public void save()
    {
        // The e-mail address is optional: an empty field saves as no address.
        if (nameim.Text.Trim() == "") { ShowPop(Messages.AllFields); return; }
        var mail = email.Text.Trim();
        if (mail != "" && !LooksLikeEmail(mail)) { ShowPop(Messages.EmailForm); return; }
        StartSequence(Save(nameim.Text, mail), "user.save");
    }

    private IEnumerator Save(string name, string mail)
    {
        loading.Show();
        var request = Post(url, ("username", name), ("email", mail), ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        if (answer.Failed) { loading.Hide(); ShowPop(Unreached.Message(answer)); yield break; }
        if (ApiAnswer.Colon(ret).Outcome != "1") { loading.Hide(); ShowPop(Messages.SaveFailed); yield break; }
        player_data.player_name = name;
        player_data.email = mail;
        Store.SetString("player_name", name);
        Store.SetString("email", mail);
        SwitchTo(ScreenNames.prize_open);
    }

    public void back() => SwitchTo(ScreenNames.prize_open);

    /// <summary>Something before and after one '@', no blanks: enough to catch a slip, the server decides the rest.</summary>
    public static bool LooksLikeEmail(string s)
    {
        var at = s.IndexOf('@');
        return at > 0 && at == s.LastIndexOf('@') && at < s.Length - 1 && !s.Any(char.IsWhiteSpace);
    }
}
