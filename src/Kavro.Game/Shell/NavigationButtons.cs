/*
 * Buttons shared by several screens: each tap method switches to a fixed screen, so a screen only
 * attaches the component and passes the method as a tap handler.
 */
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Shell;

/// <summary>Generic navigation buttons placed on several screens.</summary>
public sealed class NavigationButtons : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    public void BackToFirstPage() => SwitchTo(ScreenNames.FirstPage);
    public void BackToOfflineLobby() => SwitchTo(ScreenNames.Lobby);
    public void BackToLobby() => SwitchTo(ScreenNames.Lobby);
    public void BackToTournaments() => SwitchTo(ScreenNames.TournamentMenu);
    public void OpenWallet() => SwitchTo(ScreenNames.Wallet);

    public void HelpButton()
    {
        // Set before the switch, so the help screen opens with the value already in the profile.
        PlayerProfile.HelpFromSignIn = 0;
        SwitchTo(ScreenNames.SignInHelp);
    }
}
