using System.Collections;
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>The profile: id, number and referral code shown; name and e-mail saved on the server.</summary>
public sealed class ProfileForm : ApiComponent
{
    [NodeName("id")] public Label IdLabel = null!;
    [NodeName("number")] public Label NumberLabel = null!;
    [NodeName("code")] public Label CodeLabel = null!;
    [NodeName("nameim")] public InputField NameInput = null!;
    [NodeName("email")] public InputField Email = null!;
    public string UpdateUrl = "";

    public override void Start()
    {
        UpdateUrl = Base + Endpoints.UpdateUser;
        NameInput.Text = Store.GetString("player_name");
        // "Email (None)" is what the field shows while it is empty, never its value; a copy of it
        // stored by an older save counts as no address.
        var stored = Store.GetString("email");
        Email.Text = stored == Messages.EmailNone ? "" : stored;
        Email.Placeholder = Messages.EmailNone;
        IdLabel.Text = Store.GetString("player_id");
        NumberLabel.Text = Store.GetString("mobile");
        CodeLabel.Text = Store.GetString("reffer_id");
        NameInput.ReadOnly = true;
        PopUp.Hide();
        Loading.Hide();
    }

    public void Edit()
    {
        NameInput.ReadOnly = false;
        Screen.Focus(NameInput);
    }

    public void Save()
    {
        // The e-mail address is optional: an empty field saves as no address.
        if (NameInput.Text.Trim() == "") { ShowPopUp(Messages.AllFields); return; }
        var mail = Email.Text.Trim();
        if (mail != "" && !LooksLikeEmail(mail)) { ShowPopUp(Messages.EmailForm); return; }
        StartSequence(Save(NameInput.Text, mail), "user.save");
    }

    private IEnumerator Save(string name, string mail)
    {
        Loading.Show();
        var request = Post(UpdateUrl, ("username", name), ("email", mail), ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        if (answer.Failed) { Loading.Hide(); ShowPopUp(Unreached.Message(answer)); yield break; }
        if (ApiAnswer.Colon(answer.Body).Outcome != "1") { Loading.Hide(); ShowPopUp(Messages.SaveFailed); yield break; }
        PlayerProfile.PlayerName = name;
        PlayerProfile.Email = mail;
        Store.SetString("player_name", name);
        Store.SetString("email", mail);
        SwitchTo(ScreenNames.Lobby);
    }

    public void Back() => SwitchTo(ScreenNames.Lobby);

    /// <summary>Something before and after one '@', no blanks: enough to catch a slip, the server decides the rest.</summary>
    public static bool LooksLikeEmail(string s)
    {
        var at = s.IndexOf('@');
        return at > 0 && at == s.LastIndexOf('@') && at < s.Length - 1 && !s.Any(char.IsWhiteSpace);
    }
}
