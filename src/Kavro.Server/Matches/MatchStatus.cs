/*
 * States of a coin match, stored as integers, so keep the numbers.
 */
namespace Kavro.Server.Matches;

public enum MatchStatus { Open = 0, Won = 1, Lost = 2, Refunded = 3 }
