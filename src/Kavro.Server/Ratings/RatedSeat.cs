namespace Kavro.Server.Ratings;

/// <summary>A person at a rated table and where the service placed them (1 is the winner; equal places are level).</summary>
public readonly record struct RatedSeat(long UserId, string PlayerId, int Place);
