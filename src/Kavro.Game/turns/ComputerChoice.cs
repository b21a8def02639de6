using Kavro.Game.Board.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// The computer seats' token choice: seven levels of preference tried in order (capture, enter the
/// home column, reach home, leave the base, land safe, leave an open square, any), judged on the real
/// route and landing check; within a level the lowest-numbered token.
/// </summary>
public sealed class ComputerChoice : ITokenChooser
{
    public static readonly ComputerChoice Instance = new();

    public (string Id, int Level) Choose(string kind, in MatchState state, int die, Random random)
    {
        Span<int> movable = stackalloc int[4];
        var n = state.Movable(die, movable);
        if (n == 0) return ("none", 0);
        TokenPositions p = state.Positions;
        int best = 7, pick = -1;
        for (var i = 0; i < n; i++)
        {
            var level = LevelOf(p, movable[i], die);
            if (level < best) { best = level; pick = movable[i]; }
        }
        if (pick < 0) pick = movable[random.Next(n)];
        return (LudoRules.TokenId(pick), best);
    }

    private static int LevelOf(ReadOnlySpan<int> positions, int token, int die)
    {
        var from = positions[token];
        var o = LudoRules.Evaluate(positions, token, die)!.Value;
        if (o.Captured != LudoRules.NoToken) return 1;
        if (LudoRules.IsOnTrack(from) && o.To >= LudoRules.ColumnFirst) return 2;
        if (o.ReachesHome) return 3;
        if (from == LudoRules.Base) return 4;
        if (o.SafeLanding) return 5;
        if (!LudoRules.IsSafe(from)) return 6;
        return 7;
    }
}
