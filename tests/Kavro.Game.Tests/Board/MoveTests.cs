using System.Numerics;
using Kavro.Game.Board;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Tests.Board;

/// <summary>Moves on the real board, four people passing one screen so nothing moves by itself.</summary>
public class MoveTests
{
    private static BoardFixture PassAndPlay(int firstSeat, string layout, params int[] dice)
    {
        var f = new BoardFixture("vsplayer", random: new ScriptedDie([firstSeat, .. dice]));
        f.Place(layout);
        return f;
    }

    [Theory]
    // first seat, layout, die, token, position after, points gained, same seat rolls again
    [InlineData(4, "", 6, "b1", 0, 1 + 10 + 5, true)]          // out of the base: one step onto the safe start square
    [InlineData(1, "r1=51", 3, "r1", 2, 3, false)]             // red wraps 51 -> 0, 1, 2, never the column
    [InlineData(1, "r1=11", 1, "r1", 52, 1, false)]            // red's last track square leads into its column
    [InlineData(4, "b1=55", 2, "b1", 57, 2 + 50, true)]        // exact home: an extra roll
    [InlineData(3, "y1=37", 6, "y1", 57, 6 + 10 + 50, true)]   // from the last track square a six reaches home
    [InlineData(2, "g1=20", 1, "g1", 21, 1 + 5, false)]        // safe square bonus
    public void A_move_walks_its_route_and_books_its_points(int seat, string layout, int die, string id, int after, int gained, bool again)
    {
        var f = PassAndPlay(seat, layout, die);
        var before = f.App.Record().Points(seat);
        f.Roll();
        f.Move(id);
        Assert.Equal(after, f.App.Record().Position(id));
        Assert.Equal(before + gained, f.App.Record().Points(seat));
        Assert.Equal(again ? seat : LudoRules.NextSeat(seat, 4), f.SeatToMove);
        var token = f.Token(id);
        var marker = f.Path.At(seat, after, id[1] - '1');
        Assert.Equal(marker.BoardPosition, token.Position);
        Assert.Equal(after == LudoRules.Home ? new Vector2(25.71f, 46.59f) : GamePlayScreen.TokenSize, token.Size);
        Assert.Equal(gained.ToString(), f.Get<TokenBoard>().ScoreLabel(seat).Text);
        if (after != LudoRules.Home) return;
        var burst = f.Host.Node<Kavro.Engine.Effect>("home_" + PathTable.Colour(seat));
        Assert.True(burst.Playing);
        f.Host.Advance(TokenMover.HomeBurst);
        Assert.False(burst.Playing);   // one burst, not confetti for ever
    }

    [Fact]
    public void Arrival_is_by_distance_not_by_direction_from_the_origin()
    {
        // Both points lie on one ray from the origin: a test of directions would call this arrived.
        var token = new Kavro.Engine.Node("t", 10, 10);
        Assert.False(TokenMover.Step(token, new Vector2(100, 100), 8.5f));
        Assert.Equal(8.5f, Vector2.Distance(new Vector2(10, 10), token.Position), 3);
        var frames = 1;
        while (!TokenMover.Step(token, new Vector2(100, 100), 8.5f)) frames++;
        Assert.Equal(new Vector2(100, 100), token.Position);
        Assert.Equal((int)MathF.Ceiling(90 * MathF.Sqrt(2) / 8.5f), frames + 1);
    }

    [Fact]
    public void A_token_walks_square_by_square_with_a_hop_and_a_step_sound_each()
    {
        var f = PassAndPlay(4, "b1=3", 5);
        f.Roll();
        var visited = new List<int>();
        var token = f.Token("b1");
        f.Host.RunUntil(() =>
        {
            for (var sq = 0; sq < 52; sq++)
                if (f.Path.CommonPath[sq].BoardPosition == token.Position && (visited.Count == 0 || visited[^1] != sq)) visited.Add(sq);
            return f.App.Record().B1 == 8;
        }, 10, "the walk");
        Assert.Equal([4, 5, 6, 7, 8], visited);   // the only choice set off by itself as the die landed
        Assert.Equal(5, f.Sound.Played.Count(c => c == "move"));
        Assert.Contains("six", f.Sound.Played);   // the safe landing's chime
    }

    [Fact]
    public void A_capture_walks_the_token_back_square_by_square_to_its_base()
    {
        var f = PassAndPlay(1, "r1=27 g1=30", 3);
        f.Roll();
        f.Host.Tap(GamePlayScreen.BoardFrame + "/r1");
        var g1 = f.Token("g1");
        var squares = new List<int>();
        f.Host.RunUntil(() =>
        {
            for (var sq = 0; sq < 52; sq++)
                if (f.Path.CommonPath[sq].BoardPosition == g1.Position && (squares.Count == 0 || squares[^1] != sq)) squares.Add(sq);
            return f.App.Record().G1 == LudoRules.Base;
        }, 10, "the capture walk");
        Assert.Equal([30, 29, 28, 27, 26], squares);
        Assert.Equal(f.Path.GreenStart[0].BoardPosition, g1.Position);
        f.RunToHumanOrEnd();
        Assert.Equal(30, f.App.Record().R1);
        Assert.Equal(3 + 25, f.App.Record().RedPoints);
        Assert.Equal(1, f.SeatToMove);              // the capture earns another roll
        Assert.Contains("cut", f.Sound.Played);
        Assert.Equal(0, f.App.Record().Capturing);
    }

    [Fact]
    public void A_token_walking_back_from_a_capture_cannot_be_captured_again_on_the_way()
    {
        // At 20 frames a second the walk back from green's square 20 takes over two seconds.
        var f = new BoardFixture("vsplayer", random: new ScriptedDie(1, 6, 1, 1), step: 1 / 20.0);
        var captures = 0;
        f.App.DebugLog = line => { if (line.StartsWith("capture ")) captures++; };
        f.Place("r1=14 r2=19 g1=20");
        f.Roll();
        f.Move("r1");                    // six and capture: two more rolls
        Assert.Equal(20, f.App.Record().G1);  // still on its way back
        f.Roll();
        f.Move("r1");                    // off the square, onto safe 21
        f.Roll();
        f.Move("r2");                    // onto the square the captured token is leaving
        Assert.Equal(1, captures);
        Assert.Equal(20, f.App.Record().R2);
        Assert.Equal((6 + 10 + 25) + (1 + 5) + 1, f.App.Record().RedPoints);
        Assert.Equal(2, f.SeatToMove);
        f.Host.RunUntil(() => f.App.Record().G1 == LudoRules.Base, 5, "the walk back");
    }

    [Theory]
    // layout, mover, die, square, tokens expected there afterwards, their scale
    [InlineData("r1=5 g1=8", "r1", 3, 8, 2, 0.6f)]              // safe square: the two share it
    [InlineData("r1=27 g1=30 g2=30", "r1", 3, 30, 3, 0.5f)]     // a pair of one colour protects
    [InlineData("r1=27 g1=30 y1=30", "r1", 3, 30, 3, 0.5f)]     // a pair of two colours too
    [InlineData("r1=27 r2=30", "r1", 3, 30, 2, 0.6f)]           // an own token: no capture
    public void No_capture_leaves_everyone_side_by_side(string layout, string mover, int die, int square, int count, float scale)
    {
        var f = PassAndPlay(1, layout, die);
        f.Roll();
        f.Move(mover);
        var there = Enumerable.Range(0, 16).Where(t => f.App.Record().Position(t) == square).ToList();
        Assert.Equal(count, there.Count);
        foreach (var t in there) Assert.Equal(new Vector2(scale, scale), f.Token(LudoRules.TokenId(t)).Scale);
        Assert.Equal(0, f.App.Record().RedPoints - die - (LudoRules.IsSafe(square) ? 5 : 0));
    }

    [Fact]
    public void Tokens_sharing_a_square_sit_on_its_diagonal_and_the_one_left_goes_back_to_full_size()
    {
        var f = PassAndPlay(4, "g1=21 b1=18", 3, 5);
        f.Roll();
        f.Move("b1");
        var marker = f.Path.CommonPath[21].BoardPosition;
        Assert.Equal(new Vector2(0.6f, 0.6f), f.Token("g1").Scale);
        Assert.Equal(marker + new Vector2(-16.2f, -5.25f), f.Token("g1").Position);   // listed first: green before blue
        Assert.Equal(marker + new Vector2(16.5f, 19.8f), f.Token("b1").Position);
        // Blue's turn passed to red, green and yellow; pass until green moves away.
        while (f.SeatToMove != 4)
        {
            if (f.SeatToMove == 2) { f.Roll(); f.Move("g1"); continue; }
            f.PassTurn();
            f.RunToHumanOrEnd();
        }
        Assert.Equal(53, f.App.Record().G1);   // green is near the end of its route there
        Assert.Equal(Vector2.One, f.Token("b1").Scale);
        Assert.Equal(marker, f.Token("b1").Position);
    }

    [Fact]
    public void Three_sixes_give_three_more_rolls_and_a_six_that_moves_nothing_scores_and_passes()
    {
        var f = PassAndPlay(4, "b1=2", 6, 6, 6, 1);
        for (var i = 0; i < 3; i++)
        {
            f.Roll();
            f.Move("b1");
            Assert.Equal(4, f.SeatToMove);
        }
        Assert.Equal(20, f.App.Record().B1);
        Assert.Equal(3 * (6 + 10) + 5, f.App.Record().BluePoints);   // the first six ends on safe square 8

        var g = PassAndPlay(2, "", 6);
        Assert.Equal(2, g.SeatToMove);
        g.Place("g1=57 g2=57 g3=57 g4=55");
        g.Roll();
        g.Host.Advance(Kavro.Game.Turns.DiceRoller.NoMovePause + 0.05);
        Assert.Equal(10, g.App.Record().GreenPoints);
        Assert.Equal(3, g.SeatToMove);
        Assert.Equal(0, g.App.Record().PendingSixPoints);
    }
}
