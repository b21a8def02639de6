using Kavro.Game.Board;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// Analysis of numbers for a computer player judging its own moves: how far its tokens stand
/// behind an open opponent, and which numbers would bring a token home. It never touches a roll.
/// </summary>
public sealed class dice_controll(MatchRecord record)
{
    public int[] path = new int[12], own_path = new int[4], home = new int[4], not_number = new int[4];
    public int final_number, home_number;

    /// <summary>Own tokens of seat <paramref name="a"/> and the other colours' twelve.</summary>
    public void path_update(int a)
    {
        if (a is < 1 or > 4) return;
        var n = 0;
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            if (seat == a) own_path[t % 4] = record.Position(t);
            else path[n++] = record.Position(t);
        }
    }

    /// <summary>The first own token 1..6 squares behind the opponent at <paramref name="a"/> sets
    /// <see cref="final_number"/> to that distance (0 when none, or the square is safe or off the track).</summary>
    public void check(int a)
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
    public bool pot_cut(int pot_number)
    {
        path_update(pot_number);
        foreach (var a in path)
        {
            check(a);
            if (final_number != 0) return true;
        }
        return false;
    }

    public void home_update() => home = [record.hr, record.hg, record.hy, record.hb];

    /// <summary>For each own token in its home column, the exact number that brings it home (0 otherwise).</summary>
    public void not_number_store()
    {
        for (var i = 0; i < 4; i++)
        {
            var v = LudoRules.Home - own_path[i];
            not_number[i] = v is >= 1 and <= 5 ? v : 0;
        }
    }

    /// <summary>The number that brings the first own token in the column home, or 0.</summary>
    public void number_bot()
    {
        home_number = 0;
        foreach (var p in own_path)
        {
            var v = LudoRules.Home - p;
            if (v <= 5) { home_number = v; return; }
        }
    }
}
