namespace Kavro.Server.Matches;

/// <summary>A coin match opened by an accepted entry fee; closed by its game record or by the next entry.</summary>
public sealed class CoinMatch
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public long Fee { get; set; }
    public long BonusUsed { get; set; }
    public long SpecialUsed { get; set; }
    public long WinUsed { get; set; }
    public MatchStatus Status { get; set; }
    public long? RecordId { get; set; }
    public long OpenedAt { get; set; }
    public long? ClosedAt { get; set; }
    /// <summary>The app's name for the match, sent with its entry fee (null when it sent none).</summary>
    public string? MatchKey { get; set; }
    /// <summary>The room service's table whose seat this fee holds (null while it holds none).</summary>
    public string? TableKey { get; set; }
    public long? BoundAt { get; set; }
    /// <summary>When the service began a match on this fee: from then on it has bought that match.</summary>
    public long? PlayedAt { get; set; }
    /// <summary>The service's decision: <see cref="MatchStatus.Won"/> or <see cref="MatchStatus.Lost"/>; null until it ended the match.</summary>
    public MatchStatus? Outcome { get; set; }
    public long? DecidedAt { get; set; }
    /// <summary>What the service's decision pays this player (0 for a lost match).</summary>
    public long? ServicePrize { get; set; }
    /// <summary>The table size the service played.</summary>
    public int? ServiceSeats { get; set; }
}
