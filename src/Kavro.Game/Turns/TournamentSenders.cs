namespace Kavro.Game.Turns;

/// <summary>Who sends a tournament match's score when the player leaves it or the timer puts them out:
/// the tournament screens, wired when the app is made, so the board needs no tournament screen.</summary>
public sealed class TournamentSenders
{
    public Action<MatchExit>? FromLeave { get; init; }
    public Action<TurnTimer>? FromTimer { get; init; }
}
