using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Shell;
using Kavro.Protocol;
using Kavro.Game.Turns;

namespace Kavro.Game.Tournament;

/// <summary>A joined card's play control: the tournament's match list, with its seats set up.</summary>
public sealed class JoinedTournamentPlay : Component
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    /// <summary>The catalogue index of the card last pressed.</summary>
    public int Code;

    [NodeName("code_txt")] public Label CodeText = null!;

    public void ViewMoreOpen()
    {
        Code = Tournaments.Int(CodeText.Text);
        Tournaments.PId = Tournaments.Id[Code];
        Tournaments.TotalAvailableMatch = Tournaments.MatchCount[Code];
        var seats = Tournaments.Seats(Tournaments.Type[Code]);
        if (seats != 0) Seats.PlayerCount = seats;
        Seats.GamePlayType = GameType.Tournament;
        Seats.Variant = Protocol.Rules.MatchVariant.Full;   // a tournament's matches are all the full game
        SwitchTo(ScreenNames.TournamentMatches);
    }
}
