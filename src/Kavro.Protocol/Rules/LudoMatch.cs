
using System.Runtime.CompilerServices;

namespace Kavro.Protocol.Rules;

/// <summary>
/// A whole match as one value: the board (<see cref="MatchState"/>: positions, points, tokens home,
/// extra rolls owed, whose turn), what the seat to move has to do, the die waiting for a choice,
/// the seats' counts of missed turns, and how the match ended.
/// <see cref="Play"/> is the match: every board, computer player, simulation and room plays
/// through it. The die is never drawn here: a roll is an input.
/// </summary>
public struct LudoMatch : IEquatable<LudoMatch>
{
    /// <summary>Counted timeouts that put a seat out: the fourth.</summary>
    public const int OutAt = 4;
    /// <summary>This app's own seat: its timer rolls and moves for it.</summary>
    public const int TimerSeat = 4;

    public MatchState Board;
    public MatchPhase Phase;
    /// <summary>The die waiting for a choice (0 while a roll is due).</summary>
    public int Die;
    /// <summary>Counted timeouts by seat - 1.</summary>
    public BySeat Skips;
    public MatchEnd End;
    /// <summary>The seat that timed out or left (0 otherwise).</summary>
    public int Out;

    public static LudoMatch New(int seatCount, int firstSeat, MatchVariant variant = MatchVariant.Full) =>
        new() { Board = MatchState.New(seatCount, firstSeat, variant) };

    /// <summary>A match from a board already under way (a set-up for a test or a tool), with a roll due.</summary>
    public static LudoMatch From(in MatchState board) => new() { Board = board };

    /// <summary>The seat to move; 0 once the match is over.</summary>
    public readonly int Seat => Phase == MatchPhase.Over ? 0 : Board.Seat;
    public readonly int SeatCount => Board.SeatCount;
    public readonly MatchVariant Variant => Board.Variant;
    public readonly bool IsOver => Phase == MatchPhase.Over;
    public readonly int SkipsOf(int seat) => Skips[seat - 1];

    /// <summary>
    /// The match function: the state after <paramref name="input"/> and what it did. An input that is
    /// not legal here (not the seat to move, a die outside 1..6, a token that cannot use the die, a
    /// roll while a choice is due, anything after the end) is refused: the state comes back as it was.
    /// </summary>
    public static MatchStep Play(LudoMatch state, MatchInput input)
    {
        var outcome = state.Apply(input);
        return new(state, outcome);
    }

    /// <summary><see cref="Play"/> on this value itself, for a caller that owns its copy (a simulation
    /// plays millions of inputs). A refused input leaves it as it was.</summary>
    public MatchOutcome Apply(MatchInput input)
    {
        var seat = input.Seat;
        if (IsOver) return MatchOutcome.Refuse(Refusal.MatchOver, seat);
        if ((uint)(seat - 1) >= 4 || (SeatCount == 2 && seat is not (2 or 4))) return MatchOutcome.Refuse(Refusal.NotASeat, seat);
        if (input.Kind == InputKind.Leave) return Finish(MatchEnd.Left, seat, OutcomeKind.Left);
        if (input.Kind is not (InputKind.Roll or InputKind.Move or InputKind.Timeout)) return MatchOutcome.Refuse(Refusal.UnknownInput, seat);
        if (seat != Board.Seat) return MatchOutcome.Refuse(Refusal.NotYourTurn, seat);
        return input.Kind switch
        {
            InputKind.Roll => Roll(seat, input.Value, input.Auto),
            InputKind.Move => Choose(seat, input.Value, input.Auto),
            _ => Timeout(seat),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private MatchOutcome Roll(int seat, int die, bool auto)
    {
        if (Phase == MatchPhase.ToChoose) return MatchOutcome.Refuse(Refusal.ChoiceDue, seat);
        if ((uint)(die - 1) > 5) return MatchOutcome.Refuse(Refusal.DieOutOfRange, seat);
        if (!auto) Skips[seat - 1] = 0;
        var movable = MovableMask(seat, die);
        if (movable == 0)
        {
            var points = LudoRules.NoMovePoints(die);
            Board.ApplyNoMove(die);
            return new MatchOutcome(OutcomeKind.NoMove, seat, die, points: points, nextSeat: Board.Seat, skips: Skips[seat - 1]);
        }
        Phase = MatchPhase.ToChoose;
        Die = die;
        return new MatchOutcome(OutcomeKind.Rolled, seat, die, movable, nextSeat: seat, skips: Skips[seat - 1]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private MatchOutcome Choose(int seat, int token, bool auto)
    {
        if (Phase == MatchPhase.ToRoll) return MatchOutcome.Refuse(Refusal.RollDue, seat);
        if ((uint)token >= 16 || LudoRules.SeatOf(token) != seat) return MatchOutcome.Refuse(Refusal.NotYourToken, seat);
        if (!LudoRules.CanMove(Board.Positions[token], Die)) return MatchOutcome.Refuse(Refusal.CannotMove, seat);
        if (!auto) Skips[seat - 1] = 0;
        return MoveToken(seat, token, autoMoved: false);
    }

    private MatchOutcome MoveToken(int seat, int token, bool autoMoved)
    {
        var die = Die;
        var before = Board.PointsOf(seat);
        var move = Board.ApplyMove(token, die);
        Die = 0;
        var over = Board.IsOver;
        Phase = over ? MatchPhase.Over : MatchPhase.ToRoll;
        if (over) End = MatchEnd.Finished;
        return new MatchOutcome(OutcomeKind.Moved, seat, die, move: move, points: Board.PointsOf(seat) - before,
            extraRoll: !over && Board.Seat == seat, nextSeat: over ? 0 : Board.Seat, skips: Skips[seat - 1], autoMoved: autoMoved, gameOver: over);
    }

    /// <summary>A hand-made roll of the seat to move, with a roll due and a die of 1..6: the same as its
    /// Roll input, less the outcome nobody reads. The movable tokens (0: nothing moved and the turn passed).</summary>
    internal int PlayRoll(int die)
    {
        int seat = Board.Seat;
        Skips[seat - 1] = 0;
        int movable = MovableMask(seat, die);
        if (movable == 0)
        {
            Board.ApplyNoMove(die);
            return 0;
        }
        Phase = MatchPhase.ToChoose;
        Die = die;
        return movable;
    }

    /// <summary>A hand-made choice of the seat to move, already worked out on this board by its player
    /// (<see cref="LudoRules.TryEvaluate"/> with <see cref="Die"/>): the same as its Move input, less
    /// the second look at the move and the outcome nobody reads.</summary>
    internal void PlayChosen(in MoveOutcome move)
    {
        Skips[Board.Seat - 1] = 0;
        Board.Play(in move);
        Die = 0;
        if (Board.IsOver)
        {
            Phase = MatchPhase.Over;
            End = MatchEnd.Finished;
        }
        else Phase = MatchPhase.ToRoll;
    }

    private MatchOutcome Timeout(int seat)
    {
        // The blue seat's pending choice is made for it, and that is not a missed turn.
        if (seat == TimerSeat && Phase == MatchPhase.ToChoose) return MoveToken(seat, Furthest(seat), autoMoved: true);
        Skips[seat - 1]++;
        if (Skips[seat - 1] >= OutAt) return Finish(MatchEnd.TimedOut, seat, OutcomeKind.Out);
        if (seat == TimerSeat)
            return new MatchOutcome(OutcomeKind.Skipped, seat, nextSeat: seat, skips: Skips[seat - 1], rollFor: true);
        // A number rolled and not played is lost, and so is any extra roll still owed.
        Phase = MatchPhase.ToRoll;
        Die = 0;
        Board.PassTurn();
        return new MatchOutcome(OutcomeKind.Skipped, seat, nextSeat: Board.Seat, skips: Skips[seat - 1]);
    }

    private MatchOutcome Finish(MatchEnd end, int seat, OutcomeKind kind)
    {
        Phase = MatchPhase.Over;
        End = end;
        Out = seat;
        Die = 0;
        return new MatchOutcome(kind, seat, skips: Skips[seat - 1], gameOver: true);
    }

    /// <summary>The movable tokens of a seat for a die, bit k - 1 for token number k.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly int MovableMask(int seat, int die)
    {
        int mask = 0, first = LudoRules.FirstToken(seat);
        for (var k = 0; k < 4; k++)
            if (LudoRules.CanMove(Board.Positions[first + k], die)) mask |= 1 << k;
        return mask;
    }

    /// <summary>The movable token furthest along the route, the lowest-numbered of tokens on one square.</summary>
    public readonly int Furthest(int seat)
    {
        int first = LudoRules.FirstToken(seat), best = LudoRules.NoToken, bestTravel = int.MinValue;
        for (var t = first; t < first + 4; t++)
        {
            var p = Board.Positions[t];
            if (!LudoRules.CanMove(p, Die)) continue;
            var travel = LudoRules.TravelOf(seat, p);
            if (travel > bestTravel) { best = t; bestTravel = travel; }
        }
        return best;
    }

    // ---- the end ----

    /// <summary>The seat that takes the match: the finisher in four seats, the one with more points in
    /// two (seat 4 on equal points); after a timeout or a leave, the best of the others.</summary>
    public readonly int Winner
    {
        get
        {
            if (!IsOver) return 0;
            if (End == MatchEnd.Finished) return Board.Winner;
            return Ranking()[0];
        }
    }

    /// <summary>The seats in play from first to last: by points (two seats: the winner first); a seat
    /// that timed out or left comes last.</summary>
    public readonly int[] Ranking()
    {
        var n = SeatCount;
        var order = new int[n];
        if (n == 2)
        {
            int first = End == MatchEnd.Finished || Out == 0 ? LudoRules.TwoSeatWinner(Board.PointsOf(4), Board.PointsOf(2)) : Out == 4 ? 2 : 4;
            order[0] = first;
            order[1] = first == 4 ? 2 : 4;
            return order;
        }
        var ascending = Board.RankAscending();
        var i = 0;
        for (var slot = 3; slot >= 0; slot--)
            if (ascending[slot] != Out) order[i++] = ascending[slot];
        if (Out != 0) order[i] = Out;
        return order;
    }

    public readonly bool Equals(LudoMatch other) =>
        Board.Equals(other.Board) && Phase == other.Phase && Die == other.Die && End == other.End && Out == other.Out
        && ((ReadOnlySpan<int>)Skips).SequenceEqual(other.Skips);

    public override readonly bool Equals(object? obj) => obj is LudoMatch m && Equals(m);

    public override readonly int GetHashCode() => HashCode.Combine(Board.GetHashCode(), Phase, Die, End, Out, Skips[0], Skips[1] * 7 + Skips[2] * 31 + Skips[3]);

    public static bool operator ==(LudoMatch a, LudoMatch b) => a.Equals(b);
    public static bool operator !=(LudoMatch a, LudoMatch b) => !a.Equals(b);

    public override readonly string ToString()
    {
        TokenPositions p = Board.Positions;
        return $"{Phase} seat {Board.Seat} die {Die} chance {Board.Chance} {(Variant == MatchVariant.Quick ? "quick " : "")}pos [{string.Join(",", ((ReadOnlySpan<int>)p).ToArray())}] points [{Board.PointsOf(1)},{Board.PointsOf(2)},{Board.PointsOf(3)},{Board.PointsOf(4)}] end {End} out {Out}";
    }
}
