namespace Kavro.Server.Tournaments;

/// <summary>One numbered match of a player in a tournament; <see cref="Points"/> is null until scored.</summary>
public sealed class TournamentMatch
{
    public long TournamentId { get; set; }
    public long UserId { get; set; }
    public int MatchNo { get; set; }
    public long StartedAt { get; set; }
    public long? Points { get; set; }
    public long? ScoredAt { get; set; }
}
