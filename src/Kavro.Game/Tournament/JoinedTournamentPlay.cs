using Kavro.Engine;
using Kavro.Protocol;
using Kavro.Game.Turns;

namespace Kavro.Game.Tournament;

/// <summary>A joined card's play control: the tournament's match list, with its seats set up.</summary>
public sealed class JoinedTournamentPlay : Component
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    /// <summary>The catalogue index of the card last pressed.</summary>
    public int TournamentIndex;

    [NodeName("code_txt")] public Label TournamentIndexText = null!;

    public void ViewMoreOpen()
    {
        TournamentIndex = Tournaments.ParseInt(TournamentIndexText.Text);
        Tournaments.TournamentId = Tournaments.Id[TournamentIndex];
        Tournaments.TotalAvailableMatch = Tournaments.MatchCount[TournamentIndex];
        var seats = Tournaments.Seats(Tournaments.Type[TournamentIndex]);
        if (seats != 0) Seats.PlayerCount = seats;
        Seats.GamePlayType = GameType.Tournament;
        Seats.Variant = Protocol.Rules.MatchVariant.Full;   // a tournament's matches are all the full game
        SwitchTo(ScreenNames.TournamentMatches);
    }
}
