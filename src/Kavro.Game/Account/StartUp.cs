using System.Collections;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>The start screen: app-wide start-up settings and the automatic sign-in.</summary>
public sealed class StartUp : ApiComponent
{
    public const double SplashSeconds = 0.5;
    public string SignInUrl = "";

    public override void Start()
    {
        PlayerProfile.SettingsDue = true;
        PlayerProfile.NoticeDue = true;
        SignInUrl = Base + Endpoints.Login;
        if (App.TryGet<DisplaySettings>() is { } display)
        {
            display.KeepScreenOn = true;
            display.TargetFrameRate = 60;
        }
        PlayerProfile.Sound = "1";
        PlayerProfile.Music = "1";
        PopUp.Hide();
        StartSequence(SignInStored(), "btn_script.check");
    }

    public IEnumerator SignInStored()
    {
        // The start screen shows for a moment before anything else, so the window never opens blank.
        yield return Wait.Seconds(SplashSeconds);
        Loading.Show();
        // The switches are on the entry page too: a player who never signs in keeps their choice.
        if (Store.GetString("sound") is { Length: > 0 } effects) PlayerProfile.Sound = effects;
        if (Store.GetString("music") is { Length: > 0 } music) PlayerProfile.Music = music;
        if (Store.GetString("login") != "yes")
        {
            SwitchTo(ScreenNames.SignIn);
            yield break;
        }
        var request = Post(SignInUrl, ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        // Held back is no refusal: the stored sign-in stays for the next try.
        if (HeldBack(answer) || Unreachable(answer, split)) yield break;
        if (split.IsRefused)
        {
            Loading.Hide();
            ShowPopUp(Messages.LoginFailed);
            Profile.SignOut(App);
            yield break;
        }
        var record = split.Record();
        if (!Profile.IsUserRecord(record))
        {
            // A record the app cannot read is no refusal: keep the stored sign-in for the next try.
            Loading.Hide();
            ShowPopUp(Messages.NoInternet);
            yield break;
        }
        Profile.LoadRecord(App, record, newSchedule: false);
        SwitchTo(ScreenNames.Lobby);
    }

    public override void CrossPopUp()
    {
        PopUp.Hide();
        SwitchTo(ScreenNames.FirstPage);
    }
}
