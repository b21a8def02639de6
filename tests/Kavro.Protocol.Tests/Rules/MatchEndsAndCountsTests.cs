/*
 * Drives LudoMatch through Apply with rolls, moves, timeouts and leaves, and checks the outcome
 * returned as well as the state left behind. Most boards come from a layout text through the Match
 * helper, and a move is applied only after the roll it uses. Other tests cover MatchLog written
 * and read back, the size limit in MatchReplay and the coins paid after a win.
 */
using Kavro.Protocol.Coins;
using Kavro.Protocol.Rules;
using static Kavro.Protocol.Rules.LudoRules;
using static Kavro.Protocol.Tests.Rules.Layouts;

namespace Kavro.Protocol.Tests.Rules;

/// <summary>Ends, scores and counts that a slip in the match function would quietly change.</summary>
public class MatchEndsAndCountsTests
{
    private static LudoMatch Match(int seats, int seat, string layout) => LudoMatch.From(State(seats, seat, layout));

    [Theory]
    // The leaver or the timed-out seat comes last even with more points.
    [InlineData("leave")]
    [InlineData("timeout")]
    public void In_two_seats_green_going_out_ranks_blue_first(string how)
    {
        var m = Match(2, 2, "");
        // Points are indexed by seat - 1, so these are seats 2 and 4. Green leads 90 to 10, and a
        // ranking by points alone would put it first.
        m.Board.Points[1] = 90;   // green ahead
        m.Board.Points[3] = 10;
        if (how == "leave") m.Apply(MatchInput.Leave(2));
        else
            for (var i = 0; i < LudoMatch.OutAt; i++)
            {
                m.Apply(MatchInput.Timeout(2));
                // The last counted timeout ends the match, and no roll is sent after that.
                if (!m.IsOver) m.Apply(MatchInput.Roll(4, 3));
            }
        Assert.True(m.IsOver);
        Assert.Equal((2, 4), (m.Out, m.Winner));
        Assert.Equal([4, 2], m.Ranking());
    }

    [Theory]
    // die, points: only a six that moves nothing scores
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, PointsSix)]
    public void A_roll_that_moves_nothing_scores_only_a_six(int die, int points)
    {
        // Home is 57, so r1 needs a 2 and r2 a 1, and the other two are already there. Even the
        // six passes the turn to seat 2, since nothing moved.
        var m = Match(4, 1, "r1=55 r2=56 r3=57 r4=57 g1=10");   // any of these dice would pass home
        var o = m.Apply(MatchInput.Roll(1, die));
        Assert.Equal(OutcomeKind.NoMove, o.Kind);
        Assert.Equal((points, points), (o.Points, m.Board.PointsOf(1)));
        Assert.Equal((2, false), (o.NextSeat, o.GameOver));
    }

    [Fact]
    public void An_ordinary_move_does_not_end_the_match()
    {
        // Three tokens are home and r1 only goes from 10 to 13, so red is one token short of
        // winning.
        var m = Match(4, 1, "r1=10 r2=57 r3=57 r4=57");
        m.Apply(MatchInput.Roll(1, 3));
        var o = m.Apply(MatchInput.Move(1, "r1"));
        Assert.Equal((OutcomeKind.Moved, false, false), (o.Kind, o.GameOver, m.IsOver));
        Assert.Equal((MatchEnd.None, 0, MatchPhase.ToRoll), (m.End, m.Winner, m.Phase));
        Assert.Equal(2, o.NextSeat);
    }

    [Theory]
    // After a counted timeout the timer rolls for blue; then a hand-made move shows the player is there
    // (count back to 0), a move made for it leaves the count.
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_timer_roll_then_a_move_leaves_the_right_missed_turn_count(bool autoMove, int skips)
    {
        var m = Match(2, 4, "b1=20 b2=30");
        m.Apply(MatchInput.Timeout(4));
        // The automatic roll must not clear the missed turn: the count is still 1 here, and only
        // the move that follows decides whether it drops to 0.
        var rolled = m.Apply(MatchInput.Roll(4, 3, auto: true));
        Assert.Equal((OutcomeKind.Rolled, 1), (rolled.Kind, rolled.Skips));
        var moved = m.Apply(MatchInput.Move(4, "b2", auto: autoMove));
        Assert.Equal(OutcomeKind.Moved, moved.Kind);
        Assert.Equal((skips, skips), (moved.Skips, m.SkipsOf(4)));
    }

    [Fact]
    public void Auto_marks_and_seat_kinds_survive_a_log_written_and_read_back()
    {
        var log = MatchLog.New(2, 4, ["", "bot", "", "human"], seed: 77);
        log.Play(MatchInput.Roll(4, 3));
        log.Play(MatchInput.Roll(2, 3));
        log.Play(MatchInput.Timeout(4));
        log.Play(MatchInput.Roll(4, 6, auto: true));
        log.Play(MatchInput.Move(4, "b1", auto: true));
        var read = MatchLog.Read(log.Write())!;
        Assert.Equal(["", "bot", "", "human"], read.Kinds);
        Assert.Equal(77UL, read.Seed);
        Assert.Equal([false, false, false, true, true], read.Inputs.Select(i => i.Auto));
        Assert.Equal(log.Inputs, read.Inputs);
        // The count is rebuilt from the inputs. Had the auto mark on the move been lost in the
        // text, that move would count as made by hand and the result would be 0.
        Assert.Equal(1, read.Current.SkipsOf(4));
    }

    [Theory]
    [InlineData("out")]
    [InlineData("end")]
    [InlineData("skips")]
    public void Matches_that_differ_only_in_out_end_or_missed_turns_are_not_equal(string field)
    {
        var a = LudoMatch.New(4, 1);
        // This has to copy the whole value, the missed-turn counts included. If a and b shared
        // them, the write to b.Skips would change both and the two would still compare equal.
        var b = a;
        switch (field)
        {
            case "out": b.Out = 3; break;
            case "end": b.End = MatchEnd.Left; break;
            default: b.Skips[2] = 1; break;
        }
        Assert.NotEqual(a, b);
        Assert.False(a == b);
        Assert.True(a != b);
    }

    /// <summary>
    /// The bonus spent on the fee comes back out of the prize and the ad credit is added on top: 50
    /// + 3 = 53 bonus, 360 - 50 = 310 win.
    /// </summary>
    [Theory]
    // prize, bonus used on the fee, ad credit -> bonus, win added
    [InlineData(360, 50, 3, 53, 310)]
    [InlineData(90, 0, 7, 7, 90)]
    public void A_won_paid_match_adds_its_ad_credits_to_the_bonus_balance(long prize, long bonusUsed, long adCredit, long bonus, long win) =>
        Assert.Equal((bonus, 0L, win), FeeSplit.Settlement(prize, bonusUsed, freeGame: false, adCredit: adCredit));

    [Fact]
    public void A_log_of_exactly_the_largest_size_is_accepted_and_one_more_character_is_not()
    {
        var log = MatchLog.New(2, 4);
        log.Play(MatchInput.Leave(2));
        var text = log.Write();
        // Padding changes the length but not the inputs, so the refusal one character later can
        // only come from the limit, which counts blank lines too.
        var full = text + new string('\n', MatchReplay.MaxLogChars - text.Length);   // blank lines are skipped
        Assert.Equal(MatchReplay.MaxLogChars, full.Length);
        Assert.NotNull(MatchReplay.Load(full, null));
        Assert.Null(MatchReplay.Load(full + "\n", null));
    }
}
