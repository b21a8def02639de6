using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Kavro.Protocol.Rules;

/// <summary>
/// One match without animation: the sixteen positions, points and tokens home per seat, the
/// extra rolls owed (<see cref="Chance"/>) and whose turn it is. A value type, so a search copies
/// it freely. The die is never drawn here: callers roll and pass the value in.
/// </summary>
public struct MatchState : IEquatable<MatchState>
{
    public TokenPositions Positions;
    public BySeat Points;
    public BySeat Homes;
    public int Chance;
    public int Seat;
    public int SeatCount;
    /// <summary>The seat that brought its last token home, 0 while the match goes on.</summary>
    public int Finisher;
    /// <summary>Turns begun (extra rolls do not count).</summary>
    public int Turns;
    /// <summary>The full game or the quick one.</summary>
    public MatchVariant Variant;

    /// <summary>Tokens each seat plays: 4, or 2 in the quick game (tokens 3 and 4 never leave
    /// home there, so no rule, player or board has to learn a new position).</summary>
    public readonly int TokensPerSeat => LudoRules.TokensPerSeat(Variant);

    public static MatchState New(int seatCount, int firstSeat, MatchVariant variant = MatchVariant.Full)
    {
        if (seatCount is not (2 or 4)) throw new ArgumentOutOfRangeException(nameof(seatCount));
        if (!LudoRules.SeatsInPlay(seatCount).Contains(firstSeat)) throw new ArgumentOutOfRangeException(nameof(firstSeat));
        if (!Enum.IsDefined(variant)) throw new ArgumentOutOfRangeException(nameof(variant));
        var s = new MatchState { SeatCount = seatCount, Seat = firstSeat, Turns = 1, Variant = variant };
        ((Span<int>)s.Positions).Fill(LudoRules.Base);
        for (var t = 0; t < 16; t++)
            if (!LudoRules.InPlay(variant, t)) s.Positions[t] = LudoRules.Home;
        return s;
    }

    /// <summary>A state from the board's own records (positions by token index, points and homes by
    /// seat - 1), for a computer player to judge its choice.</summary>
    public static MatchState From(ReadOnlySpan<int> positions, ReadOnlySpan<int> points, ReadOnlySpan<int> homes,
                                  int seat, int seatCount, int chance, MatchVariant variant = MatchVariant.Full)
    {
        var s = New(seatCount, seat, variant);
        positions[..16].CopyTo(s.Positions);
        points[..4].CopyTo(s.Points);
        homes[..4].CopyTo(s.Homes);
        s.Chance = chance;
        return s;
    }

    [UnscopedRef] public Span<int> Tokens => Positions;

    public readonly bool IsOver => Finisher != 0;

    public readonly int PointsOf(int seat) => Points[seat - 1];

    public readonly int HomesOf(int seat) => Homes[seat - 1];

    public readonly int Position(int token) => Positions[token];

    /// <summary>Movable tokens of the seat to play, in token order; returns how many.</summary>
    public readonly int Movable(int die, Span<int> into)
    {
        TokenPositions p = Positions;
        return LudoRules.MovableTokens(p, Seat, die, into);
    }

    /// <summary>Whether the seat to play has a token that can use the die value.</summary>
    public readonly bool CanMoveAny(int die)
    {
        int first = LudoRules.FirstToken(Seat);
        for (int i = first; i < first + 4; i++)
            if (LudoRules.CanMove(Positions[i], die)) return true;
        return false;
    }

    public MoveOutcome? Apply(Move move) =>
        move.Token == LudoRules.NoToken ? ApplyNoMove(move.Die) : ApplyMove(move.Token, move.Die);

    /// <summary>Plays a token of the seat to move; then ends the match, grants the earned extra
    /// roll or passes the turn.</summary>
    public MoveOutcome ApplyMove(int token, int die)
    {
        if (IsOver) throw new InvalidOperationException("The match is over.");
        if (LudoRules.SeatOf(token) != Seat) throw new ArgumentException("Not a token of the seat to move.", nameof(token));
        if (!LudoRules.TryEvaluate(Positions, token, die, out var o))
            throw new ArgumentException("That token cannot use this die value.", nameof(token));
        Play(in o);
        return o;
    }

    /// <summary>Applies a move already worked out on this very board by <see cref="LudoRules.TryEvaluate"/>
    /// for the seat to move, so a player that judged it does not work it out again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Play(in MoveOutcome o)
    {
        if (o.Captured != LudoRules.NoToken) Positions[o.Captured] = LudoRules.Base;
        Positions[o.Token] = o.To;
        Points[Seat - 1] += o.Points;
        if (o.ReachesHome) Homes[Seat - 1]++;
        Chance += o.ExtraRolls;
        if (Homes[Seat - 1] == TokensPerSeat)
        {
            Points[Seat - 1] += LudoRules.PointsFinish;
            Finisher = Seat;
            return;
        }
        if (Chance <= 0) PassTurn();
        else Chance--;
    }

    /// <summary>A roll with no movable token: a six still scores, and the turn passes (an extra
    /// roll still owed is lost with it).</summary>
    public MoveOutcome? ApplyNoMove(int die)
    {
        if (IsOver) throw new InvalidOperationException("The match is over.");
        Points[Seat - 1] += LudoRules.NoMovePoints(die);
        PassTurn();
        return null;
    }

    /// <summary>The turn goes to the next seat; an extra roll still owed is lost with it.</summary>
    public void PassTurn()
    {
        Chance = 0;
        Seat = LudoRules.NextSeat(Seat, SeatCount);
        Turns++;
    }

    /// <summary>The seat that takes the payout: the finisher in four seats; in two seats the one with
    /// more points, seat 4 on equal points (see <see cref="IsTie"/>).</summary>
    public readonly int Winner
    {
        get
        {
            if (!IsOver) return 0;
            return SeatCount == 4 ? Finisher : LudoRules.TwoSeatWinner(Points[3], Points[1]);
        }
    }

    public readonly bool IsTie => IsOver && SeatCount == 2 && Points[3] == Points[1];

    public readonly int[] RankAscending()
    {
        BySeat p = Points;
        return LudoRules.RankAscending(p);
    }

    public readonly bool Equals(MatchState other)
    {
        TokenPositions a = Positions, b = other.Positions;
        BySeat pa = Points, pb = other.Points, ha = Homes, hb = other.Homes;
        return ((ReadOnlySpan<int>)a).SequenceEqual(b) && ((ReadOnlySpan<int>)pa).SequenceEqual(pb)
               && ((ReadOnlySpan<int>)ha).SequenceEqual(hb) && Chance == other.Chance && Seat == other.Seat
               && SeatCount == other.SeatCount && Finisher == other.Finisher && Turns == other.Turns && Variant == other.Variant;
    }

    public override readonly bool Equals(object? obj) => obj is MatchState m && Equals(m);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        TokenPositions p = Positions;
        foreach (var v in (ReadOnlySpan<int>)p) h.Add(v);
        for (var i = 0; i < 4; i++) { h.Add(Points[i]); h.Add(Homes[i]); }
        h.Add(Chance); h.Add(Seat); h.Add(SeatCount); h.Add(Finisher); h.Add(Turns); h.Add(Variant);
        return h.ToHashCode();
    }

    public static bool operator ==(MatchState a, MatchState b) => a.Equals(b);
    public static bool operator !=(MatchState a, MatchState b) => !a.Equals(b);
}
