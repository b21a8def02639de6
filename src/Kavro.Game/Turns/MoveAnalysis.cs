using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// Analysis of numbers for a computer player judging its own moves: how far its tokens stand
/// behind an open opponent, and which numbers would bring a token home. It never touches a roll.
/// </summary>
public sealed class MoveAnalysis(MatchRecord record)
{
    public int[] Path = new int[12], OwnPath = new int[4], Home = new int[4], NotNumber = new int[4];
    public int FinalNumber, HomeNumber;

    /// <summary>Own tokens of seat <paramref name="a"/> and the other colours' twelve.</summary>
    public void PathUpdate(int a)
    {
        if (a is < 1 or > 4) return;
        var n = 0;
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            if (seat == a) OwnPath[t % 4] = record.Position(t);
            else Path[n++] = record.Position(t);
        }
    }

    /// <summary>The first own token 1..6 squares behind the opponent at <paramref name="a"/> sets
    /// <see cref="FinalNumber"/> to that distance (0 when none, or the square is safe or off the track).</summary>
    public void Check(int a)
    {
        FinalNumber = 0;
        if (!LudoRules.IsOnTrack(a) || LudoRules.IsSafe(a)) return;
        foreach (var own in OwnPath)
        {
            if (!LudoRules.IsOnTrack(own)) continue;
            var d = a - own;
            if (d < 0) d += LudoRules.TrackSquares;
            if (d is >= 1 and <= 6) { FinalNumber = d; return; }
        }
    }

    /// <summary>Whether some number captures for seat <paramref name="potNumber"/>; the distance is left in <see cref="FinalNumber"/>.</summary>
    public bool PotCut(int potNumber)
    {
        PathUpdate(potNumber);
        foreach (var a in Path)
        {
            Check(a);
            if (FinalNumber != 0) return true;
        }
        return false;
    }

    public void HomeUpdate() => Home = [record.Hr, record.Hg, record.Hy, record.Hb];

    /// <summary>For each own token in its home column, the exact number that brings it home (0 otherwise).</summary>
    public void NotNumberStore()
    {
        for (var i = 0; i < 4; i++)
        {
            var v = LudoRules.Home - OwnPath[i];
            NotNumber[i] = v is >= 1 and <= 5 ? v : 0;
        }
    }

    /// <summary>The number that brings the first own token in the column home, or 0.</summary>
    public void NumberBot()
    {
        HomeNumber = 0;
        foreach (var p in OwnPath)
        {
            var v = LudoRules.Home - p;
            if (v <= 5) { HomeNumber = v; return; }
        }
    }
}
