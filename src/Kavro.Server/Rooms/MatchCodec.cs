using Kavro.Protocol.Rules;

namespace Kavro.Server.Rooms;

/// <summary>A <see cref="LudoMatch"/> as a flat array of numbers, for storing a room as JSON.</summary>
public static class MatchCodec
{
    // The variant came last, so a room stored before it reads as the full game.
    const int OldLength = 16 + 4 + 4 + 5 + 4 + 4, Length = OldLength + 1;

    public static int[] Write(in LudoMatch m)
    {
        var a = new int[Length];
        ref readonly var s = ref m.Board;
        for (var i = 0; i < 16; i++) a[i] = s.Positions[i];
        for (var i = 0; i < 4; i++) { a[16 + i] = s.Points[i]; a[20 + i] = s.Homes[i]; a[33 + i] = m.Skips[i]; }
        a[24] = s.Chance; a[25] = s.Seat; a[26] = s.SeatCount; a[27] = s.Finisher; a[28] = s.Turns;
        a[29] = (int)m.Phase; a[30] = m.Die; a[31] = (int)m.End; a[32] = m.Out;
        a[37] = (int)s.Variant;
        return a;
    }

    public static LudoMatch Read(int[] a)
    {
        if (a.Length is not (Length or OldLength) || a.Length == Length && !Enum.IsDefined((MatchVariant)a[37]))
            throw new ArgumentException("not a stored match", nameof(a));
        var m = LudoMatch.New(a[26], a[25], a.Length == Length ? (MatchVariant)a[37] : MatchVariant.Full);
        ref var s = ref m.Board;
        for (var i = 0; i < 16; i++) s.Positions[i] = a[i];
        for (var i = 0; i < 4; i++) { s.Points[i] = a[16 + i]; s.Homes[i] = a[20 + i]; m.Skips[i] = a[33 + i]; }
        s.Chance = a[24]; s.Finisher = a[27]; s.Turns = a[28];
        m.Phase = (MatchPhase)a[29]; m.Die = a[30]; m.End = (MatchEnd)a[31]; m.Out = a[32];
        return m;
    }
}
