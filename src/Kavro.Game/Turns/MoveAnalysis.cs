using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// Analysis of numbers for a computer player judging its own moves: how far its tokens stand
/// behind an open opponent, and which numbers would bring a token home. It never touches a roll.
/// </summary>
public sealed class MoveAnalysis(MatchRecord record)
{
    public int[] OtherPositions = new int[12], OwnPositions = new int[4], Homes = new int[4], ExactToHome = new int[4];
    public int CaptureDistance, NumberHome;

    /// <summary>Own tokens of seat <paramref name="ownSeat"/> and the other colours' twelve.</summary>
    public void ReadPositions(int ownSeat)
    {
        if (ownSeat is < 1 or > 4) return;
        var n = 0;
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            if (seat == ownSeat) OwnPositions[t % 4] = record.Position(t);
            else OtherPositions[n++] = record.Position(t);
        }
    }

    /// <summary>The first own token 1..6 squares behind the opponent at <paramref name="position"/> sets
    /// <see cref="CaptureDistance"/> to that distance (0 when none, or the square is safe or off the track).</summary>
    public void FindCaptureDistance(int position)
    {
        CaptureDistance = 0;
        if (!LudoRules.IsOnTrack(position) || LudoRules.IsSafe(position)) return;
        foreach (var own in OwnPositions)
        {
            if (!LudoRules.IsOnTrack(own)) continue;
            var d = position - own;
            if (d < 0) d += LudoRules.TrackSquares;
            if (d is >= 1 and <= 6) { CaptureDistance = d; return; }
        }
    }

    /// <summary>Whether some number captures for seat <paramref name="ownSeat"/>; the distance is left in <see cref="CaptureDistance"/>.</summary>
    public bool CanCapture(int ownSeat)
    {
        ReadPositions(ownSeat);
        foreach (var a in OtherPositions)
        {
            FindCaptureDistance(a);
            if (CaptureDistance != 0) return true;
        }
        return false;
    }

    public void ReadHomes() => Homes = [record.RedHomes, record.GreenHomes, record.YellowHomes, record.BlueHomes];

    /// <summary>For each own token in its home column, the exact number that brings it home (0 otherwise).</summary>
    public void FindExactToHome()
    {
        for (var i = 0; i < 4; i++)
        {
            var v = LudoRules.Home - OwnPositions[i];
            ExactToHome[i] = v is >= 1 and <= 5 ? v : 0;
        }
    }

    /// <summary>The number that brings the first own token in the column home, or 0.</summary>
    public void FindNumberHome()
    {
        NumberHome = 0;
        foreach (var p in OwnPositions)
        {
            var v = LudoRules.Home - p;
            if (v <= 5) { NumberHome = v; return; }
        }
    }
}
