using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

/// <summary>
/// What each die value would do for a seat, as analysis for a computer player judging its own
/// moves. It never shapes, forces or redraws a roll: every die stays a fair draw.
/// </summary>
public static class DiceAnalysis
{
    /// <summary>Die values (bit v for value v, 1..6) with which some token of the seat captures.</summary>
    public static int CaptureNumbers(ReadOnlySpan<int> positions, int seat) =>
        Numbers(positions, seat, static (o) => o.Captured != LudoRules.NoToken);

    /// <summary>Die values with which some token of the seat reaches home exactly.</summary>
    public static int HomeNumbers(ReadOnlySpan<int> positions, int seat) =>
        Numbers(positions, seat, static (o) => o.ReachesHome);

    /// <summary>The die values in a mask, smallest first.</summary>
    public static int[] Values(int mask) => [.. Enumerable.Range(1, 6).Where(v => (mask & (1 << v)) != 0)];

    private static int Numbers(ReadOnlySpan<int> positions, int seat, Func<MoveOutcome, bool> test)
    {
        int mask = 0, first = LudoRules.FirstToken(seat);
        for (int die = 1; die <= 6; die++)
            for (int t = first; t < first + 4; t++)
                if (LudoRules.Evaluate(positions, t, die) is { } o && test(o))
                {
                    mask |= 1 << die;
                    break;
                }
        return mask;
    }
}
