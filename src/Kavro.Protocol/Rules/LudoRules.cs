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
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Kavro.Protocol.Rules;

public static class LudoRules
{
    public const int Base = -1;
    public const int TrackSquares = 52;
    public const int ColumnFirst = 52;
    public const int ColumnLast = 56;
    public const int Home = 57;
    public const int LastTrackTravel = 50;
    public const int HomeTravel = 56;
    public const int NoMove = int.MinValue;
    public const int NoToken = -1;

    public const int PointsSix = 10;
    public const int PointsSafe = 5;
    public const int PointsCapture = 25;
    public const int PointsHome = 50;
    public const int PointsFinish = 500;

    public static ReadOnlySpan<int> SafeSquares => [0, 8, 13, 21, 26, 34, 39, 47];

    // Indexed by seat - 1.
    private static ReadOnlySpan<int> Starts => [13, 26, 39, 0];

    /// <summary>Token ids "r1".."b4" by token index.</summary>
    public static readonly string[] TokenIds =
        ["r1", "r2", "r3", "r4", "g1", "g2", "g3", "g4", "y1", "y2", "y3", "y4", "b1", "b2", "b3", "b4"];

    public static int StartSquare(int seat) => Starts[CheckSeat(seat) - 1];

    public static int SeatOf(int token) => token / 4 + 1;

    public static int FirstToken(int seat) => (CheckSeat(seat) - 1) * 4;

    public static string TokenId(int token) => TokenIds[token];

    /// <summary>Token index of an id such as "g3", or -1 for anything else.</summary>
    public static int TokenIndex(string? id)
    {
        if (id is not { Length: 2 } || id[1] < '1' || id[1] > '4') return NoToken;
        int seat = id[0] switch { 'r' => 1, 'g' => 2, 'y' => 3, 'b' => 4, _ => 0 };
        return seat == 0 ? NoToken : (seat - 1) * 4 + (id[1] - '1');
    }

    // 0, 8, 13, 21, 26, 34, 39, 47: each start square and the eighth square after it.
    public static bool IsSafe(int position) => (uint)position < TrackSquares && (SafeMask >> position & 1) != 0;

    public static bool IsOnTrack(int position) => (uint)position < TrackSquares;

    /// <summary>Position of travel index <paramref name="travel"/> on the route of a seat.</summary>
    public static int PositionOf(int seat, int travel)
    {
        if (travel == Base) return Base;
        if (travel is < 0 or > HomeTravel) throw new ArgumentOutOfRangeException(nameof(travel));
        if (travel <= LastTrackTravel) return (StartSquare(seat) + travel) % TrackSquares;
        return travel + 1;
    }

    /// <summary>Travel index of a position on a seat's route. The one track square the seat never
    /// stands on (the square before its start) is rejected.</summary>
    public static int TravelOf(int seat, int position)
    {
        if (position == Base) return Base;
        if (position is < 0 or > Home) throw new ArgumentOutOfRangeException(nameof(position));
        if (position >= ColumnFirst) return position - 1;
        int t = (position - StartSquare(seat) + TrackSquares) % TrackSquares;
        if (t > LastTrackTravel) throw new ArgumentOutOfRangeException(nameof(position), "not on this seat's route");
        return t;
    }

    /// <summary>A token can use a die value: out of the base only on a six, along the track always,
    /// in the column only with a value that does not pass home.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CanMove(int position, int die)
    {
        if ((uint)(die - 1) > 5) return false;
        if (position == Base) return die == 6;
        if (position < ColumnFirst) return position >= 0;
        return Home - position >= die;
    }

    /// <summary>Squares walked: one out of the base, else the die value.</summary>
    public static int Steps(int position, int die) => position == Base ? 1 : die;

    /// <summary>Where the token stands after the move, or <see cref="NoMove"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Destination(int seat, int position, int die)
    {
        if ((uint)(seat - 1) < 4 && (uint)(position + 1) < RoutePositions && (uint)(die - 1) < 6)
        {
            // In range by the checks above.
            int to = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Routes), RouteIndex(seat, position, die));
            if (to != OffRoute) return to == NoRoute ? NoMove : to;
        }
        return RouteDestination(seat, position, die);
    }

    // Destinations by seat, position (base to home) and die, worked out once from the route.
    private const int RoutePositions = Home + 2;
    private const sbyte NoRoute = -2, OffRoute = -3;
    private static readonly sbyte[] Routes = BuildRoutes();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int RouteIndex(int seat, int position, int die) => ((seat - 1) * RoutePositions + position + 1) * 8 + die;

    private static sbyte[] BuildRoutes()
    {
        var table = new sbyte[4 * RoutePositions * 8];
        for (int seat = 1; seat <= 4; seat++)
            for (int p = Base; p <= Home; p++)
                for (int die = 1; die <= 6; die++)
                {
                    sbyte to;
                    try { to = RouteDestination(seat, p, die) is var d && d == NoMove ? NoRoute : (sbyte)d; }
                    catch (ArgumentOutOfRangeException) { to = OffRoute; }   // the square before the seat's start: let the route say so
                    table[RouteIndex(seat, p, die)] = to;
                }
        return table;
    }

    private static int RouteDestination(int seat, int position, int die)
    {
        if (!CanMove(position, die)) return NoMove;
        if (position == Base) return StartSquare(seat);
        return PositionOf(seat, TravelOf(seat, position) + die);
    }

    /// <summary>Tokens standing on a position (any colour).</summary>
    public static int CountAt(ReadOnlySpan<int> positions, int position)
    {
        int c = 0;
        foreach (int p in positions) if (p == position) c++;
        return c;
    }

    /// <summary>The landing check: the token index captured by a token of <paramref name="moverSeat"/>
    /// ending on <paramref name="landing"/>, or -1. Positions are those before the move is stored, so
    /// the mover is not counted. Only a lone token of another colour on a non-safe track square is
    /// captured; two or more tokens on a square, of any colours, protect each other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CaptureTarget(ReadOnlySpan<int> positions, int moverSeat, int landing)
    {
        if ((uint)landing >= TrackSquares || (SafeMask >> landing & 1) != 0) return NoToken;
        uint at = TokensAt(positions, landing);
        if (at == 0 || (at & (at - 1)) != 0) return NoToken;
        int found = BitOperations.TrailingZeroCount(at);
        return SeatOf(found) != moverSeat ? found : NoToken;
    }

    /// <summary>The tokens standing on a position, bit i for token index i: the sixteen positions
    /// compared with it at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint TokensAt(ReadOnlySpan<int> positions, int position)
    {
        if (positions.Length == 16 && Vector256.IsHardwareAccelerated)
        {
            ref int first = ref MemoryMarshal.GetReference(positions);
            var square = Vector256.Create(position);
            uint low = Vector256.Equals(Vector256.LoadUnsafe(ref first), square).ExtractMostSignificantBits();
            uint high = Vector256.Equals(Vector256.LoadUnsafe(ref first, 8), square).ExtractMostSignificantBits();
            return low | high << 8;
        }
        uint mask = 0;
        for (int i = 0; i < positions.Length && i < 32; i++)
            if (positions[i] == position) mask |= 1u << i;
        return mask;
    }

    /// <summary>The full outcome of moving <paramref name="token"/> with <paramref name="die"/>,
    /// or null when that token cannot use the value.</summary>
    public static MoveOutcome? Evaluate(ReadOnlySpan<int> positions, int token, int die) =>
        TryEvaluate(positions, token, die, out var o) ? o : null;

    /// <summary><see cref="Evaluate"/> without the nullable copy, for the players' inner loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryEvaluate(ReadOnlySpan<int> positions, int token, int die, out MoveOutcome outcome)
    {
        int seat = SeatOf(token);
        int from = positions[token];
        int to = Destination(seat, from, die);
        if (to == NoMove)
        {
            outcome = default;
            return false;
        }
        outcome = Outcome(token, seat, die, from, to, CaptureTarget(positions, seat, to));
        return true;
    }

    /// <summary>The rest of a move's outcome once its destination and capture are known.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static MoveOutcome Outcome(int token, int seat, int die, int from, int to, int captured)
    {
        int steps = Steps(from, die);
        bool safe = (uint)to < TrackSquares && (SafeMask >> to & 1) != 0;
        bool home = to == Home;
        int points = steps + (die == 6 ? PointsSix : 0) + (safe ? PointsSafe : 0)
                     + (home ? PointsHome : 0) + (captured != NoToken ? PointsCapture : 0);
        int extra = (die == 6 ? 1 : 0) + (captured != NoToken ? 1 : 0) + (home ? 1 : 0);
        return new MoveOutcome(token, seat, die, from, to, steps, captured, safe, home, points, extra);
    }

    // Bit p for each safe track square p.
    private const ulong SafeMask = 1UL << 0 | 1UL << 8 | 1UL << 13 | 1UL << 21 | 1UL << 26 | 1UL << 34 | 1UL << 39 | 1UL << 47;

    /// <summary>Movable tokens of a seat for a die value, in token number order, written to
    /// <paramref name="into"/> (at least 4 long); returns how many.</summary>
    public static int MovableTokens(ReadOnlySpan<int> positions, int seat, int die, Span<int> into)
    {
        int first = FirstToken(seat), n = 0;
        for (int i = first; i < first + 4; i++)
            if (CanMove(positions[i], die)) into[n++] = i;
        return n;
    }

    /// <summary>Tokens each seat plays in a variant: all four, or the first two in the quick game.</summary>
    public static int TokensPerSeat(MatchVariant variant) => variant == MatchVariant.Quick ? 2 : 4;

    /// <summary>Whether a token (index 0..15) is played in a variant.</summary>
    public static bool InPlay(MatchVariant variant, int token) => token % 4 < TokensPerSeat(variant);

    /// <summary>Points of a roll that moves nothing: a six still scores, and the turn passes.</summary>
    public static int NoMovePoints(int die) => die == 6 ? PointsSix : 0;

    /// <summary>The seat after <paramref name="seat"/>: 1, 2, 3, 4 in four-seat matches, 2 and 4
    /// in two-seat matches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int NextSeat(int seat, int seatCount)
    {
        CheckSeat(seat);
        if (seatCount == 2) return seat == 4 ? 2 : 4;
        if (seatCount != 4) throw new ArgumentOutOfRangeException(nameof(seatCount));
        return seat == 4 ? 1 : seat + 1;
    }

    /// <summary>Seats in play: [2, 4] or [1, 2, 3, 4].</summary>
    public static ReadOnlySpan<int> SeatsInPlay(int seatCount) =>
        seatCount == 2 ? [2, 4] : seatCount == 4 ? [1, 2, 3, 4] : throw new ArgumentOutOfRangeException(nameof(seatCount));

    /// <summary>Seats from fewest to most points (points indexed by seat - 1). Tied seats keep the
    /// order red, blue, yellow, green, so every seat is placed exactly once.</summary>
    public static int[] RankAscending(ReadOnlySpan<int> pointsBySeat)
    {
        ReadOnlySpan<int> tieOrder = [1, 4, 3, 2];
        var rank = new int[4];
        Span<bool> placed = stackalloc bool[5];
        Span<int> sorted = stackalloc int[4];
        pointsBySeat[..4].CopyTo(sorted);
        sorted.Sort();
        for (int slot = 0; slot < 4; slot++)
            foreach (int s in tieOrder)
                if (!placed[s] && pointsBySeat[s - 1] == sorted[slot])
                {
                    placed[s] = true;
                    rank[slot] = s;
                    break;
                }
        return rank;
    }

    /// <summary>Two-seat result: the player's own seat 4 wins unless it has fewer points than seat 2.</summary>
    public static int TwoSeatWinner(int ownPoints, int opponentPoints) => ownPoints < opponentPoints ? 2 : 4;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CheckSeat(int seat)
    {
        if ((uint)(seat - 1) >= 4) ThrowNotASeat();
        return seat;
    }

    // Kept out of line so the seat check inlines.
    private static void ThrowNotASeat() => throw new ArgumentOutOfRangeException("seat");
}
