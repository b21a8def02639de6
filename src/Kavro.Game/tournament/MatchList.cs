/*
 * Lists the matches of the chosen tournament and offers the next one for play. Start prepares ten
 * fixed rows with their play buttons hidden, then Standing asks the server for the running score
 * and the matches left, and from that count shows one button. Points runs after it and writes each
 * match's points into its row; the Refresh button runs Points alone. The screen needs p_id and
 * total_avl_match set in tournament_details beforehand, and it leaves match and match_no there for
 * the colour screen, which uses both in its own request.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;
using Kavro.Protocol;

namespace Kavro.Game.Tournament;

/// <summary>
/// A tournament's match series: one row per match with the points it scored, the running score, and
/// the play control of the next match, as the server counts the matches left.
/// </summary>
public sealed class match_script : ApiComponent
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const int Rows = 10;
    public const string NotPlayed = "–";
    public Label total = null!;
    public string ret = "", ret2 = "";

    public Picture[] total_match = new Picture[Rows];
    public Button[] p = new Button[Rows];
    public Label[] s = new Label[Rows];

    public override void Start()
    {
        // The rows are found by the names Build gave them: "m3" holds "p3" and "s3", and all three
        // land at index 2. The numbers in names start at 1 and the array indexes at 0, hence k - 1
        // throughout.
        for (var k = 1; k <= Rows; k++)
        {
            total_match[k - 1] = (Picture)Screen.Root.Find("rows/m" + k)!;
            p[k - 1] = total_match[k - 1].Get<Button>("p" + k);
            s[k - 1] = total_match[k - 1].Get<Label>("s" + k);
        }
        tournament_details.match_no = 0;
        pop.Hide();
        loading.Hide();
        // A tournament with more than ten matches still shows ten rows, and one with four leaves
        // rows 5 to 10 inactive.
        var shown = Math.Min(Rows, tournament_details.total_avl_match);
        for (var k = 1; k <= Rows; k++)
        {
            total_match[k - 1].Active = k <= shown;
            // No match can be started until Standing has the count of matches left, because that
            // count also goes into the request the colour screen sends.
            p[k - 1].Hide();
            s[k - 1].Text = NotPlayed;
        }
        total.Text = "";
        StartSequence(Standing(), "match_script.standing");
    }

    /// <summary>The player's own list answers only to the player signed in: the credentials go with it.</summary>
    private (string, string)[] Who => [("user_id", player_data.player_id), ("tournament_id", tournament_details.p_id), .. Wallet.WalletRequests.Credentials(Store)];

    private IEnumerator Standing()
    {
        loading.Show();
        var request = Post(Base + "application/t_player_d.php", Who);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPop(TournamentMessages.Failed); yield break; }
        var r = split.Record();
        var running = r[0];
        total.Text = "Tournament Score: " + running;
        tournament_details.score = tournament_details.Int(running);
        tournament_details.match = tournament_details.Int(r.Length > 1 ? r[1] : "");
        // The count left runs down from ten: 10 left gives match 1, 3 left gives match 8. With 0
        // left the result is 11, which the range check below rejects, so the play buttons stay
        // hidden as Start set them.
        var next = 11 - tournament_details.match;
        if (next is >= 1 and <= Rows)
            for (var k = 1; k <= Rows; k++) p[k - 1].Active = k == next;
        yield return Wait.For(StartSequence(Points(), "match_script.points"));
    }

    /// <summary>
    /// Runs at the end of Standing and again from complete. It touches neither the total nor the
    /// play buttons, and a row the answer does not mention keeps the text it had.
    /// </summary>
    private IEnumerator Points()
    {
        loading.Show();
        var request = Post(Base + "application/player_match_d.php", Who);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret2 = answer.Body;
        var split = ApiAnswer.Star(ret2);
        if (Unreachable(answer, split)) yield break;
        // The failure mark here is "x", where Standing checks for "0"; an outcome of "0" goes on
        // to the loop.
        if (split.Outcome == "x") { ShowPop(TournamentMessages.Failed); yield break; }
        // Record 0 is passed over, and the match records follow it as points, then match number. A
        // record of "25" and "3" writes 25 into row 3; if a match comes twice, the later record
        // wins.
        for (var e = 1; e < split.Count; e++)
        {
            var r = split.Record(e);
            if (r.Length < 2) continue;
            var no = tournament_details.Int(r[1]);
            // The number must be in range and also read back as the very same text, so a field
            // that merely converts to a row number is not credited to that row.
            if (no is >= 1 and <= Rows && r[1] == tournament_details.Text(no)) s[no - 1].Text = r[0];
        }
    }

    /// <summary>Starts match <paramref name="k"/> (1 to 10): the colour screen comes first.</summary>
    public void play_now(int k)
    {
        tournament_details.match_no = k;
        player_status.game_play_type = GameType.tournament;
        SwitchTo(ScreenNames.tournament_color);
    }

    /// <summary>
    /// One method per row, each without parameters so that it fits the Action a button takes. Build
    /// pairs them with the rows by position in its plays array and names them in each button's
    /// operation, so the three have to stay in step.
    /// </summary>
    public void play_now1() => play_now(1);
    public void play_now2() => play_now(2);
    public void play_now3() => play_now(3);
    public void play_now4() => play_now(4);
    public void play_now5() => play_now(5);
    public void play_now6() => play_now(6);
    public void play_now7() => play_now(7);
    public void play_now8() => play_now(8);
    public void play_now9() => play_now(9);
    public void play_now10() => play_now(10);

    /// <summary>Reloads the points of each match.</summary>
    public void complete() => StartSequence(Points(), "match_script.complete");

    /// <summary>The standings of this tournament while it runs.</summary>
    public void score_board() => SwitchTo(ScreenNames.score_page);

    public void back()
    {
        pop.Hide();
        SwitchTo(ScreenNames.tournament);
    }

    /// <summary>
    /// Closing a message leaves the screen as well, so a failed load does not keep the player on a
    /// list without scores.
    /// </summary>
    public override void cross_pop() => back();

    [Screen(ScreenNames.tournament_match)]
    public static void Build(Screen s)
    {
        var tournament_details = s.App.Get<Tournament.tournament_details>();
        Kit.Background(s);
        var c = s.Attach(new match_script());
        Kit.Header(s, "Tournament matches", c.back);
        var head = Kit.Card(s.Root, "total_card", Kit.W / 2, 270, 980, 130, Theme.Primary);
        head.Add(new Picture("total_icon", Pictures.Trophy, 80, 65, 90, 90));
        head.Add(new Label("total", "", 530, 65, 760, 70) { FontSize = Theme.HeadingSize - 6, Bold = true, Color = Theme.PrimaryText });

        Action[] plays = [c.play_now1, c.play_now2, c.play_now3, c.play_now4, c.play_now5, c.play_now6, c.play_now7, c.play_now8, c.play_now9, c.play_now10];
        var rows = s.Add(new Node("rows", Kit.W / 2, 1030, 980, 1340));
        for (var k = 1; k <= Rows; k++)
        {
            // Rows stand 134 apart and are 118 high, leaving 16 between them. Row 10 is centred at
            // 60 + 9 * 134 = 1266, which just fits the 1340 high parent; a larger Rows would run
            // past it.
            var row = Kit.Card(rows, "m" + k, 490, 60 + (k - 1) * 134, 980, 118);
            row.Add(new Picture("m" + k + "_badge", Pictures.Circle, 70, 59, 84, 84) { Tint = Theme.Sky });
            row.Add(new Label("m" + k + "_no", tournament_details.Text(k), 70, 59, 84, 60) { FontSize = Theme.BodySize, Bold = true });
            row.Add(new Label("m" + k + "_title", "Match " + tournament_details.Text(k), 300, 59, 300, 60) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Align = Align.Left });
            row.Add(new Label("s" + k, NotPlayed, 610, 59, 220, 60) { FontSize = Theme.BodySize, Bold = true, Color = Theme.Sky, Align = Align.Right });
            Kit.Primary(row, "p" + k, "Play", 845, 59, plays[k - 1], 190, 80).Operation = "match_script.play_now" + k;
        }

        Kit.Secondary(s.Root, "complete", "Refresh", 290, 1800, c.complete, 460, 130).Operation = "match_script.complete";
        Kit.Secondary(s.Root, "score_board", "Score board", 790, 1800, c.score_board, 460, 130).Operation = "match_script.score_board";
        var pop = Kit.Popup(s, closeName: "cross_pop");
        pop.Close.OnTap = c.cross_pop;
        pop.Close.Operation = "match_script.cross_pop";
        Kit.Spinner(s);
    }
}
