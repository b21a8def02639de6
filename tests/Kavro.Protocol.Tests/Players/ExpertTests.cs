using Kavro.Protocol.Rules;
using Kavro.Protocol.Tests.Rules;
using Kavro.Protocol.Players;

namespace Kavro.Protocol.Tests.Players;

public class ExpertTests
{
    [Theory]
    // seats, seat to move, layout, die, the expert's token, what the bot would take
    [InlineData(2, 4, "b1=50 b2=20 g1=19", 1, "b2", "b1")]          // runs to safety instead of into the column
    [InlineData(2, 4, "b1=10 b2=30 g1=14 g2=40", 4, "b1", "b1")]    // a capture that costs green 40 squares
    [InlineData(2, 4, "b1=55 b2=30 g1=27 g2=20", 2, "b1", "b1")]    // home, and the extra roll may take b2 out of reach
    [InlineData(2, 2, "g1=30 g2=40 b1=28", 4, "g1", "g1")]          // green escapes blue's reach
    [InlineData(4, 1, "r1=17 r2=25 b1=22 y1=57 y2=57 y3=57 y4=30", 5, "r2", "r1")] // hit the leader's last token
    public void Chooses_the_sound_move(int seats, int seat, string layout, int die, string expert, string bot)
    {
        var s = Layouts.State(seats, seat, layout);
        Assert.Equal(expert, SeatPlayers.ChooseId("sbot", in s, die, new Xoshiro256(1)));
        Assert.Equal(bot, SeatPlayers.ChooseId("bot", in s, die, new Xoshiro256(1)));
    }

    [Theory]
    // seat kinds red..blue, the seats the expert expects to follow the normal player's preferences
    [InlineData("bot,bot,bot,human", "1,2,3")]
    [InlineData("sbot,bot,human,bot", "2,4")]
    [InlineData("human,sbot,human,human", "")]
    public void Knows_which_seats_the_normal_player_plays(string kinds, string seats)
    {
        int mask = SeatPlayers.BotSeats(kinds.Split(','));
        Assert.Equal(seats, string.Join(",", Enumerable.Range(1, 4).Where(s => (mask & (1 << s)) != 0)));
    }

    [Fact]
    public void Single_and_no_choices()
    {
        var s = Layouts.State(2, 4, "b1=20 b2=57 b3=57 b4=57");
        Assert.Equal("b1", SeatPlayers.Expert.ChooseId(in s, 3));
        s = Layouts.State(2, 4, "b1=56");
        Assert.Equal("none", SeatPlayers.Expert.ChooseId(in s, 3));
    }

    [Theory]
    // seats, budget, seats played by the normal computer player (bit s for seat s), imagined games
    // per move (four seats only)
    [InlineData(2, 500, 0, 0)]
    [InlineData(4, 3_000, 0, 0)]
    [InlineData(2, 500, 1 << 2, 0)]
    [InlineData(4, 3_000, 1 << 1 | 1 << 3, 0)]
    [InlineData(4, 3_000, 1 << 1 | 1 << 3, 1_000)]
    [InlineData(4, 3_000, 0, 1_000)]
    public void A_choice_stays_within_its_budget(int seats, int budget, int botSeats, int playouts)
    {
        // A whole match of busy boards: each choice judges at most the budget and is a legal move,
        // also when the deeper search had to be dropped half way, whichever way it expects the
        // other seats to choose, and with imagined games cut short by the budget.
        var tight = new ExpertPlayer(new ExpertSettings { Depth = 5, MaxEvaluations = budget, Playouts = playouts, PlayoutMoves = 12 });
        var dice = new Xoshiro256(7);
        var match = LudoMatch.New(seats, 4);
        int choices = 0, deepest = 0;
        while (!match.IsOver)
        {
            int seat = match.Seat, die = dice.RollDie();
            var rolled = match.Apply(MatchInput.Roll(seat, die));
            if (rolled.Kind != OutcomeKind.Rolled) continue;
            var (token, evals) = tight.ChooseCounted(in match.Board, die, botSeats);
            Assert.InRange(evals, 0, budget);
            Assert.True((rolled.Movable & (1 << (token - LudoRules.FirstToken(seat)))) != 0, $"{token} cannot move");
            deepest = Math.Max(deepest, evals);
            choices++;
            Assert.Equal(OutcomeKind.Moved, match.Apply(MatchInput.Move(seat, token)).Kind);
        }
        Assert.True(choices > 50);
        Assert.True(deepest > budget / 2, "the budget never came into play");
    }

    [Fact]
    public void Danger_counts_only_opponents_that_can_reach_the_square()
    {
        // Green on 19 reaches 20..24 with one roll.
        var s = Layouts.State(2, 4, "g1=19 b1=22");
        Assert.Equal(1 / 6.0, ExpertPlayer.HitChance(in s, 4, 22), 9);
        s = Layouts.State(2, 4, "g1=21 b1=25");
        Assert.Equal(0, ExpertPlayer.HitChance(in s, 4, 25));   // green turns into its column after 24
        s = Layouts.State(2, 4, "g1=10 b1=20");
        Assert.Equal(1 / 36.0, ExpertPlayer.HitChance(in s, 4, 20), 9); // a six and a four
        s = Layouts.State(2, 4, "b1=28");
        Assert.Equal(1 / 36.0, ExpertPlayer.HitChance(in s, 4, 28), 9); // out of the base on 26, then a two
    }
}

public class DiceAnalysisTests
{
    [Theory]
    // layout, seat, capture values, home values
    [InlineData("b1=20 g1=22 g2=25 y1=26", 4, "2,5", "")]        // 26 is safe
    [InlineData("r1=51 g1=2 r2=54 r3=56", 1, "3", "1,3")]        // across the wrap; r2 needs 3, r3 needs 1
    [InlineData("b1=50 g1=2", 4, "", "6")]                       // blue turns into its column, never onto 2
    [InlineData("b1=20 g1=22 g2=22", 4, "", "")]                  // a pair protects
    public void What_each_value_would_do(string layout, int seat, string capture, string home)
    {
        var pos = Layouts.Board(layout);
        Assert.Equal(capture, string.Join(",", DiceAnalysis.Values(DiceAnalysis.CaptureNumbers(pos, seat))));
        Assert.Equal(home, string.Join(",", DiceAnalysis.Values(DiceAnalysis.HomeNumbers(pos, seat))));
    }
}
