/*
 * Sends menu taps to the history screens by name, except for local matches, which open through
 * IReplayScreens and are given this menu's screen name so that their back returns here.
 */
using Kavro.Engine;

namespace Kavro.Game.Wallet;

/// <summary>The game-history menu: two-player, four-player and tournament games.</summary>
public sealed class GameHistoryMenu : Component
{
    public void TwoPlayerHistory() => SwitchTo(ScreenNames.TwoPlayerGames);
    public void FourPlayerHistory() => SwitchTo(ScreenNames.FourPlayerGames);
    public void TournamentHistory() => SwitchTo(ScreenNames.TournamentGames);
    public void LocalMatches() => App.Get<IReplayScreens>().OpenLocalList(this, ScreenNames.GameHistory);
    public void Back() => SwitchTo(ScreenNames.Lobby);
}
