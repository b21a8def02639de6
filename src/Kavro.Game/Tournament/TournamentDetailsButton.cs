using Kavro.Engine;

namespace Kavro.Game.Tournament;

/// <summary>A card's details control: its index label names the tournament.</summary>
public sealed class TournamentDetailsButton : Component
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    [NodeName("code_txt")] public Label TournamentIndexText = null!;

    public void ViewMoreOpen()
    {
        SwitchTo(ScreenNames.TournamentDetails, Tournaments.ParseInt(TournamentIndexText.Text));
    }
}
