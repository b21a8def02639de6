namespace Kavro.Server.Matches;

/// <summary>A free game or a tournament match the room service played: its prize and points are the only ones paid or scored.</summary>
public sealed class ServiceGame
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public ServiceGameKind Kind { get; set; }
    public string TableKey { get; set; } = "";
    public int Seats { get; set; }
    public long? TournamentId { get; set; }
    public int? MatchNo { get; set; }
    /// <summary>The server's date of the start, yyyymmdd (the day's first free games pay).</summary>
    public int Day { get; set; }
    public long StartedAt { get; set; }
    public long? EndedAt { get; set; }
    public bool Won { get; set; }
    /// <summary>The person's points as the service counted them.</summary>
    public long Points { get; set; }
    /// <summary>A free game: the prize a win pays (set at the start, 0 past the day's free games; 0 once lost).</summary>
    public long Prize { get; set; }
    /// <summary>The game record (or, for a tournament match, the score) that used this result.</summary>
    public long? RecordId { get; set; }
}
