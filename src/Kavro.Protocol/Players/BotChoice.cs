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
        Span<int> movable = stackalloc int[4];
        int n = LudoRules.MovableTokens(positions, seat, die, movable);
        if (n == 0) return (LudoRules.NoToken, 0);
        Span<int> levels = stackalloc int[4];
        int best = Random;
        for (int i = 0; i < n; i++)
        {
            levels[i] = LevelOf(positions, movable[i], die);
            if (levels[i] < best) best = levels[i];
        }
        if (best < Random)
            for (int i = 0; i < n; i++)
                if (levels[i] == best) return (movable[i], best);
        return (movable[random.Next(n)], Random);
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
        int from = positions[token];
        var o = LudoRules.Evaluate(positions, token, die)
                ?? throw new ArgumentException("That token cannot use this die value.", nameof(token));
        if (o.Captured != LudoRules.NoToken) return Capture;
        if (LudoRules.IsOnTrack(from) && o.To >= LudoRules.ColumnFirst) return EntersColumn;
        if (o.ReachesHome) return ReachesHome;
        if (from == LudoRules.Base) return LeavesBase;
        if (o.SafeLanding) return LandsSafe;
        if (!LudoRules.IsSafe(from)) return LeavesUnsafe;   // base and column tokens pass too
        return Random;
    }
}
