/*
 * Carries one ranked score-board line; UserId picks out the asking player's row and is not sent.
 */
namespace Kavro.Server.Tournaments;

public sealed record BoardRow(string Name, int Rank, long Score, long UserId);
