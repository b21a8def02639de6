namespace Kavro.Game.Board;

/// <summary>What a tournament match's entry tells the server: the tournament, the matches left and the match number.</summary>
public sealed record TournamentMatch(string TournamentId, int Match, int MatchNo);
