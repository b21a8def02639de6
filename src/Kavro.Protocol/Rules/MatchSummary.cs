using System.Globalization;

namespace Kavro.Protocol.Rules;

/// <summary>How a match ended, as its result screen recorded it: the end, who was out, the winner
/// and every seat's points. A replay has to reach exactly this to be shown as that match.</summary>
public readonly record struct MatchSummary(MatchEnd End, int Out, int Winner, int P1, int P2, int P3, int P4)
{
    public static MatchSummary Of(in LudoMatch m) =>
        new(m.End, m.Out, m.Winner, m.Board.PointsOf(1), m.Board.PointsOf(2), m.Board.PointsOf(3), m.Board.PointsOf(4));

    public int PointsOf(int seat) => seat switch { 1 => P1, 2 => P2, 3 => P3, _ => P4 };

    /// <summary>"Finished 0 4 10,0,0,520".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{End} {Out} {Winner} {P1},{P2},{P3},{P4}");

    public static MatchSummary? Parse(string? text)
    {
        var parts = (text ?? "").Split(' ');
        if (parts.Length != 4 || !Enum.TryParse<MatchEnd>(parts[0], out var end) || !Enum.IsDefined(end)) return null;
        var inv = CultureInfo.InvariantCulture;
        var points = parts[3].Split(',');
        if (points.Length != 4 || !int.TryParse(parts[1], NumberStyles.None, inv, out var @out) || !int.TryParse(parts[2], NumberStyles.None, inv, out var winner)) return null;
        var p = new int[4];
        for (var i = 0; i < 4; i++)
            if (!int.TryParse(points[i], NumberStyles.None, inv, out p[i])) return null;
        return new MatchSummary(end, @out, winner, p[0], p[1], p[2], p[3]);
    }
}
