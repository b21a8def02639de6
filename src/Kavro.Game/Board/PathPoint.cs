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
