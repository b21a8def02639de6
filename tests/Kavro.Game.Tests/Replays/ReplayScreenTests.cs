/*
 * Plays whole matches through BoardFixture and then drives the screens that show them again: the
 * replay, the list of kept matches and the dice statistics. PlayToResult ends on the result page,
 * by which time the match is in the app's MatchArchive, and the tests go on from there by tapping
 * nodes or calling a screen's Open with the screen to go back to. Expected values come mostly from
 * the log of the match just played, so no moves or rolls are written out here. After a switch of
 * screen a frame is run before the new screen is read.
 */
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Game.Replays;
using Kavro.Game.Shell;
using Kavro.Game.Tests.Board;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Tests.Replays;

/// <summary>Matches played on the real board in virtual time, kept by the result screen, and replayed on the replay screen.</summary>
public class ReplayScreenTests
{
    [Theory]
    [InlineData("vspc", 3)]
    [InlineData("vspc2", 5)]
    [InlineData("vsplayer", 7)]
    [InlineData("vspc", 11)]
    [InlineData("vspc2", 12)]
    public void A_board_match_is_kept_and_replays_step_by_step_to_its_result(string button, int seed)
    {
        // The seed fixes the match played, so a failing case plays the same way when it is run
        // again.
        var f = new BoardFixture(button, seed);
        f.PlayToResult();
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
        var played = f.App.Record().Log;
        var archive = MatchArchive.Of(f.App);
        var kept = Assert.Single(archive.Matches);
        // The archive keeps the result as text, so the summary worked out from the final state is
        // compared in its text form.
        Assert.Equal(MatchSummary.Of(played.Current).ToString(), kept.Result);
        // Only the player's own seat's rolls are counted.
        Assert.Equal(MatchReplay.RollsOf(played, 4).Count(), archive.Dice.Total);

        f.Host.Tap("replay");
        f.Host.Frame();
        Assert.Equal(ScreenNames.Replay, f.Host.ScreenName);
        var view = f.Host.Screen.Get<ReplayView>();
        Assert.NotNull(view.Replay);
        // The replay rebuilds the match from its kept record; ending in the same state as the live
        // match, with one step for each input, shows that nothing was lost on the way.
        Assert.Equal(played.Current, view.Replay.Final);
        Assert.Equal(played.Inputs.Count, view.Replay.Steps.Count);
        // Only the seats in play have tokens and a place in the seat row, and only their computer players are named.
        var inPlay = LudoRules.SeatsInPlay(played.Current.SeatCount).ToArray();
        // Tokens are numbered 0 to 15 across the four seats. Those of seats not in play still
        // exist as nodes, so the test asks whether they are active and not whether they are there.
        for (var t = 0; t < 16; t++)
            Assert.Equal(inPlay.Contains(LudoRules.SeatOf(t)), f.Host.Node("replay_board/" + GamePlayScreen.BoardFrame + "/" + LudoRules.TokenId(t)).Active);
        for (var seat = 1; seat <= 4; seat++)
        {
            Assert.Equal(inPlay.Contains(seat), f.Host.Node("seat" + seat).Active);
            if (!inPlay.Contains(seat)) Assert.Equal("", kept.Labels[seat - 1]);
        }
        // Pass and play has no computer players, so there is no such line at all. With two seats
        // one computer plays, otherwise three.
        Assert.Equal(button == "vsplayer" ? null : played.Current.SeatCount == 2 ? "Against a Computer player" : "Against 3 Computer players", MatchReplays.Computers(kept));

        // Playing at ×4 walks the board through the match in virtual time and stops at its end.
        f.Host.Tap("speed");
        f.Host.Tap("speed");
        Assert.Equal(4, view.Speed);
        // The limit is the time the whole match takes at one StepSeconds a step, plus a minute. At
        // ×4 the replay ends well inside it, so reaching the limit means that playback has
        // stalled.
        f.Host.RunUntil(() => !view.Playing, view.Replay.Steps.Count * ReplayView.StepSeconds + 60, "the replay reaches its end");
        Assert.Equal(view.Replay.Steps.Count, view.Position);
        Assert.StartsWith($"Step {view.Position} of {view.Position} · ", f.Host.Text("progress"));
        Assert.Equal("Again", f.Host.Text("play"));
        AssertBoardShows(f.Host, played.Current);

        // A step back shows the board one input earlier, as the match function had it.
        f.Host.Tap("step_back");
        // Position counts the inputs already applied, so one step back from the end of a 120-step
        // match is position 119, and the board must equal At(119).
        Assert.Equal(view.Replay.Steps.Count - 1, view.Position);
        AssertBoardShows(f.Host, view.Replay.At(view.Position));
        // Steps count from 0 but the list numbers them from 1. At position 119 the next line is
        // therefore "120. " followed by the last step.
        Assert.Equal($"{view.Position + 1}. {MatchReplay.Describe(view.Replay.Steps[^1])}", NextLine(f.Host, view));
        f.Host.Tap("step_forward");
        AssertBoardShows(f.Host, played.Current);

        f.Host.Tap("back");
        f.Host.Frame();
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
        Assert.Single(archive.Matches);   // the result screen opening again keeps the match once
    }

    /// <summary>The list line just after the current step.</summary>
    private static string NextLine(HeadlessHost host, ReplayView view)
    {
        // The row that holds the next step is not fixed, so the rows are searched by number. The
        // point and space in the prefix matter: "1. " does not match the line "12. ".
        for (var i = 0; i < ReplayView.ListLines; i++)
            if (host.Text("moves/line" + i).StartsWith($"{view.Position + 1}. ", StringComparison.Ordinal)) return host.Text("moves/line" + i);
        // An empty text equals no expected line, so a step missing from the list fails the
        // caller's assertion.
        return "";
    }

    /// <summary>Each token stands on the marker of its square (tokens in a base on their own slot).</summary>
    private static void AssertBoardShows(HeadlessHost host, in LudoMatch state)
    {
        var path = host.Screen.Get<PathTable>();
        // One counter for each seat, of its tokens already found at home. It must start afresh
        // with each check, as it hands out the home slots from 0.
        var homeSlot = new int[4];
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            var pos = state.Board.Positions[t];
            // Tokens at 57 or beyond take home slots in the order they are met, others use their
            // own number within the seat. If tokens 5 and 7 of seat 2 are home they stand on slots
            // 0 and 1, while token 6 in the base stands on slot 2. The counter moves only for a
            // token that is home.
            var marker = path.At(seat, pos, pos >= 57 ? homeSlot[seat - 1]++ : t % 4);
            var token = host.Node("replay_board/" + GamePlayScreen.BoardFrame + "/" + LudoRules.TokenId(t));
            // Tokens sharing a square are spread a little around its marker.
            Assert.True(System.Numerics.Vector2.Distance(marker.BoardPosition, token.Position) < 40,
                $"{LudoRules.TokenId(t)} at {token.Position}, its square {pos} at {marker.BoardPosition}");
        }
    }

    [Theory]
    [InlineData("log")]
    [InlineData("result")]
    public void A_damaged_record_is_reported_and_no_board_is_shown(string damage)
    {
        var f = new BoardFixture("vspc2", 5);
        f.PlayToResult();
        var kept = MatchArchive.Of(f.App).Matches[0];
        // The log ends with a line break, so without RemoveEmptyEntries the last item would be
        // empty and the cut below would remove one real line fewer.
        var lines = kept.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        // Each case breaks the agreement between log and result from one side: a log two lines
        // short no longer leads to the kept result, and a changed P2 does not fit the whole log.
        // The with expression makes a copy, so the match in the archive stays as it was.
        var bad = damage == "log"
            ? kept with { Log = string.Join('\n', lines.Take(lines.Count - 2)) }
            : kept with { Result = (MatchSummary.Parse(kept.Result)!.Value with { P2 = 999 }).ToString() };
        // Opened directly with the altered copy, because the result page's own button would show
        // the sound match from the archive.
        ReplayView.Open(f.Host.Screen.Get<ResultPage>(), bad, ResultPage.ScreenName);
        f.Host.Frame();
        Assert.Equal(ScreenNames.Replay, f.Host.ScreenName);
        Assert.Null(f.Host.Screen.Get<ReplayView>().Replay);
        Assert.True(f.Host.Visible("pop"));
        Assert.Equal(ReplayView.Damaged, f.Host.Text("pop/pop_card/pop_text"));
        Assert.Equal("Damaged record", f.Host.Text("subtitle"));
        // Closing the message leaves the replay screen too, as there is no board behind it to look
        // at.
        f.Host.Tap("pop/pop_card/close");
        f.Host.Frame();
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("true")]
    [InlineData("a changed roll")]
    [InlineData("not a proof")]
    public void An_online_matchs_replay_reads_its_kept_proof_back_checks_it_and_copies_it(string proof)
    {
        var f = new BoardFixture("vspc2", 5);
        f.PlayToResult();
        var secret = Protocol.Rooms.OnlineDice.NewSecret();
        string[] seeds = [Protocol.Rooms.OnlineDice.NewSeed(), Protocol.Rooms.OnlineDice.NewSeed()];
        // The proof is made here and shares nothing with the rolls of the match just played. What
        // is tested is therefore the proof against its own commitment, not against the match log.
        var rolls = Enumerable.Range(0, 40).Select(n => Protocol.Rooms.OnlineDice.Roll(secret, seeds, n)).ToArray();
        // This gives a different face from 1 to 6 whatever was rolled: 3 becomes 4 and 6 becomes
        // 1. Index 12 is the thirteenth roll, which is why the message below names roll 13. It has
        // to happen before the proof is written, so that the text carries the changed roll.
        if (proof == "a changed roll") rolls[12] = rolls[12] % 6 + 1;
        var text = new Protocol.Rooms.DiceProof("48213377", Protocol.Rooms.OnlineDice.Commitment(secret), Convert.ToHexStringLower(secret), seeds, rolls).Write();
        var kept = MatchArchive.Of(f.App).Matches[0] with
        {
            Proof = proof switch { "none" => null, "not a proof" => "Kavro Ludo dice proof 1\nrolls: 9\n", _ => text },
        };
        ReplayView.Open(f.Host.Screen.Get<ResultPage>(), kept, ResultPage.ScreenName);
        f.Host.Frame();
        // The button depends only on a proof being kept. One that cannot be read still shows it,
        // and the player learns of the trouble on tapping.
        Assert.Equal(proof != "none", f.Host.Visible("header/proof_copy"));
        if (proof == "none") return;
        var before = f.Host.Text("subtitle");
        f.Host.Tap("header/proof_copy");
        var clipboard = (MemoryClipboard)f.App.Get<IClipboard>();
        var said = f.Host.Text("subtitle");
        switch (proof)
        {
            case "true":
                Assert.Equal("Dice proof copied: all 40 rolls match its commitment", said);
                Assert.Equal(text, clipboard.Text);
                break;
            case "a changed roll":
                // A proof that fails its check is still copied whole, so the player has the text
                // that shows the mismatch.
                Assert.Equal("Dice proof copied: roll 13 does not match its commitment", said);
                Assert.Equal(text, clipboard.Text);
                break;
            default:
                Assert.StartsWith("The kept dice proof cannot be read: ", said);
                // Text that cannot be read as a proof is not copied, and the clipboard stays
                // untouched.
                Assert.Null(clipboard.Text);
                break;
        }
        Assert.NotEqual(before, said);
    }

    [Fact]
    public void The_statistics_screen_shows_the_players_rolls_of_the_matches_played()
    {
        var f = new BoardFixture("vspc", 3);
        f.PlayToResult();
        var mine = new DiceCounts();
        // Seat 4 is the player's own. The expected counts use the same DiceCounts class as the
        // screen, so this checks which rolls are counted and where they are shown, not the
        // counting itself.
        mine.AddAll(MatchReplay.RollsOf(f.App.Record().Log, 4));
        DiceStats.Open(f.Host.Screen.Get<ResultPage>(), ResultPage.ScreenName);
        f.Host.Frame();
        Assert.Equal(ScreenNames.DiceStats, f.Host.ScreenName);
        Assert.Equal(DiceCounts.Number(mine.Total), f.Host.Text("rolls_card/rolls"));
        Assert.Equal(DiceCounts.Number(mine.LongestWithoutSix), f.Host.Text("longest_card/longest"));
        Assert.Equal(mine.Verdict(), f.Host.Text("verdict_card/verdict"));
        for (var face = 1; face <= 6; face++)
            Assert.Equal(DiceCounts.Number(mine.Count(face)), f.Host.Text($"chart/count{face}"));
        f.Host.Tap("back");
        f.Host.Frame();
        Assert.Equal(ResultPage.ScreenName, f.Host.ScreenName);
    }

    [Fact]
    public void The_list_of_this_machines_matches_opens_each_replay()
    {
        var f = new BoardFixture("vsplayer", 7);
        f.PlayToResult();
        // The list is told to go back to the first page, yet Back from the replay below must lead
        // to the list: each screen has its own return target.
        MatchReplays.Open(f.Host.Screen.Get<ResultPage>(), ScreenNames.FirstPage);
        f.Host.Frame();
        Assert.False(f.Host.Visible("empty"));
        Assert.Equal("Pass and play", f.Host.Text("mRect/content/row0/title"));
        Assert.EndsWith(" won", f.Host.Text("mRect/content/row0/chip/status"));
        f.Host.Tap("mRect/content/row0/replay");
        f.Host.Frame();
        Assert.Equal(ScreenNames.Replay, f.Host.ScreenName);
        Assert.Equal(f.App.Record().Log.Current, f.Host.Screen.Get<ReplayView>().Replay!.Final);
        f.Host.Tap("back");
        f.Host.Frame();
        Assert.Equal(ScreenNames.MatchReplays, f.Host.ScreenName);
    }

    /// <summary>Where each screen goes back to travels with the switches: the list opened from the game
    /// history goes back there after a replay and the statistics in between.</summary>
    [Fact]
    public void The_list_goes_back_where_it_was_opened_from_after_a_replay_and_the_statistics()
    {
        var f = new BoardFixture("vsplayer", 7);
        f.PlayToResult();
        // The list is opened from the result page but told to return to the game history, so the
        // last assertion can hold only if the name passed here is what counts.
        MatchReplays.Open(f.Host.Screen.Get<ResultPage>(), ScreenNames.GameHistory);
        f.Host.Frame();
        f.Host.Tap("mRect/content/row0/replay");
        f.Host.Frame();
        Assert.Equal(ScreenNames.Replay, f.Host.ScreenName);
        f.Host.Tap("back");
        f.Host.Frame();
        Assert.Equal(ScreenNames.MatchReplays, f.Host.ScreenName);
        f.Host.Screen.Get<MatchReplays>().Dice();
        f.Host.Frame();
        Assert.Equal(ScreenNames.DiceStats, f.Host.ScreenName);
        f.Host.Screen.Get<DiceStats>().Back();
        f.Host.Frame();
        Assert.Equal(ScreenNames.MatchReplays, f.Host.ScreenName);
        // Two round trips have passed since the list was opened, and each built on the return
        // target given at the start.
        f.Host.Screen.Get<MatchReplays>().Back();
        f.Host.Frame();
        Assert.Equal(ScreenNames.GameHistory, f.Host.ScreenName);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_marks_on_the_replays_tokens_and_seat_chips_carry_them_as_the_board_does(bool marks)
    {
        var f = new BoardFixture("vspc2", 5);
        f.PlayToResult();
        f.App.Get<AccessSettings>().SetTokenMarks(marks);
        f.Host.Tap("replay");
        f.Host.Frame();
        Assert.Equal(ScreenNames.Replay, f.Host.ScreenName);
        for (var seat = 1; seat <= 4; seat++)
        {
            var chip = f.Host.Node<Picture>("seat" + seat + "/seat_token");
            // A chip stands for the whole seat and uses number 0, where the tokens use 1 to 4. The
            // tint is the same with the marks on or off.
            Assert.Equal(marks ? Pictures.MarkedToken(seat, 0) : Pictures.Token, chip.Image);
            Assert.Equal(SeatTint.Tint(seat), chip.Tint);
            // Token nodes are named by seat letter and number, so seat 2 with k = 3 is "g3". The
            // path to the left is a string, which makes the letter and the number join as text.
            for (var k = 1; k <= 4; k++)
                Assert.Equal(marks ? Pictures.MarkedToken(seat, k) : Pictures.Token,
                    f.Host.Node<Picture>("replay_board/" + GamePlayScreen.BoardFrame + "/" + "rgyb"[seat - 1] + k).Image);
        }
    }
}
