using System.Numerics;
using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>A marker on one square of the board: where tokens walk to, and the draw-order value a
/// token standing there takes.</summary>
public sealed class PathPoint : Node
{
    public PathPoint(string name, Vector2 at, int order) : base(name, at.X, at.Y)
    {
        Order = order;
    }

    /// <summary>Position relative to the board, in the frame tokens share.</summary>
    public Vector2 BoardPosition => Position;
}

/// <summary>
/// The path table: every square marker of the board, in the orders the movers index them. Filled
/// by the board's screen data from <see cref="BoardGeometry"/>, the geometry the painter also uses.
/// </summary>
public sealed class pathParent_controller : Component
{
    public readonly PathPoint[] common_path = new PathPoint[52];
    public readonly PathPoint[] red_path = new PathPoint[5];
    public readonly PathPoint[] blue_path = new PathPoint[5];
    public readonly PathPoint[] yellow_path = new PathPoint[5];
    public readonly PathPoint[] green_path = new PathPoint[5];
    public readonly PathPoint[] red_start = new PathPoint[4];
    public readonly PathPoint[] blue_start = new PathPoint[4];
    public readonly PathPoint[] yellow_start = new PathPoint[4];
    public readonly PathPoint[] green_start = new PathPoint[4];
    public readonly PathPoint[] red_home = new PathPoint[4];
    public readonly PathPoint[] blue_home = new PathPoint[4];
    public readonly PathPoint[] yellow_home = new PathPoint[4];
    public readonly PathPoint[] green_home = new PathPoint[4];

    /// <summary>Edge of the painted board in canvas units, and of one of its 15 cells.</summary>
    public const float BoardSize = 1040f;
    public const float Cell = BoardSize / BoardGeometry.Cells;

    /// <summary>Draw order grows down the board, so a token nearer the player is drawn over the one behind.
    /// Even values: a token's shadow takes the value just below its token's.</summary>
    public static int OrderAt(Vector2 cells) => 100 + 2 * (int)MathF.Round(cells.Y * 2);

    public static Vector2 ToBoard(Vector2 cells) => cells * Cell;

    /// <summary>The markers, in the board's token frame. Nothing draws them, so they stay out of the
    /// screen's tree and cost no frame time.</summary>
    public readonly Node paths = new("paths", 0, 0, BoardSize, BoardSize);

    /// <summary>Creates every marker and fills the table.</summary>
    public static pathParent_controller Build()
    {
        var t = new pathParent_controller();
        PathPoint Make(string name, Vector2 cells) => t.paths.Add(new PathPoint(name, ToBoard(cells), OrderAt(cells)));
        for (var k = 0; k < 52; k++) t.common_path[k] = Make("square" + k, BoardGeometry.CellCenter(BoardGeometry.Common[k]));
        for (var seat = 1; seat <= 4; seat++)
        {
            var column = t.HomePath(seat);
            var start = t.StartSlots(seat);
            var home = t.HomeSlots(seat);
            var c = Colour(seat);
            for (var k = 0; k < 5; k++) column[k] = Make($"{c}_path{k}", BoardGeometry.CellCenter(BoardGeometry.HomeColumn(seat, k)));
            for (var k = 0; k < 4; k++)
            {
                start[k] = Make($"{c}_start{k}", BoardGeometry.BaseSlot(seat, k));
                home[k] = Make($"{c}_home{k}", BoardGeometry.HomeSlot(seat, k));
            }
        }
        return t;
    }

    public static string Colour(int seat) => seat switch { 1 => "red", 2 => "green", 3 => "yellow", 4 => "blue", _ => "none" };

    public PathPoint[] HomePath(int seat) => seat switch { 1 => red_path, 2 => green_path, 3 => yellow_path, _ => blue_path };
    public PathPoint[] StartSlots(int seat) => seat switch { 1 => red_start, 2 => green_start, 3 => yellow_start, _ => blue_start };
    public PathPoint[] HomeSlots(int seat) => seat switch { 1 => red_home, 2 => green_home, 3 => yellow_home, _ => blue_home };

    /// <summary>The marker of a seat's token standing at a position (base slot k for -1, home slot k for 57).</summary>
    public PathPoint At(int seat, int position, int k) => position switch
    {
        < 0 => StartSlots(seat)[k],
        < 52 => common_path[position],
        < 57 => HomePath(seat)[position - 52],
        _ => HomeSlots(seat)[k],
    };
}
