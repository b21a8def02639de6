using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

/// <summary>
/// The expert computer player ("sbot"): the same fair die as everyone, and a token chosen by
/// expectimax over the real odds of the next rolls. A seat it knows to be the normal computer player
/// is expected to follow that player's preferences; any other opponent to play greedily by the same
/// judgement from its own seat. Leaves are judged as a race: each seat's remaining squares,
/// the base's price, and the chance that a lone token on an open square is captured before its
/// seat moves again, turned into a chance of winning the match (two seats: more points, which the
/// finishing bonus decides in practice; four seats: the first colour home). In two seats a network
/// learned from whole matches (<see cref="ExpertNet"/>) judges the leaves instead. In four seats the
/// lookahead of three rolls barely reaches past the other seats' replies, so short imagined games
/// (each seat by its known policy, the same imagined dice for every candidate) choose instead.
/// </summary>
public sealed partial class ExpertPlayer
{
    private readonly ExpertSettings _s;
    private readonly ExpertNet? _net;

    public ExpertPlayer(ExpertSettings? settings = null, ExpertNet? net = null)
    {
        _s = settings ?? new ExpertSettings();
        _net = _s.Learned ? net ?? ExpertNet.Default : null;
    }

    public ExpertSettings Settings => _s;

    /// <summary>The token index to move for the seat to play, or -1 when nothing can move.
    /// <paramref name="botSeats"/> has bit s set for each seat s played by the normal computer player:
    /// the search expects those to follow its preferences, and every other seat to choose greedily by
    /// this judgement from its own seat.</summary>
    public int Choose(in MatchState state, int die, int botSeats = 0) => ChooseCounted(in state, die, botSeats).Token;

    /// <summary>The choice with the number of positions judged for it. The search looks one roll
    /// further at a time while the positions judged stay within <see cref="ExpertSettings.MaxEvaluations"/>;
    /// a search that would pass it is dropped and the last finished one stands. Counting positions
    /// instead of timing them keeps every choice reproducible and bounds the time a move takes.</summary>
    public (int Token, int Evaluations) ChooseCounted(in MatchState state, int die, int botSeats = 0)
    {
        Span<int> movable = stackalloc int[4];
        int n = state.Movable(die, movable);
        if (n == 0) return (LudoRules.NoToken, 0);
        if (n == 1 || AllOnOneSquare(in state, movable[..n])) return (movable[0], 0);
        if (_s.Playouts > 0 && state.SeatCount == 4) return MonteCarlo(in state, die, movable[..n], botSeats, _s.MaxEvaluations);
        int best = movable[0], total = 0, last = 0;
        for (int depth = 0; depth <= _s.Depth; depth++)
        {
            // One more roll multiplies the positions by at least this much: no point starting a
            // search that cannot finish.
            if (depth > 0 && total + (long)last * MinGrowth > _s.MaxEvaluations) break;
            var budget = new Budget { Limit = _s.MaxEvaluations - total, Bots = botSeats };
            int choice = Search(in state, die, movable[..n], depth, ref budget);
            total += budget.Evals;
            last = budget.Evals;
            if (budget.Cut) break;
            best = choice;
        }
        return (best, total);
    }

    private const int MinGrowth = 4;

    /// <summary>Positions judged by one search and its limit; past the limit the search unwinds.</summary>
    private struct Budget
    {
        public int Evals;
        public int Limit;
        public bool Cut;
        /// <summary>Seats known to play the normal computer player's preferences, bit s for seat s.</summary>
        public int Bots;

        public bool Spend()
        {
            if (Evals >= Limit)
            {
                Cut = true;
                return false;
            }
            Evals++;
            return true;
        }
    }

    private int Search(in MatchState state, int die, ReadOnlySpan<int> movable, int depth, ref Budget evals)
    {
        int me = state.Seat;
        int best = movable[0];
        double bestValue = double.NegativeInfinity;
        for (int i = 0; i < movable.Length; i++)
        {
            // Tokens on one square lead to the same position: judge it once.
            if (IsDuplicate(in state, movable, i)) continue;
            var next = state;
            next.ApplyMove(movable[i], die);
            double v = ChanceValue(in next, me, depth, ref evals);
            if (v > bestValue + 1e-12)
            {
                bestValue = v;
                best = movable[i];
            }
        }
        return best;
    }

    /// <summary>Choice by token id, for the board: "none" when nothing can move.</summary>
    public string ChooseId(in MatchState state, int die, int botSeats = 0)
    {
        int token = Choose(in state, die, botSeats);
        return token == LudoRules.NoToken ? "none" : LudoRules.TokenId(token);
    }

    private static bool AllOnOneSquare(in MatchState state, ReadOnlySpan<int> movable)
    {
        foreach (int t in movable)
            if (state.Positions[t] != state.Positions[movable[0]]) return false;
        return true;
    }

    private static bool IsDuplicate(in MatchState state, ReadOnlySpan<int> movable, int i)
    {
        for (int j = 0; j < i; j++)
            if (state.Positions[movable[j]] == state.Positions[movable[i]]) return true;
        return false;
    }

    private double ChanceValue(in MatchState state, int me, int depth, ref Budget evals)
    {
        if (state.IsOver) return Terminal(in state, me);
        if (!evals.Spend()) return 0;
        if (depth <= 0) return Leaf(in state, me);
        double sum = 0, pass = double.NaN;
        for (int die = 1; die <= 6 && !evals.Cut; die++)
        {
            // Every value but a six that moves nothing leaves the same position: judge it once.
            if (die < 6 && !state.CanMoveAny(die))
            {
                if (double.IsNaN(pass)) pass = RollValue(in state, me, die, depth - 1, ref evals);
                sum += pass;
            }
            else sum += RollValue(in state, me, die, depth - 1, ref evals);
        }
        return sum / 6;
    }

    private double RollValue(in MatchState state, int me, int die, int depth, ref Budget evals)
    {
        Span<int> movable = stackalloc int[4];
        int n = state.Movable(die, movable);
        if (n == 0)
        {
            var pass = state;
            pass.ApplyNoMove(die);
            return ChanceValue(in pass, me, depth, ref evals);
        }
        int seat = state.Seat;
        if (seat == me)
        {
            double best = double.NegativeInfinity;
            for (int i = 0; i < n; i++)
            {
                if (IsDuplicate(in state, movable, i)) continue;
                var next = state;
                next.ApplyMove(movable[i], die);
                double v = ChanceValue(in next, me, depth, ref evals);
                if (v > best) best = v;
            }
            return best;
        }
        if ((evals.Bots & (1 << seat)) != 0) return BotReply(in state, me, die, movable[..n], depth, ref evals);
        // An opponent: its greedy choice by the same judgement from its own seat. At the last roll
        // the same judgement gives the leaf's value too.
        MatchState chosen = default;
        double bestOwn = double.NegativeInfinity, mine = 0;
        Span<double> chances = stackalloc double[4];
        for (int i = 0; i < n; i++)
        {
            if (IsDuplicate(in state, movable, i)) continue;
            var next = state;
            next.ApplyMove(movable[i], die);
            if (!evals.Spend()) return 0;
            double own, forMe;
            if (UsesNet(in next))
            {
                // Two seats: what one wins the other loses.
                forMe = next.IsOver ? Terminal(in next, me) : _net!.Value(in next, me);
                own = 1 - forMe;
            }
            else
            {
                WinChances(in next, chances);
                own = chances[seat - 1];
                forMe = chances[me - 1];
            }
            if (own > bestOwn)
            {
                bestOwn = own;
                mine = forMe;
                chosen = next;
            }
        }
        return depth <= 0 ? mine : ChanceValue(in chosen, me, depth, ref evals);
    }

    private bool UsesNet(in MatchState state) => _net is not null && state.SeatCount == 2;

    /// <summary>A position at the end of the lookahead, judged for <paramref name="me"/>.</summary>
    private double Leaf(in MatchState state, int me) => UsesNet(in state) ? _net!.Value(in state, me) : WinChance(in state, me);

    // An opponent playing the normal computer player's preferences: its one choice, or the
    // average over the tokens its random last resort may take.
    private double BotReply(in MatchState state, int me, int die, ReadOnlySpan<int> movable, int depth, ref Budget evals)
    {
        TokenPositions p = state.Positions;
        int bestLevel = BotChoice.Random, pick = -1;
        for (int i = 0; i < movable.Length; i++)
        {
            int level = BotChoice.LevelOf(p, movable[i], die);
            if (level < bestLevel) { bestLevel = level; pick = movable[i]; }
        }
        if (pick >= 0)
        {
            var next = state;
            next.ApplyMove(pick, die);
            return ChanceValue(in next, me, depth, ref evals);
        }
        double sum = 0;
        for (int i = 0; i < movable.Length; i++)
        {
            var next = state;
            next.ApplyMove(movable[i], die);
            sum += ChanceValue(in next, me, depth, ref evals);
        }
        return sum / movable.Length;
    }

    private static double Terminal(in MatchState state, int me)
    {
        if (state.SeatCount == 4) return state.Finisher == me ? 1 : 0;
        if (state.IsTie) return me == 4 ? 1 : 0;
        return state.Winner == me ? 1 : 0;
    }

    /// <summary>The chance that <paramref name="me"/> wins, judged from the race.</summary>
    public double WinChance(in MatchState state, int me)
    {
        Span<double> chances = stackalloc double[4];
        WinChances(in state, chances);
        return chances[me - 1];
    }

    /// <summary>Every seat's chance to win (by seat - 1; 0 for seats not in play).</summary>
    public void WinChances(in MatchState state, Span<double> chances)
    {
        chances.Clear();
        ReadOnlySpan<int> seats = LudoRules.SeatsInPlay(state.SeatCount);
        if (state.IsOver)
        {
            foreach (int s in seats) chances[s - 1] = Terminal(in state, s);
            return;
        }
        Span<int> travels = stackalloc int[16];
        Travels(in state, travels);
        Span<double> cost = stackalloc double[4];
        double mean = 0, least = double.PositiveInfinity;
        foreach (int s in seats)
        {
            cost[s - 1] = Cost(in state, s, travels);
            mean += cost[s - 1];
            least = Math.Min(least, cost[s - 1]);
        }
        mean /= seats.Length;
        double scale = _s.Spread * Math.Sqrt(Math.Max(mean, 1)) + 1;
        double all = 0;
        foreach (int s in seats)
        {
            chances[s - 1] = Math.Exp(-(cost[s - 1] - least) / scale);
            all += chances[s - 1];
        }
        foreach (int s in seats) chances[s - 1] /= all;
    }

    /// <summary>Squares a seat still has to walk, with the base, the column's exact numbers and the
    /// expected loss to captures priced in.</summary>
    public double Cost(in MatchState state, int seat)
    {
        Span<int> travels = stackalloc int[16];
        Travels(in state, travels);
        return Cost(in state, seat, travels);
    }

    // Travel index of every token on its own route (-1 in the base); the search judges millions of
    // positions, and every danger check needs them.
    internal static void Travels(in MatchState state, Span<int> travels)
    {
        for (int t = 0; t < 16; t++)
        {
            int p = state.Positions[t];
            travels[t] = p == LudoRules.Base ? LudoRules.Base : LudoRules.TravelOf(LudoRules.SeatOf(t), p);
        }
    }

    private double Cost(in MatchState state, int seat, ReadOnlySpan<int> travels)
    {
        double cost = seat == state.Seat ? -_s.Tempo : 0;
        int first = LudoRules.FirstToken(seat);
        double riskShare = seat == state.Seat ? _s.MoverRiskShare : 1;
        bool inBase = false, onTrack = false;
        for (int t = first; t < first + 4; t++)
        {
            int p = state.Positions[t];
            if (p == LudoRules.Home) continue;
            if (p == LudoRules.Base)
            {
                cost += LudoRules.HomeTravel + 1 + _s.BasePenalty;
                inBase = true;
                continue;
            }
            int travel = travels[t];
            cost += LudoRules.HomeTravel - travel;
            if (p >= LudoRules.ColumnFirst)
            {
                cost += _s.ColumnPenalty;
                continue;
            }
            onTrack = true;
            if (LudoRules.IsSafe(p) || LudoRules.CountAt(state.Positions, p) > 1) continue;
            double hit = HitChance(in state, seat, p, travels);
            if (hit > 0) cost += _s.RiskWeight * riskShare * hit * (travel + 1 + _s.BasePenalty);
        }
        if (inBase && !onTrack) cost += _s.IdlePenalty;
        return cost;
    }

    /// <summary>Chance that some other seat captures a lone token on square <paramref name="square"/>
    /// before its own seat moves again: one roll of the distance, or a six and the rest.</summary>
    public static double HitChance(in MatchState state, int seat, int square)
    {
        Span<int> travels = stackalloc int[16];
        Travels(in state, travels);
        return HitChance(in state, seat, square, travels);
    }

    internal static double HitChance(in MatchState state, int seat, int square, ReadOnlySpan<int> travels)
    {
        ReadOnlySpan<int> seats = LudoRules.SeatsInPlay(state.SeatCount);
        double safe = 1;
        foreach (int e in seats)
        {
            if (e == seat) continue;
            int target = RouteTravel(e, square);
            if (target < 0) continue;
            int reach = 0;
            int first = LudoRules.FirstToken(e);
            for (int t = first; t < first + 4; t++)
            {
                int u = travels[t];
                int d;
                if (u == LudoRules.Base) d = target + 6;
                else if (u <= LudoRules.LastTrackTravel) d = target - u;
                else continue;
                if (d is >= 1 and <= 12) reach |= 1 << d;
            }
            if (reach == 0) continue;
            double pe = System.Numerics.BitOperations.PopCount((uint)reach & 0b111_1110) / 6.0
                        + System.Numerics.BitOperations.PopCount((uint)reach & 0b1_1111_1000_0000) / 36.0;
            safe *= 1 - Math.Min(pe, 1);
        }
        return 1 - safe;
    }

    /// <summary>Travel index of a track square on a seat's route, or -1 for the square it never uses.</summary>
    private static int RouteTravel(int seat, int square)
    {
        int t = (square - LudoRules.StartSquare(seat) + LudoRules.TrackSquares) % LudoRules.TrackSquares;
        return t > LudoRules.LastTrackTravel ? -1 : t;
    }
}
