/*
 * Plays boards with a scripted die and checks what happens when a player is slow, is away from the
 * app or uses the keyboard. BoardFixture supplies the board; the tests move its clock with
 * RunUntil and Advance, then read the result from the shared Record and from visible nodes. Seats
 * are numbered from 1 but SkipCounts from 0, so blue, seat 4, is entry 3.
 */
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Tests.Board;
using Kavro.Game.Turns;

namespace Kavro.Game.Tests.Turns;

public class TimerTests
{
    /// <summary>Against the computer, every die a 3: nobody ever leaves the base, so every turn is one roll.</summary>
    private static BoardFixture AllThrees() => new("vspc", random: new ScriptedDie(4) { Always = 3 });

    [Fact]
    public void The_blue_player_who_never_taps_is_rolled_for_three_times_and_out_at_the_fourth()
    {
        var f = AllThrees();
        for (var timeout = 1; timeout <= 3; timeout++)
        {
            // Waiting for the die to be tappable, and not just for the turn, starts the
            // measurement at the moment blue could act.
            f.Host.RunUntil(() => f.SeatToMove == 4 && f.Die(4).Interactable, 60, "blue's turn");
            var waited = f.App.Time;
            f.Host.RunUntil(() => f.App.Record().SkipCounts[3] == timeout, 30, $"timeout {timeout}");
            // The clock moves in frame steps, so the timeout can land slightly off the limit; a
            // twentieth of a second either way is accepted.
            Assert.InRange(f.App.Time - waited, TurnTimer.BlueLimit - 0.05, TurnTimer.BlueLimit + 0.05);
            Assert.False(f.Host.Visible("game_over"));
        }
        // The first three timeouts leave the player in the game; the fourth ends it and is still
        // counted, so the entry reads 4.
        f.Host.RunUntil(() => f.Host.Visible("game_over"), 60, "the fourth timeout");
        Assert.Equal(4, f.App.Record().SkipCounts[3]);
        Assert.Equal(4, f.Get<TurnTimer>().LastTimedSeat);
        // Out is final: no seat gets another turn.
        f.Host.Advance(30);
        Assert.All(new[] { 1, 2, 3, 4 }, s => Assert.False(f.Die(s).Interactable));
        Assert.Equal("game_play", f.Host.ScreenName);
        f.Host.Tap("exit_game");
        f.Host.Frame();
        Assert.Equal("first_page", f.Host.ScreenName);
    }

    [Fact]
    public void A_tap_on_the_die_between_timeouts_starts_the_count_again()
    {
        var f = AllThrees();
        // Turns 2 and 5 are tapped and the other four time out, so the count runs 1, 2, 0, 1, 2,
        // 0. Without the reset the four timeouts would add up and put the player out.
        for (var turn = 0; turn < 6; turn++)
        {
            f.Host.RunUntil(() => f.SeatToMove == 4 && f.Die(4).Interactable, 60, "blue's turn");
            if (turn % 3 == 2) f.Host.Tap("p4/d4");
            else f.Host.RunUntil(() => f.SeatToMove != 4, 30, "the timeout");
        }
        Assert.Equal(0, f.App.Record().SkipCounts[3]);
        Assert.False(f.Host.Visible("game_over"));
    }

    [Fact]
    public void A_choice_left_too_long_moves_the_furthest_token_and_is_not_counted()
    {
        var f = new BoardFixture("vspc", random: new ScriptedDie(4, 2) { Always = 3 });
        f.Place("b1=20 b2=47");
        f.Host.Tap("p4/d4");
        f.Host.RunUntil(() => f.App.Record().ChoosingToken, 2, "the choice");
        // One second short of the limit the token must still stand at 47, which shows that the
        // move comes from the timer and not from the roll.
        f.Host.Advance(TurnTimer.BlueLimit - 1);
        Assert.Equal(47, f.App.Record().B2);
        // The roll is a 2, so the token ahead goes from 47 to 49 and the one at 20 stays.
        f.Host.RunUntil(() => f.App.Record().B2 == 49, 5, "the automatic move");
        Assert.Equal(20, f.App.Record().B1);
        // The player did roll, so running out of time over the choice is not held against the
        // seat.
        Assert.Equal(0, f.App.Record().SkipCounts[3]);
    }

    [Fact]
    public void A_seat_that_rolled_and_ran_out_of_time_loses_the_number()
    {
        var f = new BoardFixture("vsplayer", random: new ScriptedDie(1, 4));
        f.Place("r1=10 r2=20");
        f.Roll();
        Assert.True(f.Token("r1").Interactable);
        // Here both tokens could use the 4, yet nothing is moved for the seat: the turn passes to
        // seat 2, the tokens keep 10 and 20, and the timeout is counted.
        f.Host.Advance(TurnTimer.SeatLimit);
        Assert.Equal(2, f.SeatToMove);
        Assert.Equal(1, f.App.Record().SkipCounts[0]);
        Assert.Equal((10, 20), (f.App.Record().R1, f.App.Record().R2));
        Assert.False(f.Token("r1").Interactable);
        // Back at red, a tap on its die shows the player is there: red's count starts again.
        for (var i = 0; i < 3; i++) f.PassTurn();
        // The three passes took the move from seat 2 through 3 and 4 back to 1.
        f.Host.Tap("p1/d1");
        Assert.Equal(0, f.App.Record().SkipCounts[0]);
    }

    /// <summary>
    /// The limit is strict: an absence of exactly 30 seconds keeps the player in, and 31 does not.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void Away_from_the_app_for_more_than_30_seconds_puts_the_player_out(int seconds, bool out_)
    {
        var f = AllThrees();
        f.Host.Focus(false);
        f.Host.Advance(seconds - f.Host.Step);   // the frame that brings the focus back is the last of the absence
        f.Host.Focus(true);
        Assert.Equal(out_, f.Host.Visible("game_over"));
        Assert.Equal(!out_, f.Host.Visible("crossvv"));
        // After this wait a player who is out has been taken to the result page, while one who
        // came back in time is still on the board.
        f.Host.Advance(4.1);
        Assert.Equal(out_ ? ResultPage.ScreenName : "game_play", f.Host.ScreenName);
        if (!out_) return;
        Assert.Equal(1, f.App.Record().PutOut);
        Assert.Equal(0, f.App.Record().PlayerWon);
        Assert.True(f.Host.Visible("loose"));
        Assert.Equal("You were away from the match for too long. The match counts as lost.", f.Host.Text("loose_text"));
        Assert.False(f.Host.Visible("i1"));
    }

    [Fact]
    public void The_ring_of_the_seat_to_move_drains_and_the_others_stay_off()
    {
        var f = AllThrees();
        f.Host.RunUntil(() => f.SeatToMove == 4 && f.Die(4).Interactable, 60, "blue's turn");
        f.Host.Advance(12.5);
        var ring = f.Host.Node<Kavro.Engine.Picture>("bule_time");
        Assert.True(ring.Shown);
        // After 12.5 seconds about half of the ring is left, which fits an even drain over 25
        // seconds.
        Assert.InRange(ring.Fill, 0.48f, 0.52f);
        Assert.False(f.Host.Visible("red_time"));
        Assert.True(f.Host.Visible("hand_blue"));
    }
}

public class KeyboardTests
{
    [Fact]
    public void Space_rolls_and_a_number_key_moves_that_token_of_the_seat_to_move()
    {
        var f = new BoardFixture("vsplayer", random: new ScriptedDie(2, 6));
        f.Host.Key(Kavro.Engine.Key.D3);               // nothing offered yet: nothing moves
        f.Host.Key(Kavro.Engine.Key.Space);
        // Tokens are offered only once the roll has finished, so the clock is moved just past its
        // length.
        f.Host.Advance(DiceRoller.RollSeconds + 0.05);
        Assert.True(f.Token("g3").Interactable);
        var marks = f.Get<TokenShadows>();
        // Marks follow what can be moved now: green's token carries one, blue's does not, and
        // green's is gone again after the move.
        Assert.True(marks.Marked(f.Token("g3")));
        Assert.False(marks.Marked(f.Token("b3")));
        f.Host.Key(Kavro.Engine.Key.D3);
        f.RunToHumanOrEnd();
        Assert.False(marks.Marked(f.Token("g3")));
        // The 6 brings the chosen token out to 26, while g1 keeps -1, the value of a token that
        // has not left the base.
        Assert.Equal(26, f.App.Record().G3);
        Assert.Equal(-1, f.App.Record().G1);
    }

    [Fact]
    public void Space_does_nothing_while_a_computer_seat_is_to_move()
    {
        var f = new BoardFixture("vspc", random: new ScriptedDie(1) { Always = 3 });
        f.Host.Key(Kavro.Engine.Key.Space);
        f.Host.Advance(1);
        // The die still shows its resting picture after a second, so the key press started no
        // roll; the turn staying at seat 1 confirms it.
        Assert.Equal(Kavro.Engine.Pictures.Die, f.Die(1).Image);
        Assert.Equal(1, f.SeatToMove);
    }
}
