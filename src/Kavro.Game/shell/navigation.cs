using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Shell;

/// <summary>The lobby's side menu.</summary>
public sealed class menu_script1 : Component
{
    public Node menu = null!;

    public override void Start() => menu.Hide();
    public void menu_btn() => menu.Show();
    public void cross() => menu.Hide();
    public void menu_home() => SwitchTo(ScreenNames.notification_history_1);
    public void menu_coinbox() => SwitchTo(ScreenNames.pkt);
    public void menu_offer() => SwitchTo(ScreenNames.refer_and_earn);
    public void menu_gamehistory() => SwitchTo(ScreenNames.game_history);
    public void help() => SwitchTo(ScreenNames.help);
    public void menu_dice() => Replays.dice_stats.Open(this, ScreenNames.prize_open);

    /// <summary>Sign out: every stored setting and the stored password go; the next start asks to sign in.</summary>
    public void log_out()
    {
        Profile.SignOut(App);
        SwitchTo(ScreenNames.first_page);
    }

    // The same addresses as registration's and the terms check's links.
    public void btntc() => WebPages.Open(Screen, WebPages.Terms);
    public void btnpp() => WebPages.Open(Screen, WebPages.Policy);
}
