namespace Kavro.Server.Tournaments;

/// <summary>A player in a tournament: the fee paid, the running score, the matches started.</summary>
public sealed class TournamentEntry
{
    public long TournamentId { get; set; }
    public long UserId { get; set; }
    public string UserName { get; set; } = "";
    public long Score { get; set; }
    public int Started { get; set; }
    public long JoinedAt { get; set; }
}
