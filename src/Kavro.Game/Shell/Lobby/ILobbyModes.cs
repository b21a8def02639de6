namespace Kavro.Game.Shell.Lobby;

/// <summary>The game modes the lobby offers; the match-entry screens provide them.</summary>
public interface ILobbyModes
{
    void FourPlayerComputerMatch();
    void CoinMatch();
    void FourPlayerCoinMatch();
    /// <summary>"Online · 4 players": a coin game of four that looks for people with the same fee.</summary>
    void Online4();
    void Private();
    void Tournament();
}
