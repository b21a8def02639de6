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
        var stored = Store.GetString("email");
        email.Text = stored == "" ? Messages.EmailNone : stored;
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
        if (nameim.Text == "" || email.Text == "") { ShowPop(Messages.AllFields); return; }
        StartSequence(Save(nameim.Text, email.Text), "user.save");
    }

    private IEnumerator Save(string name, string mail)
    {
        loading.Show();
        var request = Post(url, ("username", name), ("email", mail), ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        if (answer.Failed) { loading.Hide(); ShowPop(Messages.NoInternet); yield break; }
        if (ApiAnswer.Colon(ret).Outcome != "1") { loading.Hide(); ShowPop(Messages.SaveFailed); yield break; }
        player_data.player_name = name;
        player_data.email = mail;
        Store.SetString("player_name", name);
        Store.SetString("email", mail);
        SwitchTo(ScreenNames.prize_open);
    }

    public void back() => SwitchTo(ScreenNames.prize_open);
}
