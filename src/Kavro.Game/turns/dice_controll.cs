using System.Runtime.CompilerServices;
using Kavro.Game.Board;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// Analysis of numbers for a computer player judging its own moves: how far its tokens stand
/// behind an open opponent, and which numbers would bring a token home. It never touches a roll.
/// </summary>
public static class dice_controll
{
    /// <summary>What the last analysis found.</summary>
    private sealed class Findings
    {
        public int[] path = new int[12], own_path = new int[4], home = new int[4], not_number = new int[4];
        public int final_number, home_number;
    }

    // One record for the process, kept with the match's.
    private static readonly ConditionalWeakTable<MatchRecord, Findings> Of = new();
    private static Findings F => Of.GetValue(MatchRecord.Current, _ => new Findings());

    public static int[] path { get => F.path; set => F.path = value; }
    public static int[] own_path { get => F.own_path; set => F.own_path = value; }
    public static int[] home { get => F.home; set => F.home = value; }
    public static int final_number { get => F.final_number; set => F.final_number = value; }
    public static int[] not_number { get => F.not_number; set => F.not_number = value; }
    public static int home_number { get => F.home_number; set => F.home_number = value; }

    /// <summary>Own tokens of seat <paramref name="a"/> and the other colours' twelve.</summary>
    public static void path_update(int a)
    {
        if (a is < 1 or > 4) return;
        var n = 0;
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            if (seat == a) own_path[t % 4] = parent_pot.Position(t);
            else path[n++] = parent_pot.Position(t);
        }
    }

    /// <summary>The first own token 1..6 squares behind the opponent at <paramref name="a"/> sets
    /// <see cref="final_number"/> to that distance (0 when none, or the square is safe or off the track).</summary>
    public static void check(int a)
    {
        final_number = 0;
        if (!LudoRules.IsOnTrack(a) || LudoRules.IsSafe(a)) return;
        foreach (var own in own_path)
        {
            if (!LudoRules.IsOnTrack(own)) continue;
            var d = a - own;
            if (d < 0) d += LudoRules.TrackSquares;
            if (d is >= 1 and <= 6) { final_number = d; return; }
        }
    }

    /// <summary>Whether some number captures for seat <paramref name="pot_number"/>; the distance is left in <see cref="final_number"/>.</summary>
    public static bool pot_cut(int pot_number)
    {
        path_update(pot_number);
        foreach (var a in path)
        {
            check(a);
            if (final_number != 0) return true;
        }
        return false;
    }

    public static void home_update() => home = [parent_pot.hr, parent_pot.hg, parent_pot.hy, parent_pot.hb];

    /// <summary>For each own token in its home column, the exact number that brings it home (0 otherwise).</summary>
    public static void not_number_store()
    {
        for (var i = 0; i < 4; i++)
        {
            var v = LudoRules.Home - own_path[i];
            not_number[i] = v is >= 1 and <= 5 ? v : 0;
        }
    }

    /// <summary>The number that brings the first own token in the column home, or 0.</summary>
    public static void number_bot()
    {
        home_number = 0;
        foreach (var p in own_path)
        {
            var v = LudoRules.Home - p;
            if (v <= 5) { home_number = v; return; }
        }
    }
}
