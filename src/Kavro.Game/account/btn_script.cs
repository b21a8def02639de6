using System.Collections;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>The start screen: app-wide start-up settings and the automatic sign-in.</summary>
public sealed class btn_script : ApiComponent
{
    public const double SplashSeconds = 0.5;
    public string url = "";
    public string ret = "";

    public override void Start()
    {
        player_data.chkall = true;
        player_data.pop_not = true;
        url = Base + Endpoints.Login;
        if (App.TryGet<DisplaySettings>() is { } display)
        {
            display.KeepScreenOn = true;
            display.TargetFrameRate = 60;
        }
        player_data.sound = "1";
        player_data.music = "1";
        pop.Hide();
        StartSequence(check(), "btn_script.check");
    }

    public IEnumerator check()
    {
        // The start screen shows for a moment before anything else, so the window never opens blank.
        yield return Wait.Seconds(SplashSeconds);
        loading.Show();
        // The switches are on the entry page too: a player who never signs in keeps their choice.
        if (Store.GetString("sound") is { Length: > 0 } effects) player_data.sound = effects;
        if (Store.GetString("music") is { Length: > 0 } music) player_data.music = music;
        if (Store.GetString("login") != "yes")
        {
            SwitchTo(ScreenNames.login);
            yield break;
        }
        var request = Post(url, ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        // Held back is no refusal: the stored sign-in stays for the next try.
        if (HeldBack(answer) || Unreachable(answer, split)) yield break;
        if (split.IsRefused)
        {
            loading.Hide();
            ShowPop(Messages.LoginFailed);
            Profile.SignOut(App);
            yield break;
        }
        var record = split.Record();
        if (!Profile.IsUserRecord(record))
        {
            // A record the app cannot read is no refusal: keep the stored sign-in for the next try.
            loading.Hide();
            ShowPop(Messages.NoInternet);
            yield break;
        }
        Profile.LoadRecord(App, record, newSchedule: false);
        SwitchTo(ScreenNames.prize_open);
    }

    public override void cross_pop()
    {
        pop.Hide();
        SwitchTo(ScreenNames.first_page);
    }
}
