/*
 * Plays a board frame by frame and checks that each seat's die, timer ring and texts never cover
 * one another, even while the die is turning. Pixels converts nodes to whole window pixels and
 * Overlap compares them; clashes are collected over the whole run and asserted at the end.
 */
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Game.Tests.Board;

/// <summary>Each seat's corner: the die (also while it tumbles), the avatar in its timer ring and the
/// texts (name, points, kind) stay apart, measured from the nodes' rectangles in window pixels.</summary>
public class CornerLayoutTests
{
    /// <summary>
    /// Two window sizes times five picks, 0 to 4, give ten cases.
    /// </summary>
    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960) })
            for (var picked = 0; picked <= 4; picked++) data.Add(picked, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_die_the_ring_and_the_name_never_overlap_while_every_seat_rolls(int picked, int width, int height)
    {
        var f = new BoardFixture("vspc", boardStatus: picked, random: new ScriptedDie(1) { Always = 3 });
        var scale = MathF.Min(width / 1080f, height / 1920f);
        // A set, because the same clash would otherwise be listed again for each frame it lasts.
        var problems = new HashSet<string>();
        var tumbled = new HashSet<int>();
        var end = f.App.Time + 60;
        // Stops once all four dice have been seen turning, or after 60 seconds of app time; the
        // check on tumbled then makes a timeout fail.
        while (tumbled.Count < 4 && f.App.Time < end)
        {
            // Only seat 4 needs a tap; the computer seats roll by themselves.
            if (f.SeatToMove == 4 && f.Host.CanTap("p4/d4")) f.Host.Tap("p4/d4");
            f.Host.Frame();
            for (var seat = 1; seat <= 4; seat++)
            {
                var die = f.Die(seat);
                if (die.Shown && die.AnimRotation != 0) tumbled.Add(seat);
                var ring = Pixels(f.Host.Node($"p{seat}/{(seat == 4 ? "bule" : new[] { "red", "green", "yellow" }[seat - 1])}_time"), scale);
                var texts = new[] { "pt", "kind" }.Select(n => (n, Pixels(f.Host.Node($"p{seat}/{n}{seat}"), scale)))
                    .Append(("score", Pixels(f.Host.Node($"p{seat}/{"RGYB"[seat - 1]}score"), scale)));
                foreach (var (name, box) in texts)
                {
                    if (Overlap(ring, box)) problems.Add($"seat {seat}: the ring and {name}");
                    if (die.Shown && Overlap(Pixels(die, scale), box)) problems.Add($"seat {seat}: the die and {name}");
                }
                if (die.Shown && Overlap(Pixels(die, scale), ring)) problems.Add($"seat {seat}: the die and the ring");
            }
        }
        Assert.Equal([1, 2, 3, 4], tumbled.Order());
        Assert.Empty(problems);
    }

    /// <summary>The window pixels a node covers: its turned, scaled rectangle's bounds, rounded outwards.</summary>
    private static (int X0, int Y0, int X1, int Y1) Pixels(Node n, float scale)
    {
        // Once a node is turned, any corner may be the outermost, so all four are transformed.
        // Rounding outwards makes 10.2 to 19.6 cover 10 to 20.
        var m = n.WorldMatrix;
        Vector2[] corners = [Vector2.Zero, new(n.Size.X, 0), new(0, n.Size.Y), n.Size];
        var at = corners.Select(c => Vector2.Transform(c, m) * scale).ToArray();
        return ((int)MathF.Floor(at.Min(p => p.X)), (int)MathF.Floor(at.Min(p => p.Y)),
                (int)MathF.Ceiling(at.Max(p => p.X)), (int)MathF.Ceiling(at.Max(p => p.Y)));
    }

    private static bool Overlap((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
}
