namespace Kavro.Protocol.Players;

/// <summary>Totals of one seat kind over a run.</summary>
public sealed class KindTotals(string kind)
{
    public string Kind { get; } = kind;
    /// <summary>Seats of this kind, summed over matches (three bot seats in a match count three).</summary>
    public long SeatMatches { get; internal set; }
    public long Wins { get; internal set; }
    /// <summary>Matches with at least one seat of this kind, and of those the tied and the turns.</summary>
    public long Matches { get; internal set; }
    public long Ties { get; internal set; }
    public long Turns { get; internal set; }
    /// <summary>Dice drawn by seats of this kind, by face 1..6 (index 0..5).</summary>
    public long[] Faces { get; } = new long[6];

    internal void Add(KindTotals o)
    {
        SeatMatches += o.SeatMatches; Wins += o.Wins; Matches += o.Matches; Ties += o.Ties; Turns += o.Turns;
        for (int f = 0; f < 6; f++) Faces[f] += o.Faces[f];
    }
}
