/*
 * Stored as an integer in service_games, so keep the numbers.
 */
namespace Kavro.Server.Matches;

public enum ServiceGameKind { Free = 1, Tournament = 2 }
