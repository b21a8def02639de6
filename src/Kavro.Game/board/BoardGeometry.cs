using System.Numerics;
using Kavro.Game.Board.Rules;

namespace Kavro.Game.Board;

/// <summary>
/// Where everything sits on the unrotated board, in board units: the board is 15 x 15 cells, x grows
/// to the right and y downwards, a cell (col, row) spans [col, col + 1) x [row, row + 1) and its
/// centre is (col + 0.5, row + 0.5). The painter draws the board from these numbers and the board
/// screen places tokens with them, so the squares tokens walk are the squares that are painted.
///
/// Tokens travel clockwise on screen: blue, red, green, yellow (start squares 0, 13, 26, 39). Blue's
/// base is the bottom-left corner, nearest the player; red is top-left, green top-right and yellow
/// bottom-right. Each seat's home column runs along the middle of the arm its start square is on,
/// into the centre.
/// </summary>
public static class BoardGeometry
{
    public const int Cells = 15;
    public const int Seats = 4;

    /// <summary>Seats as the rules number them: 1 red, 2 green, 3 yellow, 4 blue.</summary>
    public const int Red = 1, Green = 2, Yellow = 3, Blue = 4;

    // Blue's quarter of the track: its start square and the twelve after it, up to red's start.
    private static readonly (int Col, int Row)[] BlueQuarter =
    [
        (6, 13), (6, 12), (6, 11), (6, 10), (6, 9),
        (5, 8), (4, 8), (3, 8), (2, 8), (1, 8), (0, 8),
        (0, 7), (0, 6),
    ];

    private static readonly (int Col, int Row)[] Track = BuildTrack();
    private static readonly (int Col, int Row)[][] Columns = BuildColumns();

    /// <summary>Quarter turns (clockwise) from blue's corner to this seat's corner.</summary>
    public static int QuarterTurns(int seat) => seat switch
    {
        Blue => 0,
        Red => 1,
        Green => 2,
        Yellow => 3,
        _ => throw new ArgumentOutOfRangeException(nameof(seat), seat, "seats are 1..4"),
    };

    /// <summary>The seats in the order they travel: blue, red, green, yellow.</summary>
    public static ReadOnlySpan<int> TravelOrder => [Blue, Red, Green, Yellow];

    /// <summary>The cell of a common track square 0..51.</summary>
    public static (int Col, int Row) SquareCell(int square)
    {
        if ((uint)square >= LudoRules.TrackSquares) throw new ArgumentOutOfRangeException(nameof(square), square, "track squares are 0..51");
        return Track[square];
    }

    /// <summary>The centre of a common track square 0..51.</summary>
    public static Vector2 Square(int square) => Centre(SquareCell(square));

    /// <summary>The cell of a seat's home-column square, index 0 (first after the track) .. 4 (next to the centre).</summary>
    public static (int Col, int Row) ColumnCell(int seat, int index)
    {
        if ((uint)index >= 5) throw new ArgumentOutOfRangeException(nameof(index), index, "home-column squares are 0..4");
        return Columns[QuarterTurns(seat)][index];
    }

    public static Vector2 ColumnSquare(int seat, int index) => Centre(ColumnCell(seat, index));

    /// <summary>A seat's start square as a cell (the square its tokens enter the track on).</summary>
    public static (int Col, int Row) StartCell(int seat) => SquareCell(LudoRules.StartSquare(seat));

    /// <summary>The 6 x 6 base of a seat: its top-left cell corner in board units.</summary>
    public static Vector2 BaseOrigin(int seat) => QuarterTurns(seat) switch
    {
        0 => new Vector2(0, 9),
        1 => new Vector2(0, 0),
        2 => new Vector2(9, 0),
        _ => new Vector2(9, 9),
    };

    public const float BaseSize = 6;

    /// <summary>Where token <paramref name="number"/> (1..4) of a seat waits in its base.</summary>
    public static Vector2 BaseSlot(int seat, int number)
    {
        if (number is < 1 or > 4) throw new ArgumentOutOfRangeException(nameof(number), number, "tokens are 1..4");
        var o = BaseOrigin(seat);
        var i = number - 1;
        return o + new Vector2(i % 2 == 0 ? 2 : 4, i < 2 ? 2 : 4);
    }

    /// <summary>The middle of the board.</summary>
    public static Vector2 Centre() => new(7.5f, 7.5f);

    /// <summary>Where a seat's finished tokens gather: inside its triangle of the centre home.</summary>
    public static Vector2 Home(int seat) => Rotate(new Vector2(7.5f, 8.55f), QuarterTurns(seat));

    /// <summary>The centre home triangle of a seat: the two centre-square corners on its side and the middle.</summary>
    public static (Vector2 A, Vector2 B, Vector2 Apex) HomeTriangle(int seat)
    {
        var q = QuarterTurns(seat);
        return (Rotate(new Vector2(6, 9), q), Rotate(new Vector2(9, 9), q), Centre());
    }

    /// <summary>The centre of where a token stands for a rules position (-1 base, 0..51 track, 52..56 column, 57 home).</summary>
    public static Vector2 TokenSpot(int seat, int number, int position) => position switch
    {
        LudoRules.Base => BaseSlot(seat, number),
        >= 0 and < LudoRules.TrackSquares => Square(position),
        >= LudoRules.ColumnFirst and <= LudoRules.ColumnLast => ColumnSquare(seat, position - LudoRules.ColumnFirst),
        LudoRules.Home => Home(seat),
        _ => throw new ArgumentOutOfRangeException(nameof(position), position, "positions are -1..57"),
    };

    /// <summary>The safe squares (each start square and the eighth square after it) as cells.</summary>
    public static (int Col, int Row)[] SafeCells()
    {
        var safe = LudoRules.SafeSquares;
        var cells = new (int, int)[safe.Length];
        for (var i = 0; i < safe.Length; i++) cells[i] = SquareCell(safe[i]);
        return cells;
    }

    public static Vector2 Centre((int Col, int Row) cell) => new(cell.Col + 0.5f, cell.Row + 0.5f);

    /// <summary>Turns a board point clockwise by quarter turns about the centre.</summary>
    public static Vector2 Rotate(Vector2 p, int quarters)
    {
        for (var i = 0; i < ((quarters % 4) + 4) % 4; i++) p = new Vector2(Cells - p.Y, p.X);
        return p;
    }

    private static (int, int) RotateCell((int Col, int Row) c, int quarters)
    {
        for (var i = 0; i < quarters; i++) c = (Cells - 1 - c.Row, c.Col);
        return c;
    }

    private static (int, int)[] BuildTrack()
    {
        var t = new (int, int)[LudoRules.TrackSquares];
        for (var q = 0; q < 4; q++)
            for (var i = 0; i < BlueQuarter.Length; i++)
                t[q * 13 + i] = RotateCell(BlueQuarter[i], q);
        return t;
    }

    private static (int, int)[][] BuildColumns()
    {
        var c = new (int, int)[4][];
        for (var q = 0; q < 4; q++)
        {
            c[q] = new (int, int)[5];
            for (var i = 0; i < 5; i++) c[q][i] = RotateCell((7, 13 - i), q);
        }
        return c;
    }
}
