using Kavro.Engine;
using Kavro.Game.Shell.Screens;

namespace Kavro.Game.Tournament;

/// <summary>The tournament screens until their builders land.</summary>
public static class TournamentPlaceholders
{
    public static readonly PlaceholderScreen[] All =
    [
        new("tournament", "Tournaments", "prize_open", Pictures.Trophy, "Active and joined tournaments."),
        new("active_tournament", "Active tournaments", "tournament", Pictures.Trophy, "Tournaments you can join."),
        new("joined_tournament", "Joined tournaments", "tournament", Pictures.Trophy, "Tournaments you have joined."),
        new("view_more", "Tournament", "active_tournament", Pictures.Trophy, "The details of one tournament."),
        new("tournament_match", "Tournament matches", "tournament", Pictures.Trophy, "The matches of one tournament."),
        new("tournament color", "Tournament match", "tournament_match", Pictures.Trophy, "Pick your colour for the match."),
        new("score_page", "Scores", "tournament_match", Pictures.Trophy, "The tournament's score board."),
    ];
}
