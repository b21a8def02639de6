using Kavro.Engine;

namespace Kavro.Game.Tournament;

/// <summary>The tournament menu: the active list to join from, and the tournaments already joined.</summary>
public sealed class TournamentMenuTabs : Component
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    public override void Start() => Tournaments.Clear();

    public void ActiveTournament() => SwitchTo(ScreenNames.ActiveTournaments);
    public void JoinedTournament() => SwitchTo(ScreenNames.JoinedTournaments);
    public void Back() => SwitchTo(ScreenNames.Lobby);
}
