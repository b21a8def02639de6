using System.Numerics;

namespace Kavro.Game.Board;

/// <summary>
/// Where everything lies on the painted board, in cell units of its 15 x 15 grid (origin top-left,
/// y down; cell (c, r) spans c..c+1, r..r+1). The painter and the board screen both read this, so
/// the squares tokens walk to are the squares that are painted.
/// Unturned, the bases sit blue bottom-left, red top-left, green top-right, yellow bottom-right:
/// the order tokens travel (clockwise), with the player's blue base nearest the player.
/// </summary>
public static class BoardGeometry
{
    public const int Cells = 15;

    /// <summary>The 52 common squares as (column, row), square 0 being blue's start.</summary>
    public static readonly (int Col, int Row)[] Common = BuildCommon();

    private static (int, int)[] BuildCommon()
    {
        var p = new List<(int, int)>();
        for (var r = 13; r >= 9; r--) p.Add((6, r));      // 0..4   up the bottom arm
        for (var c = 5; c >= 0; c--) p.Add((c, 8));       // 5..10  out along the left arm
        p.Add((0, 7));                                     // 11
        for (var c = 0; c <= 5; c++) p.Add((c, 6));       // 12..17 (13 is red's start)
        for (var r = 5; r >= 0; r--) p.Add((6, r));       // 18..23
        p.Add((7, 0));                                     // 24
        for (var r = 0; r <= 5; r++) p.Add((8, r));       // 25..30 (26 is green's start)
        for (var c = 9; c <= 14; c++) p.Add((c, 6));      // 31..36
        p.Add((14, 7));                                    // 37
        for (var c = 14; c >= 9; c--) p.Add((c, 8));      // 38..43 (39 is yellow's start)
        for (var r = 9; r <= 14; r++) p.Add((8, r));      // 44..49
        p.Add((7, 14));                                    // 50
        p.Add((6, 14));                                    // 51
        return p.ToArray();
    }

    /// <summary>Square k (0 nearest the track) of a seat's home column. Seats 1 red, 2 green, 3 yellow, 4 blue.</summary>
    public static (int Col, int Row) HomeColumn(int seat, int k) => seat switch
    {
        1 => (1 + k, 7),
        2 => (7, 1 + k),
        3 => (13 - k, 7),
        4 => (7, 13 - k),
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    /// <summary>The seat's 6 x 6 base corner: its top-left cell.</summary>
    public static (int Col, int Row) BaseCorner(int seat) => seat switch
    {
        1 => (0, 0),
        2 => (9, 0),
        3 => (9, 9),
        4 => (0, 9),
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    public static Vector2 CellCenter((int Col, int Row) cell) => new(cell.Col + 0.5f, cell.Row + 0.5f);

    /// <summary>Where token k (0..3) of a seat waits in its base.</summary>
    public static Vector2 BaseSlot(int seat, int k)
    {
        var (c, r) = BaseCorner(seat);
        return new Vector2(c + 2 + 2 * (k % 2), r + 2 + 2 * (k / 2));
    }

    /// <summary>Where the centre triangle of a seat points from (its home column's side).</summary>
    public static Vector2 HomeCenter(int seat) => seat switch
    {
        1 => new Vector2(6.55f, 7.5f),
        2 => new Vector2(7.5f, 6.55f),
        3 => new Vector2(8.45f, 7.5f),
        4 => new Vector2(7.5f, 8.45f),
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    /// <summary>Where token k of a seat rests once home: a small cluster in its centre triangle.</summary>
    public static Vector2 HomeSlot(int seat, int k)
    {
        var c = HomeCenter(seat);
        var along = (k - 1.5f) * 0.32f;
        return seat is 1 or 3 ? c + new Vector2(0, along) : c + new Vector2(along, 0);
    }

    /// <summary>The seat that owns a common square's colour (its start square), or 0.</summary>
    public static int StartSeatAt(int square) => square switch { 13 => 1, 26 => 2, 39 => 3, 0 => 4, _ => 0 };

    public static bool IsSafe(int square) => square is 0 or 8 or 13 or 21 or 26 or 34 or 39 or 47;

    // ---- what the board painter draws from ------------------------------------------------------

    /// <summary>The seats in the order they travel and sit around the board clockwise: blue, red, green, yellow.</summary>
    public static ReadOnlySpan<int> TravelOrder => [4, 1, 2, 3];

    /// <summary>A seat's start square (blue 0, red 13, green 26, yellow 39) as a cell.</summary>
    public static (int Col, int Row) StartCell(int seat) => Common[Kavro.Protocol.Rules.LudoRules.StartSquare(seat)];

    public const float BaseSize = 6;

    /// <summary>The top-left corner of a seat's 6 x 6 base in cell units.</summary>
    public static Vector2 BaseOrigin(int seat)
    {
        var (c, r) = BaseCorner(seat);
        return new Vector2(c, r);
    }

    /// <summary>A seat's triangle of the centre home: the two centre-square corners on its home column's side and the middle.</summary>
    public static (Vector2 A, Vector2 B, Vector2 Apex) HomeTriangle(int seat) => seat switch
    {
        1 => (new Vector2(6, 6), new Vector2(6, 9), new Vector2(7.5f, 7.5f)),
        2 => (new Vector2(6, 6), new Vector2(9, 6), new Vector2(7.5f, 7.5f)),
        3 => (new Vector2(9, 6), new Vector2(9, 9), new Vector2(7.5f, 7.5f)),
        4 => (new Vector2(6, 9), new Vector2(9, 9), new Vector2(7.5f, 7.5f)),
        _ => throw new ArgumentOutOfRangeException(nameof(seat)),
    };

    /// <summary>The eight safe squares (each start square and the eighth after it) as cells, start squares first in each pair.</summary>
    public static (int Col, int Row)[] SafeCells()
    {
        var safe = Kavro.Protocol.Rules.LudoRules.SafeSquares;
        var cells = new (int, int)[safe.Length];
        for (var i = 0; i < safe.Length; i++) cells[i] = Common[safe[i]];
        return cells;
    }
}
