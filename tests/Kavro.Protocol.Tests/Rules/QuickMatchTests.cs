using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;
using Kavro.Protocol.Tests.Replays;
using static Kavro.Protocol.Rules.LudoRules;

namespace Kavro.Protocol.Tests.Rules;

/// <summary>The quick game through the match function: two tokens a seat, the first to bring both home finishes.</summary>
public class QuickMatchTests
{
    /// <summary>A board of the variant with the named tokens placed ("r1=57 r2=56"); the others stand
    /// where a new board puts them, and tokens placed home count as home.</summary>
    private static LudoMatch Board(MatchVariant variant, int seats, int seat, string layout)
    {
        var m = LudoMatch.New(seats, seat, variant);
        foreach (var pair in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            var t = TokenIndex(kv[0]);
            m.Board.Positions[t] = int.Parse(kv[1]);
            if (m.Board.Positions[t] == Home) m.Board.Homes[SeatOf(t) - 1]++;
        }
        return m;
    }

    [Theory]
    // variant, seats, first seat: the new board, by seat's four tokens ("B" base, "H" home, never moved), and the six's movable tokens
    [InlineData(MatchVariant.Quick, 2, 4, "BBHH", 0b0011)]
    [InlineData(MatchVariant.Quick, 4, 1, "BBHH", 0b0011)]
    [InlineData(MatchVariant.Full, 2, 2, "BBBB", 0b1111)]
    [InlineData(MatchVariant.Full, 4, 3, "BBBB", 0b1111)]
    public void A_new_board_plays_two_tokens_a_seat_in_the_quick_game(MatchVariant variant, int seats, int first, string tokens, int sixMoves)
    {
        var m = LudoMatch.New(seats, first, variant);
        foreach (var seat in SeatsInPlay(seats))
        {
            var shown = string.Concat(Enumerable.Range(FirstToken(seat), 4).Select(t => m.Board.Positions[t] == Base ? 'B' : m.Board.Positions[t] == Home ? 'H' : '?'));
            Assert.Equal(tokens, shown);
            Assert.Equal(0, m.Board.HomesOf(seat));
        }
        Assert.Equal(variant, m.Variant);
        Assert.Equal(seats == 2 ? 2 : 4, m.SeatCount);
        var (rolled, o) = LudoMatch.Play(m, MatchInput.Roll(first, 6));
        Assert.Equal(OutcomeKind.Rolled, o.Kind);
        Assert.Equal(sixMoves, o.Movable);
        // A token that never plays is not a token to choose.
        if (variant == MatchVariant.Quick)
            Assert.Equal(Refusal.CannotMove, LudoMatch.Play(rolled, MatchInput.Move(first, FirstToken(first) + 2)).Outcome.Refusal);
    }

    [Theory]
    // variant, seats, seat to move, layout, die, token, over?, points of the move, winner, ranking (first to last)
    [InlineData(MatchVariant.Quick, 2, 4, "b1=57 b2=56", 1, "b2", true, 1 + 50 + 500, 4, "4,2")]
    [InlineData(MatchVariant.Quick, 2, 2, "g1=57 g2=55", 2, "g2", true, 2 + 50 + 500, 2, "2,4")]
    [InlineData(MatchVariant.Quick, 4, 3, "y1=57 y2=54", 3, "y2", true, 3 + 50 + 500, 3, "3,4,2,1")]
    [InlineData(MatchVariant.Quick, 4, 1, "r1=50 r2=56", 1, "r2", false, 1 + 50, 0, "")]       // the first home: a roll more
    [InlineData(MatchVariant.Full, 4, 3, "y1=57 y2=54", 3, "y2", false, 3 + 50, 0, "")]         // the same board in the full game goes on
    [InlineData(MatchVariant.Full, 2, 4, "b1=57 b2=57 b3=57 b4=56", 1, "b4", true, 1 + 50 + 500, 4, "4,2")]
    public void Both_tokens_home_finish_the_quick_game_with_the_full_games_points_and_ranking(
        MatchVariant variant, int seats, int seat, string layout, int die, string token, bool over, int points, int winner, string ranking)
    {
        var m = Board(variant, seats, seat, layout);
        // Points that set the others apart, so the ranking reads as the full game's: by points, the finisher first in four seats.
        for (var s = 1; s <= 4; s++) if (s != seat) m.Board.Points[s - 1] = s * 10;
        var (after, o) = LudoMatch.Play(LudoMatch.Play(m, MatchInput.Roll(seat, die)).State, MatchInput.Move(seat, token));
        Assert.Equal(OutcomeKind.Moved, o.Kind);
        Assert.Equal((over, points), (o.GameOver, o.Points));
        Assert.Equal(over, after.IsOver);
        if (!over)
        {
            Assert.True(o.ExtraRoll);
            return;
        }
        Assert.Equal((MatchEnd.Finished, winner), (after.End, after.Winner));
        Assert.Equal(ranking, string.Join(",", after.Ranking()));
    }

    [Fact]
    public void A_quick_log_says_so_and_reads_back_as_quick_while_a_full_log_and_an_old_one_read_as_full()
    {
        var quick = MatchLog.New(2, 4, ["", "bot", "", "human"], 9, MatchVariant.Quick);
        quick.Play(MatchInput.Roll(4, 6));
        quick.Play(MatchInput.Move(4, "b1"));
        Assert.Equal("match 2 4 -,bot,-,human 9 quick\nroll 4 6\nmove 4 b1\n", quick.Write());
        Assert.Equal(MatchVariant.Quick, MatchLog.Read(quick.Write())!.Current.Variant);
        Assert.Equal(quick.Current, MatchLog.Read(quick.Write())!.Current);

        // A full game writes exactly what every log wrote before.
        var full = MatchLog.New(2, 4, ["", "bot", "", "human"], 9);
        full.Play(MatchInput.Roll(4, 6));
        full.Play(MatchInput.Move(4, "b1"));
        Assert.Equal("match 2 4 -,bot,-,human 9\nroll 4 6\nmove 4 b1\n", full.Write());
        Assert.Equal(MatchVariant.Full, MatchLog.Read(full.Write())!.Current.Variant);
        Assert.NotEqual(quick.Current, full.Current);

        // A move only the full game allows: its old log still reads, as a full game, and does not as a quick one.
        const string old = "match 4 1 -,-,-,- 0\nroll 1 6\nmove 1 r3\n";
        Assert.Equal(MatchVariant.Full, MatchLog.Read(old)!.Current.Variant);
        Assert.Null(MatchLog.Read("match 4 1 -,-,-,- 0 quick\nroll 1 6\nmove 1 r3\n"));
        Assert.Null(MatchLog.Read("match 4 1 -,-,-,- 0 fast\nroll 1 6\n"));
    }

    [Theory]
    [InlineData("bot,bot", 1)]
    [InlineData("sbot,human", 2)]
    [InlineData("bot,bot,bot,bot", 3)]
    [InlineData("sbot,bot,human,bot", 4)]
    public void Whole_quick_matches_end_with_two_home_and_replay_from_their_logs(string kinds, ulong seed)
    {
        for (var index = 0; index < 20; index++)
        {
            var log = SeededMatches.Play(kinds.Split(','), Xoshiro256.ForMatch(seed, index), seed, SeededMatches.HumanOdds.Rarely, MatchVariant.Quick);
            var end = log.Current;
            Assert.True(end.IsOver);
            if (end.End == MatchEnd.Finished)
                Assert.Equal(2, end.Board.HomesOf(end.Board.Finisher));
            foreach (var seat in SeatsInPlay(end.SeatCount))
            {
                Assert.InRange(end.Board.HomesOf(seat), 0, 2);
                Assert.Equal([Home, Home], new[] { end.Board.Positions[FirstToken(seat) + 2], end.Board.Positions[FirstToken(seat) + 3] });
            }
            var read = MatchLog.Read(log.Write());
            Assert.Equal(end, read!.Current);
            Assert.Equal(MatchSummary.Of(end), MatchSummary.Of(MatchReplay.Load(log.Write(), MatchSummary.Of(end))!.Final));
        }
    }
}
