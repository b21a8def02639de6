// Pure Ludo rules: no engine, no state. Everything the board, the computer players, the
// simulator and the server need to agree on lives here.
//
//   Seats 1 red, 2 green, 3 yellow, 4 blue. Token index 0..15 = (seat - 1) * 4 + (number - 1),
//   so a positions span is [r1..r4, g1..g4, y1..y4, b1..b4] (see TokenId / TokenIndex).
//   Position: -1 base, 0..51 common track, 52..56 own home column, 57 home.
//   Travel index: -1 base, 0..50 along the track from the start square, 51..55 column, 56 home.
//
//   PositionOf / TravelOf         route tables (start squares blue 0, red 13, green 26, yellow 39)
//   CanMove / Destination / Steps movability and where a die value takes a token
//   CaptureTarget                 the landing check (a lone opponent on a non-safe track square)
//   Evaluate                      a move's full outcome: squares, capture, safe, home, points, rolls
//   NextSeat / RankAscending / TwoSeatWinner   turn rotation and the end of a match
//   MatchState (MatchState.cs)    a compact mutable match for the simulator and the AIs.
namespace Kavro.Protocol.Rules;

/// <summary>What one move does, worked out before it is applied.</summary>
public readonly record struct MoveOutcome(
    int Token, int Seat, int Die, int From, int To, int Steps,
    int Captured, bool SafeLanding, bool ReachesHome, int Points, int ExtraRolls);
