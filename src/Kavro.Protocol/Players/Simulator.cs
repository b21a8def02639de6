using System.Numerics;
using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

/// <summary>
/// Plays whole matches with the rules and the computer players, no animation. Kinds are rotated
/// over the seats match by match, so every kind plays every seat equally. Every die is a fair
/// draw from a generator seeded by the run seed and the match index alone; the players' own
/// random choices use a second generator, so the dice never depend on who plays.
/// </summary>
public sealed class Simulator
{
    public static readonly string[] Kinds = ["random", "bot", "sbot"];
    private const int MaxMoves = 1_000_000;

    private readonly string[] _kinds;
    private readonly string[] _distinct;
    // The hot path compares numbers: the kind of each entry of _distinct, and each seat kind's index in it.
    private const int RandomKind = 0, BotKind = 1, ExpertKind = 2;
    private readonly int[] _codeOf;
    private readonly int[] _distinctOf;
    private readonly ExpertPlayer _expert;

    /// <summary>When set, each expert decision's time in stopwatch ticks and the positions it
    /// judged (use one thread).</summary>
    public Action<long, int>? ExpertTimer { get; init; }

    /// <summary>The game every match of the run plays: the full one, or the quick one.</summary>
    public MatchVariant Variant { get; init; }

    public Simulator(IReadOnlyList<string> kinds, ExpertPlayer? expert = null)
    {
        if (kinds.Count is not (2 or 4)) throw new ArgumentException("Two or four seat kinds.", nameof(kinds));
        foreach (var k in kinds)
            if (Array.IndexOf(Kinds, k) < 0) throw new ArgumentException($"Unknown seat kind {k}.", nameof(kinds));
        _kinds = [.. kinds];
        _distinct = [.. kinds.Distinct()];
        _codeOf = [.. _distinct.Select(k => Array.IndexOf(Kinds, k))];
        _distinctOf = [.. _kinds.Select(k => Array.IndexOf(_distinct, k))];
        _expert = expert ?? new ExpertPlayer();
    }

    /// <summary>Expert weights by name (as ExpertSettings' properties), for trying other values.</summary>
    public static ExpertPlayer ExpertFrom(IReadOnlyDictionary<string, double> values, ExpertNet? net = null)
    {
        var s = new ExpertSettings();
        foreach (var (name, v) in values)
        {
            var prop = typeof(ExpertSettings).GetProperty(name) ?? throw new ArgumentException($"No expert setting {name}.");
            object boxed = prop.PropertyType == typeof(int) ? (int)v : prop.PropertyType == typeof(bool) ? v != 0 : v;
            prop.SetValue(s, boxed);
        }
        return new ExpertPlayer(s, net);
    }

    public SimulationResult Run(long matches, ulong seed, int threads = 0)
    {
        var totals = _distinct.Select(k => new KindTotals(k)).ToArray();
        var gate = new object();
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount };
        const long chunk = 64;
        long chunks = (matches + chunk - 1) / chunk;
        Parallel.For(0L, chunks, options,
            () => _distinct.Select(k => new KindTotals(k)).ToArray(),
            (c, _, local) =>
            {
                long end = Math.Min(matches, (c + 1) * chunk);
                for (long m = c * chunk; m < end; m++) Play(m, seed, local);
                return local;
            },
            local =>
            {
                lock (gate)
                    for (int i = 0; i < totals.Length; i++) totals[i].Add(local[i]);
            });
        return new SimulationResult(totals);
    }

    /// <summary>Plays match <paramref name="index"/> of a run and adds it to the totals.</summary>
    public void Play(long index, ulong seed, KindTotals[] totals)
    {
        int seatCount = _kinds.Length;
        ReadOnlySpan<int> seats = LudoRules.SeatsInPlay(seatCount);
        Span<int> kindOfSeat = stackalloc int[5];   // index into _distinct, by seat
        Span<int> codeOfSeat = stackalloc int[5];
        for (int i = 0; i < seatCount; i++)
        {
            int seat = seats[(int)((i + index) % seatCount)];
            kindOfSeat[seat] = _distinctOf[i];
            codeOfSeat[seat] = _codeOf[_distinctOf[i]];
        }

        // The expert knows which seats are normal computer players, as it does at the app's table.
        int botSeats = 0;
        foreach (int s in seats)
            if (codeOfSeat[s] == BotKind) botSeats |= 1 << s;

        var dice = Xoshiro256.ForMatch(seed, index);
        var choices = Xoshiro256.ForMatch(seed ^ 0x5DEECE66DUL, index);
        var match = LudoMatch.New(seatCount, seats[dice.Next(seatCount)], Variant);
        Span<long> faces = stackalloc long[5 * 6];
        PlayOut(ref match, index, dice, choices, codeOfSeat, botSeats, faces);
        var state = match.Board;

        Span<bool> present = stackalloc bool[totals.Length];
        int winner = state.IsTie ? 0 : state.Winner;
        foreach (int s in seats)
        {
            var t = totals[kindOfSeat[s]];
            t.SeatMatches++;
            if (s == winner) t.Wins++;
            for (int f = 0; f < 6; f++) t.Faces[f] += faces[s * 6 + f];
            present[kindOfSeat[s]] = true;
        }
        for (int k = 0; k < totals.Length; k++)
        {
            if (!present[k]) continue;
            totals[k].Matches++;
            totals[k].Turns += state.Turns;
            if (state.IsTie) totals[k].Ties++;
        }
    }

    /// <summary>The match played to its end, the dice counted by seat and face. Apart from
    /// <see cref="Play"/>'s stackallocs, so its loop is profiled and optimized as it runs.</summary>
    private void PlayOut(ref LudoMatch match, long index, Xoshiro256 dice, Xoshiro256 choices, ReadOnlySpan<int> codeOfSeat, int botSeats, Span<long> faces)
    {
        int moves = 0;
        while (!match.IsOver)
        {
            if (++moves > MaxMoves) throw new InvalidOperationException($"Match {index} did not end.");
            int die = dice.RollDie();
            int seat = match.Seat;
            faces[seat * 6 + die - 1]++;
            int movable = match.PlayRoll(die);
            if (movable == 0) continue;
            int first = LudoRules.FirstToken(seat);
            MoveOutcome move;
            int code = codeOfSeat[seat];
            if ((movable & (movable - 1)) == 0)
                LudoRules.TryEvaluate(match.Board.Positions, first + BitOperations.TrailingZeroCount(movable), die, out move);
            else if (code == BotKind)
                BotChoice.Choose(match.Board.Positions, seat, die, choices, out move);
            else if (code == RandomKind)
                LudoRules.TryEvaluate(match.Board.Positions, first + NthBit(movable, choices.Next(BitOperations.PopCount((uint)movable))), die, out move);
            else
            {
                int token = ExpertTimer is null ? _expert.Choose(in match.Board, die, botSeats) : TimedExpert(in match.Board, die, botSeats);
                LudoRules.TryEvaluate(match.Board.Positions, token, die, out move);
            }
            match.PlayChosen(in move);
        }
    }

    /// <summary>The position of the <paramref name="n"/>th set bit (from 0) of <paramref name="mask"/>.</summary>
    private static int NthBit(int mask, int n)
    {
        for (; n > 0; n--) mask &= mask - 1;
        return BitOperations.TrailingZeroCount(mask);
    }

    private int TimedExpert(in MatchState state, int die, int botSeats)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var (token, evals) = _expert.ChooseCounted(in state, die, botSeats);
        ExpertTimer!(System.Diagnostics.Stopwatch.GetTimestamp() - start, evals);
        return token;
    }
}
