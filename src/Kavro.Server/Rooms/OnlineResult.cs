namespace Kavro.Server.Rooms;

/// <summary>The service's word on one player's online match.</summary>
/// <remarks>A match against computer players also says its table size and its fee (-1 for two people).</remarks>
public sealed record OnlineResult(string PlayerId, string OpponentId, long StartedAt, long EndedAt, bool Won, int Seats = 2, long Fee = -1);
