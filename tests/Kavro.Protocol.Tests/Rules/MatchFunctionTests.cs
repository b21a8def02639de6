/*
 * Checks the rules of a match by feeding inputs to boards placed by hand and comparing the outcome
 * and the state that follow. Match builds a board from a layout text, Rolled takes it one roll
 * further so that a choice is pending, and the tests go on from either. Some use LudoMatch.Play,
 * which hands back the next state beside the outcome; others call Apply, which moves the same
 * match forward, so there each call depends on the ones before it. Seats count from 1 but the
 * points array from 0, so Points[3] belongs to seat 4. The last test plays whole seeded matches
 * and rebuilds them from their logs.
 */
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;
using static Kavro.Protocol.Rules.LudoRules;
using Kavro.Protocol.Tests.Replays;
using static Kavro.Protocol.Tests.Rules.Layouts;

namespace Kavro.Protocol.Tests.Rules;

public class MatchFunctionTests
{
    private static LudoMatch Match(int seats, int seat, string layout) => LudoMatch.From(State(seats, seat, layout));

    /// <summary>
    /// The die must leave the seat at least one movable token. Otherwise the outcome is NoMove and
    /// the assertion stops the test here, before it can go on with a turn that has already passed.
    /// </summary>
    private static LudoMatch Rolled(int seats, int seat, string layout, int die)
    {
        var (m, o) = LudoMatch.Play(Match(seats, seat, layout), MatchInput.Roll(seat, die));
        Assert.Equal(OutcomeKind.Rolled, o.Kind);
        return m;
    }

    /// <summary>
    /// A row whose text does not parse throws, so a typing slip in the data can't pass for a
    /// refusal by the rules.
    /// </summary>
    private static MatchInput Input(string text) => MatchInput.Parse(text) ?? throw new ArgumentException(text);

    [Theory]
    // seats, seat to move, layout, die rolled first (0: none), input, refusal
    [InlineData(4, 1, "", 0, "roll 2 3", Refusal.NotYourTurn)]
    [InlineData(2, 4, "", 0, "roll 1 3", Refusal.NotASeat)]          // a two-seat match has seats 2 and 4
    [InlineData(4, 1, "", 0, "roll 5 3", Refusal.NotASeat)]
    [InlineData(4, 1, "", 0, "roll 1 0", Refusal.DieOutOfRange)]
    [InlineData(4, 1, "", 0, "roll 1 7", Refusal.DieOutOfRange)]
    [InlineData(4, 1, "", 0, "move 1 r1", Refusal.RollDue)]
    [InlineData(4, 1, "r1=20", 3, "roll 1 4", Refusal.ChoiceDue)]
    [InlineData(4, 1, "r1=20", 3, "move 1 g1", Refusal.NotYourToken)]
    [InlineData(4, 1, "r1=20", 3, "move 1 r2", Refusal.CannotMove)]     // in the base, and no six
    [InlineData(4, 1, "r1=20 r2=55", 3, "move 1 r2", Refusal.CannotMove)] // would pass home
    [InlineData(4, 1, "r1=20", 3, "move 2 g1", Refusal.NotYourTurn)]
    [InlineData(4, 1, "r1=20", 3, "timeout 3", Refusal.NotYourTurn)]
    public void Illegal_inputs_are_refused_and_change_nothing(int seats, int seat, string layout, int die, string input, Refusal why)
    {
        // Die 0 leaves the match waiting for a roll, the state the RollDue row needs; any other
        // die leaves it waiting for a choice, as ChoiceDue and the token refusals need.
        var m = die == 0 ? Match(seats, seat, layout) : Rolled(seats, seat, layout, die);
        var (after, o) = LudoMatch.Play(m, Input(input));
        Assert.Equal(OutcomeKind.Refused, o.Kind);
        Assert.Equal(why, o.Refusal);
        Assert.NotEmpty(o.Reason);
        // Compares the whole match, so a refusal that still touched the die, the seat or the
        // points would show up.
        Assert.Equal(m, after);
    }

    [Fact]
    public void After_the_end_everything_is_refused_and_a_token_outside_the_board_is_not_a_token()
    {
        // Seat 4 may leave though seat 1 is to move, and that alone ends the match. Roll(1, 3)
        // below would be legal in a running match, so its refusal comes from the end and not from
        // the turn.
        var (over, _) = LudoMatch.Play(Match(4, 1, ""), MatchInput.Leave(4));
        foreach (var input in new[] { MatchInput.Roll(1, 3), MatchInput.Leave(2), MatchInput.Timeout(1) })
            Assert.Equal(Refusal.MatchOver, LudoMatch.Play(over, input).Outcome.Refusal);
        var rolled = Rolled(4, 1, "r1=20", 3);
        // Tokens are numbered from 0 across the seats, four to each, so 15 is the last one; 16 and
        // -1 lie just outside on either side.
        Assert.Equal(Refusal.NotYourToken, LudoMatch.Play(rolled, MatchInput.Move(1, 16)).Outcome.Refusal);
        Assert.Equal(Refusal.NotYourToken, LudoMatch.Play(rolled, MatchInput.Move(1, -1)).Outcome.Refusal);
        Assert.Equal(Refusal.UnknownInput, LudoMatch.Play(rolled, new MatchInput((InputKind)9, 1, 0)).Outcome.Refusal);
    }

    [Theory]
    // seats, seat, layout, die, token, walk, captured walk back ("-": none), points, next seat
    [InlineData(4, 4, "", 6, "b1", "0", "-", 1 + 10 + 5, 4)]                       // out of the base onto the start square
    [InlineData(4, 1, "r1=50", 3, "r1", "51,0,1", "-", 3, 2)]                      // red wraps 51 -> 0
    [InlineData(4, 1, "r1=10", 2, "r1", "11,52", "-", 2, 2)]                       // into red's column, never square 12
    [InlineData(4, 1, "r1=27 g1=30", 3, "r1", "28,29,30", "30,29,28,27,26", 3 + 25, 1)] // capture: another roll
    [InlineData(4, 4, "b1=55", 2, "b1", "56,57", "-", 2 + 50, 4)]                  // home: another roll
    [InlineData(2, 2, "g1=20", 1, "g1", "21", "-", 1 + 5, 4)]                      // safe square
    public void A_move_comes_back_square_by_square_with_its_points_and_the_next_seat(
        int seats, int seat, string layout, int die, string token, string walk, string back, int points, int next)
    {
        var m = Rolled(seats, seat, layout, die);
        var (after, o) = LudoMatch.Play(m, MatchInput.Move(seat, token));
        Assert.Equal(OutcomeKind.Moved, o.Kind);
        // The walk leaves out the starting square and includes the landing one: red from 50 with a
        // 3 gives 51,0,1.
        Assert.Equal(walk, string.Join(",", o.Walk.ToArray()));
        Assert.Equal(back, o.WalkBack.Count == 0 ? "-" : string.Join(",", o.WalkBack.ToArray()));
        Assert.Equal(points, o.Points);
        // The board starts without points, so the seat's total must equal this one move's points,
        // a six's 10 included.
        Assert.Equal(points, after.Board.PointsOf(seat));
        Assert.Equal(next, o.NextSeat);
        Assert.Equal(next, after.Seat);
        Assert.Equal(next == seat, o.ExtraRoll);
        Assert.Equal(MatchPhase.ToRoll, after.Phase);
        // The walk back lists board squares only, from the capture square on (30 down to 26 in the
        // capture row), so the arrival in the base is checked on the board itself.
        if (o.Move.Captured != NoToken) Assert.Equal(Base, after.Board.Position(o.Move.Captured));
    }

    [Fact]
    public void A_roll_offers_the_movable_tokens_and_one_that_moves_nothing_passes_with_a_six_still_scoring()
    {
        var (m, o) = LudoMatch.Play(Match(4, 2, "g2=30 g4=55"), MatchInput.Roll(2, 2));
        // Bit n-1 stands for the seat's token n: g2 and g4 give 0b1010. g1 and g3 are in the base
        // and need a six, while g4 reaches home exactly, 55 + 2 = 57.
        Assert.Equal((OutcomeKind.Rolled, 0b1010), (o.Kind, o.Movable));
        Assert.True(o.CanChoose(2) && o.CanChoose(4) && !o.CanChoose(1));
        Assert.Equal((MatchPhase.ToChoose, 2), (m.Phase, m.Die));

        (m, o) = LudoMatch.Play(Match(4, 2, "g1=57 g2=57 g3=57 g4=55"), MatchInput.Roll(2, 6));
        // Three tokens are home and g4 would need 61, past 57, so even a six moves nothing.
        Assert.Equal(OutcomeKind.NoMove, o.Kind);
        Assert.Equal(10, o.Points);
        Assert.Equal(3, m.Seat);   // no extra roll for a six that moved nothing
    }

    [Fact]
    public void The_fourth_token_home_ends_the_match_with_the_finishing_bonus_and_a_ranking()
    {
        var start = Match(4, 1, "r1=57 r2=57 r3=57 r4=56");
        // Equal points for the other three seats leave their order to the tie rule alone.
        start.Board.Points[1] = start.Board.Points[2] = start.Board.Points[3] = 100;
        var (m, o) = LudoMatch.Play(LudoMatch.Play(start, MatchInput.Roll(1, 1)).State, MatchInput.Move(1, "r4"));
        Assert.True(o.GameOver);
        Assert.Equal((1 + 50 + 500, 500), (o.Points, o.FinishBonus));
        // Once the match is over no seat is to move, which reads as seat 0.
        Assert.Equal((MatchPhase.Over, MatchEnd.Finished, 0), (m.Phase, m.End, m.Seat));
        Assert.Equal(1, m.Winner);
        Assert.Equal([1, 2, 3, 4], m.Ranking());    // tied seats: green above yellow above blue
    }

    [Theory]
    // seats, layout, points by seat, expected ranking
    [InlineData(2, "", "0,30,0,30", "4,2")]          // equal points: the device's seat 4 wins
    [InlineData(2, "", "0,31,0,30", "2,4")]
    [InlineData(4, "", "5,5,5,5", "2,3,4,1")]
    public void Rankings(int seats, string layout, string points, string ranking)
    {
        var m = Match(seats, seats == 2 ? 4 : 1, layout);
        var p = points.Split(',').Select(int.Parse).ToArray();
        for (var i = 0; i < 4; i++) m.Board.Points[i] = p[i];
        // The end is set by hand, with no token brought home, so points and the tie order alone
        // decide the ranking.
        m.Phase = MatchPhase.Over;
        m.End = MatchEnd.Finished;
        Assert.Equal(ranking, string.Join(",", m.Ranking()));
    }

    [Fact]
    public void The_blue_seat_is_rolled_for_three_times_and_out_at_the_fourth_counted_timeout()
    {
        var m = Match(2, 4, "");
        for (var i = 1; i <= 3; i++)
        {
            var o = m.Apply(MatchInput.Timeout(4));
            // A timeout before the roll keeps the turn with seat 4 and asks for a roll on its
            // behalf.
            Assert.Equal((OutcomeKind.Skipped, true, i, 4), (o.Kind, o.RollFor, o.Skips, o.NextSeat));
            Assert.Equal(OutcomeKind.NoMove, m.Apply(MatchInput.Roll(4, 3, auto: true)).Kind);   // the roll made for it keeps the count
            // Every token is in its base, so a 3 moves nothing for either seat: the roll before
            // this one passed the turn to seat 2, and this one gives it back for the next timeout.
            m.Apply(MatchInput.Roll(2, 3));
        }
        var last = m.Apply(MatchInput.Timeout(4));
        Assert.Equal((OutcomeKind.Out, true), (last.Kind, last.GameOver));
        Assert.Equal((MatchEnd.TimedOut, 4, 2), (m.End, m.Out, m.Winner));
        Assert.Equal([2, 4], m.Ranking());
    }

    [Fact]
    public void A_tap_on_the_die_or_a_token_starts_the_count_again_and_a_pending_blue_choice_is_made_uncounted()
    {
        var m = Match(2, 4, "b1=20 b2=47 b3=47");
        m.Apply(MatchInput.Timeout(4));
        m.Apply(MatchInput.Roll(4, 2, auto: true));
        Assert.Equal(1, m.SkipsOf(4));
        var o = m.Apply(MatchInput.Timeout(4));        // the choice ran out: the furthest token, lowest number first
        // b2 and b3 stand level at 47, ahead of b1 at 20, so the lower number decides and b2 goes
        // to 49.
        Assert.Equal((OutcomeKind.Moved, true, "b2", 49), (o.Kind, o.AutoMoved, TokenId(o.Move.Token), o.Move.To));
        Assert.Equal(1, m.SkipsOf(4));
        m.Apply(MatchInput.Roll(2, 3));
        m.Apply(MatchInput.Roll(4, 2));                // the player tapped: there after all
        Assert.Equal(0, m.SkipsOf(4));
        m.Apply(MatchInput.Timeout(4));                // uncounted again, and the turn passes
        Assert.Equal((0, 2), (m.SkipsOf(4), m.Seat));
        m.Apply(MatchInput.Roll(2, 6));
        m.Apply(MatchInput.Move(2, "g1", auto: true));  // the only choice moving by itself
        // Seat 2 has not timed out here, so its count is 0 before the automatic move and stays
        // there.
        Assert.Equal(0, m.SkipsOf(2));
    }

    [Fact]
    public void A_seat_that_rolled_and_ran_out_of_time_loses_the_number_with_its_six()
    {
        var m = Rolled(4, 1, "r1=10 r2=20", 6);
        var o = m.Apply(MatchInput.Timeout(1));
        // Unlike seat 4, seat 1 gets no move made for it: the timeout counts as a skip and the
        // turn goes on to seat 2.
        Assert.Equal((OutcomeKind.Skipped, false, 1, 2), (o.Kind, o.RollFor, o.Skips, o.NextSeat));
        Assert.Equal((10, 20), (m.Board.Position(0), m.Board.Position(1)));
        Assert.Equal(0, m.Board.PointsOf(1));
        // An extra roll or a die left standing here would fall to the next seat.
        Assert.Equal((0, 0), (m.Board.Chance, m.Die));
        m.Apply(MatchInput.Roll(2, 6));
        m.Apply(MatchInput.Move(2, "g1"));
        Assert.Equal(1 + 10 + 5, m.Board.PointsOf(2));   // nothing of red's six carried over
    }

    [Fact]
    public void A_seat_that_leaves_ends_the_match_and_comes_last()
    {
        var m = Match(4, 2, "");
        // The leaving seat holds the most points, 80 against 20, so its last place can only come
        // from leaving.
        m.Board.Points[3] = 80;
        m.Board.Points[0] = 20;
        var o = m.Apply(MatchInput.Leave(4));
        Assert.Equal((OutcomeKind.Left, true), (o.Kind, o.GameOver));
        Assert.Equal((MatchEnd.Left, 4, 1), (m.End, m.Out, m.Winner));
        Assert.Equal([1, 2, 3, 4], m.Ranking());
    }

    [Theory]
    [InlineData("bot,bot", 1)]
    [InlineData("sbot,bot", 2)]
    [InlineData("bot,bot,bot,bot", 3)]
    [InlineData("sbot,bot,human,bot", 4)]
    public void A_match_rebuilt_from_its_log_is_the_match_that_wrote_it(string kinds, ulong seed)
    {
        var seats = kinds.Split(',');
        for (var index = 0; index < 20; index++)
        {
            var log = Play(seats, seed, index);
            Assert.True(log.Current.IsOver);
            // Replays the inputs held in memory first; the round trip through text comes after, so
            // a failure tells wrong replaying from wrong writing or reading.
            Assert.Equal(log.Current, log.Replay());
            var read = MatchLog.Read(log.Write());
            Assert.NotNull(read);
            Assert.Equal(log.Current, read.Current);
            Assert.Equal(log.Inputs, read.Inputs);
        }
        Assert.Null(MatchLog.Read("match 4 1 -,-,-,- 0\nroll 2 3\n"));   // not seat 2's turn: not a log
    }

    /// <summary>
    /// Seed and index together pick the generator, so each of a row's twenty matches has its own
    /// dice.
    /// </summary>
    private static MatchLog Play(string[] kinds, ulong seed, int index) =>
        SeededMatches.Play(kinds, Xoshiro256.ForMatch(seed, index), seed, SeededMatches.HumanOdds.Often);
}
