using System.Numerics;
using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>
/// The path table: every square marker of the board, in the orders the movers index them. Filled
/// by the board's screen data from <see cref="BoardGeometry"/>, the geometry the painter also uses.
/// </summary>
public sealed class PathTable : Component
{
    public readonly PathPoint[] CommonPath = new PathPoint[52];
    public readonly PathPoint[] RedPath = new PathPoint[5];
    public readonly PathPoint[] BluePath = new PathPoint[5];
    public readonly PathPoint[] YellowPath = new PathPoint[5];
    public readonly PathPoint[] GreenPath = new PathPoint[5];
    public readonly PathPoint[] RedStart = new PathPoint[4];
    public readonly PathPoint[] BlueStart = new PathPoint[4];
    public readonly PathPoint[] YellowStart = new PathPoint[4];
    public readonly PathPoint[] GreenStart = new PathPoint[4];
    public readonly PathPoint[] RedHome = new PathPoint[4];
    public readonly PathPoint[] BlueHome = new PathPoint[4];
    public readonly PathPoint[] YellowHome = new PathPoint[4];
    public readonly PathPoint[] GreenHome = new PathPoint[4];

    /// <summary>Edge of the painted board in canvas units, and of one of its 15 cells.</summary>
    public const float BoardSize = 1040f;
    public const float Cell = BoardSize / BoardGeometry.Cells;

    /// <summary>Draw order grows down the board, so a token nearer the player is drawn over the one behind.
    /// Even values: a token's shadow takes the value just below its token's.</summary>
    public static int OrderAt(Vector2 cells) => 100 + 2 * (int)MathF.Round(cells.Y * 2);

    public static Vector2 ToBoard(Vector2 cells) => cells * Cell;

    /// <summary>The markers, in the board's token frame. Nothing draws them, so they stay out of the
    /// screen's tree and cost no frame time.</summary>
    [NodeName("paths")] public readonly Node Paths = new("paths", 0, 0, BoardSize, BoardSize);

    /// <summary>Creates every marker and fills the table.</summary>
    public static PathTable Build()
    {
        var t = new PathTable();
        PathPoint Make(string name, Vector2 cells) => t.Paths.Add(new PathPoint(name, ToBoard(cells), OrderAt(cells)));
        for (var k = 0; k < 52; k++) t.CommonPath[k] = Make("square" + k, BoardGeometry.CellCenter(BoardGeometry.Common[k]));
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

    public PathPoint[] HomePath(int seat) => seat switch { 1 => RedPath, 2 => GreenPath, 3 => YellowPath, _ => BluePath };
    public PathPoint[] StartSlots(int seat) => seat switch { 1 => RedStart, 2 => GreenStart, 3 => YellowStart, _ => BlueStart };
    public PathPoint[] HomeSlots(int seat) => seat switch { 1 => RedHome, 2 => GreenHome, 3 => YellowHome, _ => BlueHome };

    /// <summary>The marker of a seat's token standing at a position (base slot k for -1, home slot k for 57).</summary>
    public PathPoint At(int seat, int position, int k) => position switch
    {
        < 0 => StartSlots(seat)[k],
        < 52 => CommonPath[position],
        < 57 => HomePath(seat)[position - 52],
        _ => HomeSlots(seat)[k],
    };
}
