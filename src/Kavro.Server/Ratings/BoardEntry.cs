namespace Kavro.Server.Ratings;

/// <summary>One row of a leaderboard as the server builds it.</summary>
public sealed record BoardEntry(int Place, long UserId, string Name, double Rating, double Deviation, int Games, int Wins, string Badges);
