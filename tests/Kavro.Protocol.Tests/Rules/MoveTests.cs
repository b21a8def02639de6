using Kavro.Protocol.Rules;
using static Kavro.Protocol.Rules.LudoRules;
using static Kavro.Protocol.Tests.Rules.Layouts;

namespace Kavro.Protocol.Tests.Rules;

public class MoveTests
{
    /// <summary>Positions from "id=position" pairs, every other token in its base.</summary>
    [Theory]
    // layout, mover, die, captured id ("-" none)
    [InlineData("r1=27 g1=30", "r1", 3, "g1")]          // lone opponent on an ordinary square
    [InlineData("b1=50 r1=2", "r1", 3, "-")]            // blue never reaches the common squares after 50
    [InlineData("r1=51 g1=2", "r1", 3, "g1")]           // across the wrap from 51 to 0
    [InlineData("r1=5 g1=8", "r1", 3, "-")]             // safe square
    [InlineData("b1=-1 r1=0", "b1", 6, "-")]            // start squares are safe
    [InlineData("r1=27 g1=30 g2=30", "r1", 3, "-")]     // a pair of one colour protects
    [InlineData("r1=27 g1=30 y1=30", "r1", 3, "-")]     // a pair of two colours protects too
    [InlineData("r1=27 r2=30", "r1", 3, "-")]           // own token: the two share the square
    [InlineData("b1=50 g1=52", "b1", 2, "-")]           // column squares never capture
    [InlineData("b1=20 g1=22 r1=23", "b1", 3, "r1")]
    public void Landing_check(string layout, string mover, int die, string captured)
    {
        var pos = Board(layout);
        int token = TokenIndex(mover);
        var o = Evaluate(pos, token, die)!.Value;
        Assert.Equal(captured == "-" ? NoToken : TokenIndex(captured), o.Captured);
        Assert.Equal(o.Captured, CaptureTarget(pos, SeatOf(token), o.To));
    }

    [Theory]
    // layout, mover, die, points, extra rolls
    [InlineData("", "b1", 6, 1 + 10 + 5, 1)]            // out of the base: 1 square, six, safe start
    [InlineData("b1=3", "b1", 2, 2, 0)]
    [InlineData("b1=3", "b1", 5, 5 + 5, 0)]             // ends on safe 8
    [InlineData("b1=3", "b1", 6, 6 + 10, 1)]
    [InlineData("b1=20 g1=22", "b1", 2, 2 + 25, 1)]
    [InlineData("b1=20 g1=26", "b1", 6, 6 + 10 + 5, 1)] // safe: no capture, safe bonus
    [InlineData("b1=16 g1=22", "b1", 6, 6 + 10 + 25, 2)] // six and capture: two extra rolls
    [InlineData("b1=55", "b1", 2, 2 + 50, 1)]
    [InlineData("b1=50", "b1", 6, 6 + 10 + 50, 2)]
    public void Points_and_extra_rolls_of_a_move(string layout, string mover, int die, int points, int extra)
    {
        var o = Evaluate(Board(layout), TokenIndex(mover), die)!.Value;
        Assert.Equal(points, o.Points);
        Assert.Equal(extra, o.ExtraRolls);
    }

    [Fact]
    public void Capture_sends_the_token_home_and_keeps_the_turn()
    {
        var s = State(4, 1, "r1=27 g1=30");
        s.ApplyMove(TokenIndex("r1"), 3);
        Assert.Equal(30, s.Position(TokenIndex("r1")));
        Assert.Equal(Base, s.Position(TokenIndex("g1")));
        Assert.Equal(28, s.PointsOf(1));
        Assert.Equal(1, s.Seat);            // the capture's extra roll, spent as it starts
        Assert.Equal(0, s.Chance);
        s.ApplyMove(TokenIndex("r1"), 1);
        Assert.Equal(2, s.Seat);
    }

    [Fact]
    public void Extra_rolls_accumulate_and_a_roll_that_moves_nothing_passes()
    {
        var s = State(2, 4, "b1=16 g1=22");
        s.ApplyMove(TokenIndex("b1"), 6);    // six + capture: two rolls owed, one begins now
        Assert.Equal((4, 1), (s.Seat, s.Chance));
        s.ApplyMove(TokenIndex("b1"), 1);
        Assert.Equal((4, 0), (s.Seat, s.Chance));
        s.ApplyMove(TokenIndex("b1"), 1);
        Assert.Equal(2, s.Seat);
        Span<int> into = stackalloc int[4];
        Assert.Equal(0, s.Movable(5, into));
        s.ApplyNoMove(6);                   // a six that moves nothing scores and passes
        Assert.Equal((4, 10), (s.Seat, s.PointsOf(2)));
        Assert.Equal(3, s.Turns);
    }

    [Fact]
    public void Fourth_token_home_ends_the_match_with_the_finishing_bonus()
    {
        var s = State(2, 2, "g1=57 g2=57 g3=57 g4=56 b1=56");
        s.Points[1] = 100;
        s.Points[3] = 700;
        s.ApplyMove(TokenIndex("g4"), 1);
        Assert.True(s.IsOver);
        Assert.Equal(2, s.Finisher);
        Assert.Equal(100 + 1 + 50 + 500, s.PointsOf(2));
        Assert.Equal(4, s.Winner);          // two seats: the points decide, not the finish
        Assert.Throws<InvalidOperationException>(() => s.ApplyMove(TokenIndex("b1"), 1));
    }

    [Fact]
    public void Illegal_moves_are_refused_and_change_nothing()
    {
        var s = State(4, 4, "b1=55 r1=10");
        var before = s;
        Assert.Throws<ArgumentException>(() => s.ApplyMove(TokenIndex("b1"), 3));
        Assert.Throws<ArgumentException>(() => s.ApplyMove(TokenIndex("r1"), 3));
        Assert.Equal(before.Tokens.ToArray(), s.Tokens.ToArray());
        Assert.Equal(before.Seat, s.Seat);
    }

    [Theory]
    // points red, green, yellow, blue -> seats fewest to most
    [InlineData(10, 20, 30, 40, 1, 2, 3, 4)]
    [InlineData(40, 30, 20, 10, 4, 3, 2, 1)]
    [InlineData(5, 5, 5, 5, 1, 4, 3, 2)]        // all tied: red, blue, yellow, green
    [InlineData(9, 7, 7, 9, 3, 2, 1, 4)]
    [InlineData(0, 3, 3, 1, 1, 4, 3, 2)]
    public void Four_seat_ranking_places_every_seat_once(int r, int g, int y, int b, int s0, int s1, int s2, int s3)
    {
        Assert.Equal([s0, s1, s2, s3], RankAscending([r, g, y, b]));
    }

    [Theory]
    [InlineData(100, 99, 4)]
    [InlineData(100, 100, 4)]   // a tie goes to the device's player
    [InlineData(99, 100, 2)]
    public void Two_seat_winner(int own, int opp, int winner)
    {
        Assert.Equal(winner, TwoSeatWinner(own, opp));
        var s = State(2, 2, "g1=57 g2=57 g3=57 g4=56");
        s.Points[3] = own;
        s.Points[1] = opp - 551;
        s.ApplyMove(TokenIndex("g4"), 1);
        Assert.Equal(winner, s.Winner);
        Assert.Equal(own == opp, s.IsTie);
    }
}
