/*
 * Places the tokens in two passes: the first groups them by the marker they stand on, the second
 * sets position, scale and order for each group. Tokens must be listed in the match's token index
 * order.
 */
using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>Puts all sixteen token pictures where a match state has them, side by side where they share a square.</summary>
public static class TokenLayout
{
    public static void Place(PathTable path, IReadOnlyList<Node> tokens, in LudoMatch state)
    {
        var groups = new Dictionary<PathPoint, List<int>>();
        var homeSlot = new int[4];
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            var pos = state.Board.Positions[t];
            // Tokens at home take slots in index order, not by their own number: if only a seat's
            // second and fourth are home, they get slots 0 and 1.
            var k = pos >= LudoRules.Home ? homeSlot[seat - 1]++ : t % 4;
            var marker = path.At(seat, pos, k);
            if (!groups.TryGetValue(marker, out var list)) groups[marker] = list = new();
            list.Add(t);
        }
        foreach (var (marker, list) in groups)
        {
            // Spread gives null above eight, so such a group stays full size on the marker.
            var spread = list.Count > 1 ? SharedSquareLayout.Spread(list.Count) : null;
            for (var i = 0; i < list.Count; i++)
            {
                var token = tokens[list[i]];
                var (scale, offset) = spread is { } s ? (s.Scale, s.Offsets[i]) : (1f, Vector2.Zero);
                token.Position = marker.BoardPosition + offset;
                token.Scale = new Vector2(scale, scale);
                token.Order = marker.Order + 1;
            }
        }
    }
}
