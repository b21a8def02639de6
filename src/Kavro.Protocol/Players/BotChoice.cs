using System.Numerics;
using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

/// <summary>The normal computer player's token choice ("bot" seats): seven levels of preference,
/// tried in order; within a level the lowest-numbered movable token that passes wins.</summary>
/// <remarks>The level tests use the real route and landing check, so a "capture" really captures
/// and "home" really arrives (a plain position sum would take red on square 51 with a six for a
/// token arriving home, and a token in one colour's column for a capture in another's).</remarks>
public static class BotChoice
{
    public const int Capture = 1, EntersColumn = 2, ReachesHome = 3, LeavesBase = 4, LandsSafe = 5, LeavesUnsafe = 6, Random = 7;

    /// <summary>The chosen token index and the level that chose it, or (-1, 0) when nothing can move.</summary>
    public static (int Token, int Level) Choose(ReadOnlySpan<int> positions, int seat, int die, IRandomSource random)
    {
        int level = Choose(positions, seat, die, random, out var move);
        return level == 0 ? (LudoRules.NoToken, 0) : (move.Token, level);
    }

    /// <summary>The level that chose (0 when nothing can move) and the chosen move, each candidate
    /// worked out once so the caller can apply the chosen one as it is.</summary>
    internal static int Choose(ReadOnlySpan<int> positions, int seat, int die, IRandomSource random, out MoveOutcome move)
    {
        // Destination and capture of each movable token, by token number: all a level needs.
        // Inline arrays, not stackalloc: a method with stackalloc skips the tiers that profile it.
        BySeat tos = default, captures = default;
        int first = LudoRules.FirstToken(seat), best = Random + 1, pick = 0, movable = 0;
        for (int k = 0; k < 4; k++)
        {
            int from = positions[first + k], to = LudoRules.Destination(seat, from, die);
            if (to == LudoRules.NoMove) continue;
            int captured = LudoRules.CaptureTarget(positions, seat, to);
            tos[k] = to;
            captures[k] = captured;
            movable |= 1 << k;
            int level = LevelOf(from, to, captured);
            if (level < best) { best = level; pick = k; }
        }
        if (movable == 0)
        {
            move = default;
            return 0;
        }
        if (best == Random)
            for (int n = random.Next(BitOperations.PopCount((uint)movable)); ; movable &= movable - 1)
                if (n-- == 0) { pick = BitOperations.TrailingZeroCount(movable); break; }
        move = LudoRules.Outcome(first + pick, seat, die, positions[first + pick], tos[pick], captures[pick]);
        return best;
    }

    /// <summary>Choice by token id, for the board: "none" when nothing can move.</summary>
    public static string ChooseId(ReadOnlySpan<int> positions, int seat, int die, IRandomSource random)
    {
        int token = Choose(positions, seat, die, random).Token;
        return token == LudoRules.NoToken ? "none" : LudoRules.TokenId(token);
    }

    /// <summary>The first level whose test the move passes (7 when none does).</summary>
    public static int LevelOf(ReadOnlySpan<int> positions, int token, int die)
    {
        if (!LudoRules.TryEvaluate(positions, token, die, out var o))
            throw new ArgumentException("That token cannot use this die value.", nameof(token));
        return LevelOf(positions[token], o.To, o.Captured);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int LevelOf(int from, int to, int captured)
    {
        if (captured != LudoRules.NoToken) return Capture;
        if (LudoRules.IsOnTrack(from) && to >= LudoRules.ColumnFirst) return EntersColumn;
        if (to == LudoRules.Home) return ReachesHome;
        if (from == LudoRules.Base) return LeavesBase;
        if (LudoRules.IsSafe(to)) return LandsSafe;
        if (!LudoRules.IsSafe(from)) return LeavesUnsafe;   // base and column tokens pass too
        return Random;
    }
}
