using Kavro.Engine;

namespace Kavro.Game.Tournament;

/// <summary>A joined card's score control: the tournament's score board.</summary>
public sealed class JoinedTournamentScores : Component
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    /// <summary>The catalogue index of the card last pressed.</summary>
    public int TournamentIndex;

    [NodeName("code_txt")] public Label TournamentIndexText = null!;

    public void ViewMoreOpen()
    {
        TournamentIndex = Tournaments.ParseInt(TournamentIndexText.Text);
        Tournaments.TournamentId = Tournaments.Id[TournamentIndex];
        SwitchTo(ScreenNames.TournamentScoreBoard);
    }
}
