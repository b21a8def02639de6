using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Shell;

/// <summary>The lobby's side menu.</summary>
public sealed class SideMenu : Component
{
    [NodeName("menu")] public Node Menu = null!;

    public override void Start() => Menu.Hide();
    public void MenuButton() => Menu.Show();
    public void Cross() => Menu.Hide();
    public void OpenNotifications() => SwitchTo(ScreenNames.Notifications);
    public void OpenWallet() => SwitchTo(ScreenNames.Wallet);
    public void OpenReferAndEarn() => SwitchTo(ScreenNames.ReferAndEarn);
    public void OpenGameHistory() => SwitchTo(ScreenNames.GameHistory);
    public void Help() => SwitchTo(ScreenNames.Help);
    public void OpenDiceStats() => Replays.DiceStats.Open(this, ScreenNames.Lobby);
    public void MenuLeaderboard() => SwitchTo(ScreenNames.Leaderboard);

    /// <summary>Sign out: every stored setting and the stored password go; the next start asks to sign in.</summary>
    public void LogOut()
    {
        Profile.SignOut(App);
        SwitchTo(ScreenNames.FirstPage);
    }

    // The same addresses as registration's and the terms check's links.
    public void OpenTerms() => WebPages.Open(Screen, WebPages.Terms);
    public void OpenPrivacyPolicy() => WebPages.Open(Screen, WebPages.Policy);
}
