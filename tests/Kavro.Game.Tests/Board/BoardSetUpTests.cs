/*
 * Checks what a newly opened board shows and how its sound switch acts: the seats and badges of a
 * two-seat match, the match between painted bases and token tints once the board is turned, and
 * effects going silent and coming back. Each test opens its own BoardFixture with a ScriptedDie,
 * so the rolls are fixed, and reads the outcome from the host's nodes and the app's session.
 */
using System.Numerics;
using Kavro.Engine;
using Kavro.Game.Board;

namespace Kavro.Game.Tests.Board;

public class BoardSetUpTests
{
    [Fact]
    public void A_two_seat_match_shows_green_and_blue_only_and_badges_the_computer()
    {
        var f = new BoardFixture("vspc2", random: new ScriptedDie(1) { Always = 3 });
        foreach (var id in new[] { "r1", "r4", "y2", "y3" }) Assert.False(f.Token(id).Shown);
        foreach (var id in new[] { "g1", "g4", "b2", "b3" }) Assert.True(f.Token(id).Shown);
        foreach (var n in new[] { "p1", "p3" }) Assert.False(f.Host.Visible(n));
        Assert.Equal("Computer 2", f.Host.Text("pt2"));
        Assert.Equal("You", f.Host.Text("pt4"));
        Assert.Equal("Computer", f.Host.Text("kind2"));
        Assert.True(f.Host.Visible("robot2"));
        Assert.False(f.Host.Visible("robot4"));
        Assert.False(f.Host.Visible("kind4"));
        // Seats 1 and 3 never get a turn.
        for (var i = 0; i < 6; i++)
        {
            Assert.Contains(f.SeatToMove, new[] { 2, 4 });
            f.PassTurn();
        }
        Assert.All(new[] { 1, 3 }, s => Assert.False(f.Die(s).Shown));
    }

    /// <summary>The painter paints the unturned board with each seat's base in its own colour at its
    /// corner. After the turn, the base painted under each seat's corner must be the colour its tokens
    /// and its avatar are tinted in.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_seat_corner_agrees_with_its_tokens_tint(int picked)
    {
        var f = new BoardFixture("vspc", boardStatus: picked, random: new ScriptedDie(1) { Always = 3 });
        var board = f.Host.Node<Picture>("board");
        var frame = f.Host.Node(GamePlayScreen.BoardFrame);
        for (var seat = 1; seat <= 4; seat++)
        {
            var (c, r) = BoardGeometry.BaseCorner(seat);
            // A base is six cells square, so adding 3 to its corner gives the centre. That point
            // goes out through the frame's matrix and back through the picture's own, which shows
            // the painted base lying under it.
            var corner = new Vector2(c + 3, r + 3) * PathTable.Cell;
            var canvas = Vector2.Transform(corner, frame.WorldMatrix);
            var painted = board.ToLocal(canvas) / PathTable.Cell;
            // Single also fails the test if the point lies in no base at all.
            var paintedSeat = Enumerable.Range(1, 4).Single(s =>
            {
                var (pc, pr) = BoardGeometry.BaseCorner(s);
                return painted.X > pc && painted.X < pc + 6 && painted.Y > pr && painted.Y < pr + 6;
            });
            var paint = SeatTint.Tint(paintedSeat);
            Assert.Equal(paint, f.Token("rgyb"[seat - 1] + "1").Tint);
            Assert.Equal(paint, f.Host.Node<Picture>("ad" + seat).Tint);
        }
        // The b tokens belong to seat 4, the person's seat, which must wear the picked colour.
        if (picked != 0) Assert.Equal(SeatTint.Tint(picked), f.Token("b1").Tint);
    }

    [Fact]
    public void The_in_match_switch_silences_effects_for_the_run_and_brings_them_back()
    {
        var f = new BoardFixture("vsplayer", random: new ScriptedDie(4, 3, 3));
        Assert.True(f.Host.Visible("on"));
        Assert.False(f.Host.Visible("off"));
        f.Host.Tap("on");
        Assert.False(f.App.Session().SoundOn);
        f.Roll();
        Assert.Empty(f.Sound.Played);
        f.Host.Tap("off");
        // Roll taps the die of the seat to move, so the match must first come back to someone who
        // can act.
        f.RunToHumanOrEnd();
        f.Roll();
        // Exactly one entry shows that the silenced roll was dropped, not held back and played
        // later.
        Assert.Equal(["rool"], f.Sound.Played);
        Assert.Equal("1", f.App.Session().Sound);
    }
}
