using System.Numerics;
using Kavro.Engine;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Board;

/// <summary>
/// The board of a match watched or replayed rather than played: the game's own picture, square markers
/// and the sixteen tokens on their start squares, at four fifths of its size.
/// </summary>
public static class SmallBoard
{
    /// <summary>Adds the board as the node <paramref name="name"/> with its square table; the tokens are named by their ids.</summary>
    public static void Build(Screen s, string name)
    {
        const float size = PathTable.BoardSize;
        var holder = s.Add(new Node(name, Kit.W / 2, 870, size, size) { Scale = new Vector2(0.8f, 0.8f) });
        holder.Add(new Picture("board", Pictures.Board, size / 2, size / 2, size, size));
        var frame = holder.Add(new Node(GamePlayScreen.BoardFrame, size / 2, size / 2, size, size) { Order = 1 });
        var path = s.Attach(PathTable.Build(), frame);
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            var slot = path.StartSlots(seat)[t % 4];
            frame.Add(new Picture(LudoRules.TokenId(t), Pictures.Token, slot.X, slot.Y, GamePlayScreen.TokenSize.X, GamePlayScreen.TokenSize.Y)
            {
                Tint = SeatTint.Tint(seat), Order = slot.Order,
            });
        }
    }
}
