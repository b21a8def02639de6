using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

public sealed partial class ExpertPlayer
{
    /// <summary>Each candidate move played on in imagined games; every candidate meets the same
    /// imagined dice, so the comparison is between moves and not between luck. The imagined dice
    /// come from the search's own generator, seeded by the position: a choice replays exactly.</summary>
    private (int Token, int Evaluations) MonteCarlo(in MatchState state, int die, ReadOnlySpan<int> movable, int botSeats, int budget)
    {
        int me = state.Seat;
        Span<int> candidates = stackalloc int[4];
        int c = 0;
        for (int i = 0; i < movable.Length; i++)
            if (!IsDuplicate(in state, movable, i)) candidates[c++] = movable[i];
        Span<double> sums = stackalloc double[4];
        sums.Clear();
        ulong seed = PositionSeed(in state, die);
        int moves = 0;
        // A round of games costs at most PlayoutMoves per candidate: stop before one would pass the budget.
        int round = c * Math.Max(_s.PlayoutMoves, 1);
        for (int k = 0; k < _s.Playouts; k++)
        {
            if (moves + (_s.PlayoutMoves > 0 ? round : 1) > budget) break;
            // SplitMix streams from nearby seeds overlap: hash each game's seed apart.
            ulong gameSeed = PlayoutRandom.Mix(seed ^ (ulong)k * 0xD1B54A32D192ED03UL);
            for (int i = 0; i < c; i++)
            {
                var next = state;
                next.ApplyMove(candidates[i], die);
                var dice = new PlayoutRandom(gameSeed);
                var choices = new PlayoutRandom(PlayoutRandom.Mix(~gameSeed));
                sums[i] += Playout(ref next, me, botSeats, ref dice, ref choices, ref moves);
            }
        }
        int best = 0;
        for (int i = 1; i < c; i++)
            if (sums[i] > sums[best] + 1e-12) best = i;
        return (candidates[best], moves);
    }

    // Dice and the random last resort draw from separate generators, so a choice that takes a
    // different branch does not shift the dice the other candidates see.
    private double Playout(ref MatchState s, int me, int botSeats, ref PlayoutRandom dice, ref PlayoutRandom choices, ref int moves)
    {
        Span<int> movable = stackalloc int[4];
        int limit = _s.PlayoutMoves;
        for (int m = 0; !s.IsOver; m++)
        {
            if (limit > 0 && m >= limit) return WinChance(in s, me);
            moves++;
            int die = dice.Next(6) + 1;
            int n = s.Movable(die, movable);
            if (n == 0) { s.ApplyNoMove(die); continue; }
            int seat = s.Seat;
            int token;
            if (n == 1) token = movable[0];
            // Normal computer seats by their levels; the expert itself and anyone else greedily
            // by the race judgement, as the lookahead expects them to.
            else if ((botSeats & (1 << seat)) != 0) token = BotPick(in s, die, movable[..n], ref choices);
            else token = GreedyPick(in s, die, movable[..n]);
            s.ApplyMove(token, die);
        }
        return Terminal(in s, me);
    }

    // The normal computer player's levels; its random last resort drawn from the imagined games' generator.
    private static int BotPick(in MatchState s, int die, ReadOnlySpan<int> movable, ref PlayoutRandom rng)
    {
        TokenPositions p = s.Positions;
        int bestLevel = BotChoice.Random, pick = -1;
        for (int i = 0; i < movable.Length; i++)
        {
            int level = BotChoice.LevelOf(p, movable[i], die);
            if (level < bestLevel) { bestLevel = level; pick = movable[i]; }
        }
        return pick >= 0 ? pick : movable[rng.Next(movable.Length)];
    }

    private int GreedyPick(in MatchState s, int die, ReadOnlySpan<int> movable)
    {
        int seat = s.Seat, pick = movable[0];
        double best = double.NegativeInfinity;
        for (int i = 0; i < movable.Length; i++)
        {
            if (IsDuplicate(in s, movable, i)) continue;
            var next = s;
            next.ApplyMove(movable[i], die);
            double v = WinChance(in next, seat);
            if (v > best) { best = v; pick = movable[i]; }
        }
        return pick;
    }

    // A process-independent seed from the position and the die (HashCode is salted per process).
    private static ulong PositionSeed(in MatchState s, int die)
    {
        ulong h = 0xCBF29CE484222325UL ^ (ulong)die;
        TokenPositions p = s.Positions;
        foreach (int v in (ReadOnlySpan<int>)p) h = (h ^ (ulong)(v + 7)) * 0x100000001B3UL;
        for (int i = 0; i < 4; i++) h = (h ^ (ulong)(s.Points[i] * 31 + s.Homes[i])) * 0x100000001B3UL;
        h = (h ^ (ulong)(s.Seat * 131 + s.Chance * 7 + s.Turns * 1009)) * 0x100000001B3UL;
        return h;
    }

    /// <summary>SplitMix64 with an unbiased bounded draw: the imagined dice of the search only.</summary>
    private struct PlayoutRandom(ulong seed)
    {
        private ulong _state = seed;

        private ulong NextUInt64() => Mix(_state += 0x9E3779B97F4A7C15UL);

        public static ulong Mix(ulong z)
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public int Next(int bound)
        {
            ulong b = (ulong)bound;
            UInt128 m = (UInt128)NextUInt64() * b;
            if ((ulong)m < b)
            {
                ulong threshold = (0 - b) % b;
                while ((ulong)m < threshold) m = (UInt128)NextUInt64() * b;
            }
            return (int)(m >> 64);
        }
    }
}
