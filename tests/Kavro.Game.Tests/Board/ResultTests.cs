/*
 * Checks how a match ends: who is ranked where, what the result page shows, and what leaving early
 * does. Most tests fix the starting seat and the rolls with a scripted die, place tokens one step
 * from the end, and let the board play the last move, so the page is reached through the real
 * flow. The others leave through the crossvv button and its dialog. Assertions then compare the
 * app's match record with the nodes on the page. Board state has to be placed before the deciding
 * roll, and a screen change is checked only after further frames have run.
 */
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Board;

public class ResultTests
{
    [Fact]
    public void Four_seats_rank_by_points_with_ties_in_red_blue_yellow_green_order()
    {
        // The first scripted value picks the starting seat, the second is its roll: seat 1 rolls a
        // 1, which takes r4 from 56 to home at 57.
        var f = new BoardFixture("vsplayer", random: new ScriptedDie(1, 1));
        f.Place("r1=57 r2=57 r3=57 r4=56");
        // Equal points for the three losers leave their order to the tie rule alone.
        for (var seat = 2; seat <= 4; seat++) f.SetPoints(seat, 100);
        f.Roll();
        // A lone legal move starts by itself only for seat 4, so red's has to be tapped.
        f.Host.Tap(GamePlayScreen.BoardFrame + "/r4");
        f.Host.RunUntil(() => f.Get<TokenBoard>().FinalEffect.Playing, 5, "the celebration");
        // One point for the step, 50 for reaching home and 500 for finishing the match.
        Assert.Equal(1 + 50 + 500, f.App.Record().RedPoints);
        Assert.Equal(0, f.App.Record().PlayerWon);
        Assert.Contains("win", f.Sound.Played);
        Assert.Equal("game_play", f.Host.ScreenName);
        f.Host.RunUntilScreen(ResultPage.ScreenName, 4.1);

        // The record lists ranks from last to first, while the page's rows run from first to last.
        Assert.Equal(["You 4", "You 3", "You 2", "You 1"], f.App.Record().RankNames);
        Assert.Equal([100, 100, 100, 551], f.App.Record().RankPoints);
        Assert.Equal(["You 1", "You 2", "You 3", "You 4"], new[] { "p1", "p2", "p3", "p4" }.Select(f.Host.Text));
        Assert.Equal("551", f.Host.Text("s1"));
        Assert.Equal("You 1 wins!", f.Host.Text("win_text"));
        Assert.False(f.Host.Visible("i1/robot"));
        Assert.Equal("vsplayer", f.App.Seats().GamePlayType);
        f.Host.Tap("back");
        f.Host.Frame();
        Assert.Equal("first_page", f.Host.ScreenName);
    }

    [Fact]
    public void The_result_s_badge_and_word_the_prize_line_and_the_rows_stay_clear_of_each_other()
    {
        var f = new BoardFixture("vspc", random: new ScriptedDie(1) { Always = 3 });
        // Leaving is the short way to the result page. The ranking rows are hidden there, but
        // their nodes can still be measured.
        f.Host.Tap("crossvv");
        f.Host.Tap("yes");
        f.Host.Frame();
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
        for (var k = 1; k <= 4; k++)
        {
            var robot = f.Host.Node<Kavro.Engine.Picture>($"i{k}/robot");
            var kind = f.Host.Node<Kavro.Engine.Label>($"i{k}/kind");
            // X is relative to the parent, so the comparison below only means something for
            // siblings.
            Assert.Equal(robot.Parent, kind.Parent);
            Assert.True(robot.X + robot.Width / 2 < kind.X - kind.Width / 2, $"row {k}: the badge ends at {robot.X + robot.Width / 2}, the word starts at {kind.X - kind.Width / 2}");
        }

        // The prize line sits between the ribbon and the first row, touching neither.
        var win = f.Host.Node<Kavro.Engine.Node>("win");
        var ribbon = f.Host.Node<Kavro.Engine.Picture>("win/win_banner");
        var line = f.Host.Node<Kavro.Engine.Picture>("win_score");
        var first = f.Host.Node<Kavro.Engine.Picture>("i1");
        // X and Y are centres. The ribbon's Y counts from the top edge of its parent win, so that
        // edge is added before comparing with nodes outside it.
        var ribbonBottom = win.Y - win.Height / 2 + ribbon.Y + ribbon.Height / 2;
        Assert.True(ribbonBottom < line.Y - line.Height / 2, $"the ribbon ends at {ribbonBottom}, the prize line starts at {line.Y - line.Height / 2}");
        Assert.True(line.Y + line.Height / 2 < first.Y - first.Height / 2, $"the prize line ends at {line.Y + line.Height / 2}, the first row starts at {first.Y - first.Height / 2}");
    }

    [Fact]
    public void Two_seats_on_equal_points_show_this_player_as_the_winner_whoever_finished()
    {
        // With two seats the first value is an index into seats 2 and 4, so 0 starts the
        // computer's seat 2, which then rolls its 1 unprompted.
        var f = new BoardFixture("vspc2", random: new ScriptedDie(0, 1));
        f.Place("g1=57 g2=57 g3=57 g4=56");
        // Green's last step earns 1 + 50 + 500 = 551, so this makes an exact tie with the seat
        // that did not finish.
        f.SetPoints(4, 551);
        f.Host.RunUntilScreen(ResultPage.ScreenName, 15);
        Assert.Equal(2, f.App.Record().Finisher);
        Assert.Equal(1, f.App.Record().PlayerWon);
        Assert.Equal(("You", 551, "Computer 2", 551), (f.App.Record().WinnerName, f.App.Record().WinnerPoints, f.App.Record().RunnerUpName, f.App.Record().RunnerUpPoints));
        Assert.Equal("You", f.Host.Text("p1"));
        Assert.Equal("Computer 2", f.Host.Text("p2"));
        Assert.True(f.Host.Visible("i2/robot"));
        Assert.Equal("Computer", f.Host.Text("i2/kind"));
        Assert.True(f.Host.Visible("win"));
        Assert.False(f.Host.Visible("resultimg"));
        Assert.False(f.Host.Visible("i3"));
        Assert.Equal("vsmp", f.App.Seats().GamePlayType);   // a free game is reported like any other
        Assert.True(f.Host.Visible("play_again"));
    }

    [Fact]
    public void Leaving_a_match_against_the_computer_counts_as_lost_and_pass_and_play_just_ends()
    {
        var f = new BoardFixture("vspc", random: new ScriptedDie(1) { Always = 3 });
        f.Host.Tap("crossvv");
        Assert.True(f.Host.Visible("leave"));
        // Declining only closes the dialog; the board stays open and can be left again.
        f.Host.Tap("no");
        Assert.False(f.Host.Visible("leave"));
        f.Host.Tap("crossvv");
        f.Host.Tap("yes");
        f.Host.Frame();
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
        Assert.Equal((1, 0), (f.App.Record().PutOut, f.App.Record().PlayerWon));
        Assert.True(f.Host.Visible("loose"));
        Assert.Equal(ResultPage.LostByLeaving, f.Host.Text("loose_text"));
        Assert.True(f.Host.Visible("resultimg"));
        Assert.False(f.Host.Visible("i1"));

        // Pass and play has no single player to lose, so leaving skips the result page and returns
        // to the first page.
        var g = new BoardFixture("vsplayer", random: new ScriptedDie(1));
        g.Host.Tap("crossvv");
        g.Host.Tap("yes");
        g.Host.Frame();
        Assert.Equal("first_page", g.Host.ScreenName);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    public void The_ranking_rows_draw_each_seats_token_with_the_mark_its_tokens_carry_on_the_board(bool marks, int boardStatus)
    {
        // The host is built by hand because the mark setting and picked colour must be in place
        // before the board opens; the fixture then wraps the running host.
        var host = new HeadlessHost(GameApp.Create(new GameOptions { Random = new ScriptedDie(1, 1), FirstScreen = "first_page" }));
        host.Frame();
        host.App.Get<AccessSettings>().SetTokenMarks(marks);
        host.App.Seats().PickedColour = boardStatus;
        host.Tap("vsplayer");
        host.Frame();
        var f = new BoardFixture(host);
        // The mark and colour of each seat's tokens, as the board drew them.
        var onBoard = Enumerable.Range(1, 4).ToDictionary(seat => seat, seat =>
            host.Node<Picture>(GamePlayScreen.BoardFrame + "/" + "rgyb"[seat - 1] + "1"));
        // Shapes and tints are read now, while the board's nodes exist and before the result page
        // replaces them.
        var shapes = onBoard.ToDictionary(p => p.Key, p => Pictures.TokenMark(p.Value.Image).Colour);
        var tints = onBoard.ToDictionary(p => p.Key, p => p.Value.Tint);
        // Red brings its last token home; the other three rank by their points.
        f.Place("r1=57 r2=57 r3=57 r4=56");
        // Gives 200, 300 and 400 points, all below red's 551, so no tie affects the row order.
        for (var seat = 2; seat <= 4; seat++) f.SetPoints(seat, 100 * seat);
        f.Roll();
        host.Tap(GamePlayScreen.BoardFrame + "/r4");
        host.RunUntilScreen(ResultPage.ScreenName, 10);
        for (var k = 1; k <= 4; k++)
        {
            // RankSeats runs from last to first, here 2, 3, 4, 1, so row 1 reads index 3, the
            // winner.
            var seat = f.App.Record().RankSeats[4 - k];
            var token = host.Node<Picture>($"i{k}/seat");
            Assert.Equal(tints[seat], token.Tint);
            Assert.Equal(marks ? Pictures.MarkedToken(shapes[seat], 0) : Pictures.Token, token.Image);
        }
        // With marks on, each seat needs its own image; with marks off all four rows share the
        // plain token, so the check would fail.
        if (marks) Assert.Equal(4, Enumerable.Range(1, 4).Select(k => host.Node<Picture>($"i{k}/seat").Image).Distinct().Count());
    }
}
