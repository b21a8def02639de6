namespace Kavro.Game.Online.Matchmaking;

/// <summary>The tournament being played, as a computer match's entry needs it; the tournament catalogue
/// gives it, so the room code needs no tournament screen.</summary>
public interface IChosenTournament
{
    string TournamentId { get; }
    int MatchNo { get; }
}
