namespace Kavro.Game.Match;

/// <summary>Who sends a tournament match's score from the result screen: the tournament screens, wired
/// when the app is made, so the result screen needs no tournament screen.</summary>
public sealed class TournamentResultSender
{
    public Action<ResultPage>? FromResult { get; init; }
}
