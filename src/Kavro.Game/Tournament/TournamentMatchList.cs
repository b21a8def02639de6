/*
 * Shows one tournament's matches and lets the player start the next one. Build lays out ten rows
 * whose node names Start looks up; Start then runs Standing, which on success runs Points, so the
 * running score and the play button come before the points of each match. The shared Tournaments
 * object says which tournament is open, and takes the score and match number that
 * TournamentScoreUpload later sends. A refused answer ends the chain with a pop-up, and closing it
 * leads back to the tournament menu.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Protocol;
using Kavro.Game.Turns;

namespace Kavro.Game.Tournament;

/// <summary>
/// A tournament's match series: one row per match with the points it scored, the running score, and
/// the play control of the next match, as the server counts the matches left.
/// </summary>
public sealed class TournamentMatchList : ApiComponent
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const int Rows = 10;
    public const string NotPlayed = "–";
    [NodeName("total")] public Label TotalScore = null!;

    public Picture[] MatchRows = new Picture[Rows];
    public Button[] PlayButtons = new Button[Rows];
    public Label[] ScoreLabels = new Label[Rows];

    public override void Start()
    {
        for (var k = 1; k <= Rows; k++)
        {
            // These lookups rely on the names Build gives: row "m3" under "rows" holds button "p3"
            // and label "s3". Rename them in both places; the arrays count from 0, the names from
            // 1.
            MatchRows[k - 1] = (Picture)Screen.Root.Find("rows/m" + k)!;
            PlayButtons[k - 1] = MatchRows[k - 1].Get<Button>("p" + k);
            ScoreLabels[k - 1] = MatchRows[k - 1].Get<Label>("s" + k);
        }
        Tournaments.MatchNo = 0;
        PopUp.Hide();
        Loading.Hide();
        var shown = Math.Min(Rows, Tournaments.TotalAvailableMatch);
        for (var k = 1; k <= Rows; k++)
        {
            MatchRows[k - 1].Active = k <= shown;
            // Play buttons stay hidden until Standing knows the next match, so a failed request
            // leaves none to press.
            PlayButtons[k - 1].Hide();
            ScoreLabels[k - 1].Text = NotPlayed;
        }
        TotalScore.Text = "";
        StartSequence(Standing(), "match_script.standing");
    }

    /// <summary>The player's own list answers only to the player signed in: the credentials go with it.</summary>
    private (string, string)[] Who => [("user_id", PlayerProfile.PlayerId), ("tournament_id", Tournaments.TournamentId), .. Wallet.WalletRequests.Credentials(Store)];

    private IEnumerator Standing()
    {
        Loading.Show();
        var request = Post(Base + ApiPaths.Of(ApiEndpoints.TournamentEntry), Who);
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPopUp(TournamentMessages.Failed); yield break; }
        var r = split.Record();
        var running = r[0];
        TotalScore.Text = "Tournament Score: " + running;
        // The label shows the server's text, while the score upload adds a match's points to this
        // parsed number: 120 here and 35 scored sends 155.
        Tournaments.Score = Tournaments.ParseInt(running);
        Tournaments.Match = Tournaments.ParseInt(r.Length > 1 ? r[1] : "");
        // The server's count of matches left runs down from ten: 10 left gives match 1, 1 left
        // gives match 10. None left, or a missing or unreadable field, reads as 0 and gives 11, so
        // no button is shown.
        var next = 11 - Tournaments.Match;
        if (next is >= 1 and <= Rows)
            for (var k = 1; k <= Rows; k++) PlayButtons[k - 1].Active = k == next;
        yield return Wait.For(StartSequence(Points(), "match_script.points"));
    }

    /// <summary>
    /// Runs after Standing and again from Complete, which therefore refreshes neither the total nor
    /// the play button. A match without a record keeps the text it had.
    /// </summary>
    private IEnumerator Points()
    {
        Loading.Show();
        var request = Post(Base + ApiPaths.Of(ApiEndpoints.TournamentMatches), Who);
        yield return Wait.For(request);
        var (answer, split) = ServerAnswer.Read(request);
        if (Unreachable(answer, split)) yield break;
        // Refusal is "x" in this answer, but "0" in the one Standing reads.
        if (split.Outcome == "x") { ShowPopUp(TournamentMessages.Failed); yield break; }
        for (var e = 1; e < split.Count; e++)
        {
            var r = split.Record(e);
            if (r.Length < 2) continue;
            var no = Tournaments.ParseInt(r[1]);
            // Text that is no number parses to 0 and fails the range; the comparison also drops
            // spellings such as "03". If two records name the same match, the later one wins.
            if (no is >= 1 and <= Rows && r[1] == Tournaments.Text(no)) ScoreLabels[no - 1].Text = r[0];
        }
    }

    /// <summary>Starts match <paramref name="k"/> (1 to 10): the colour screen comes first.</summary>
    public void PlayNow(int k)
    {
        // The score upload sends this number as match_no; Start sets it back to 0 when the list
        // opens again.
        Tournaments.MatchNo = k;
        Seats.GamePlayType = GameType.Tournament;
        Seats.Variant = Protocol.Rules.MatchVariant.Full;   // a tournament's matches are all the full game
        SwitchTo(ScreenNames.TournamentColourChoice);
    }


    /// <summary>Reloads the points of each match.</summary>
    public void Complete() => StartSequence(Points(), "match_script.complete");

    /// <summary>The standings of this tournament while it runs.</summary>
    public void ScoreBoard() => SwitchTo(ScreenNames.TournamentScoreBoard);

    public void Back()
    {
        PopUp.Hide();
        SwitchTo(ScreenNames.TournamentMenu);
    }

    public override void CrossPopUp() => Back();

    [Screen(ScreenNames.TournamentMatches)]
    public static void Build(Screen s)
    {
        var tournaments = s.App.Get<Tournament.Tournaments>();
        Kit.Background(s);
        var c = s.Attach(new TournamentMatchList());
        Kit.Header(s, "Tournament matches", c.Back);
        var head = Kit.Card(s.Root, "total_card", Kit.W / 2, 270, 980, 130, Theme.Primary);
        head.Add(new Picture("total_icon", Pictures.Trophy, 80, 65, 90, 90));
        head.Add(new Label("total", "", 530, 65, 760, 70) { FontSize = Theme.HeadingSize - 6, Bold = true, Color = Theme.PrimaryText });

        var rows = s.Add(new Node("rows", Kit.W / 2, 1030, 980, 1340));
        for (var k = 1; k <= Rows; k++)
        {
            var row = Kit.Card(rows, "m" + k, 490, 60 + (k - 1) * 134, 980, 118);
            row.Add(new Picture("m" + k + "_badge", Pictures.Circle, 70, 59, 84, 84) { Tint = Theme.Sky });
            row.Add(new Label("m" + k + "_no", Tournaments.Text(k), 70, 59, 84, 60) { FontSize = Theme.BodySize, Bold = true });
            row.Add(new Label("m" + k + "_title", "Match " + Tournaments.Text(k), 300, 59, 300, 60) { FontSize = Theme.BodySize, Bold = true, Color = Theme.CardText, Align = Align.Left });
            row.Add(new Label("s" + k, NotPlayed, 610, 59, 220, 60) { FontSize = Theme.BodySize, Bold = true, Color = Theme.Sky, Align = Align.Right });
            // Each lambda needs its own copy: a for loop has a single k, which ends at 11, so
            // without it every button would call PlayNow(11).
            var match = k;
            Kit.Primary(row, "p" + k, "Play", 845, 59, () => c.PlayNow(match), 190, 80).Operation = "match_script.play_now" + k;
        }

        Kit.Secondary(s.Root, "complete", "Refresh", 290, 1800, c.Complete, 460, 130).Operation = "match_script.complete";
        Kit.Secondary(s.Root, "score_board", "Score board", 790, 1800, c.ScoreBoard, 460, 130).Operation = "match_script.score_board";
        var popUp = Kit.Popup(s, closeName: "cross_pop");
        popUp.Close.OnTap = c.CrossPopUp;
        popUp.Close.Operation = "match_script.cross_pop";
        Kit.Spinner(s);
    }
}
