/*
 * Writes a local game's seats into the app's match record, then opens the offline board; the
 * buttons differ only in the values they hand to SetUp.
 */
using Kavro.Engine;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>The offline set-up buttons of the entry page.</summary>
public sealed class OfflineSetUpButtons : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const string GameScreen = ScreenNames.OfflineBoard;

    public void PlayComputer() => SetUp(4, ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], "vspc");
    /// <summary>
    /// The seat count is 2 here, though all four names and kinds are still filled.
    /// </summary>
    public void PlayFourComputers() => SetUp(2, ["Computer 1", "Computer 2", "Computer 3", "You"], ["bot", "bot", "bot", "human"], "vspc");
    public void PassAndPlay() => SetUp(4, ["You 1", "You 2", "You 3", "You 4"], ["human", "human", "human", "human"], "vsplayer");

    private void SetUp(int seats, string[] names, string[] kinds, string gameType)
    {
        for (var i = 0; i < 4; i++)
        {
            Seats.Names[i] = names[i];
            Seats.Kinds[i] = kinds[i];
        }
        Seats.PlayerCount = seats;
        Seats.GamePlayType = gameType;
        Seats.ByService = false;
        Seats.PlayerSeats[0] = 2;
        Seats.PlayerSeats[1] = 4;
        // Comes last because the board's Build reads the player count and game type for its title.
        SwitchTo(GameScreen);
    }
}
