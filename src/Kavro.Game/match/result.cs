/*
 * Turns the finished match held in the app-wide MatchRecord into a result screen and hands coin
 * results to IResultUploads. Build lays out the nodes and wires the buttons; Start then folds the
 * game type, works out the prize, fills the rows and begins the upload. The rows come before the
 * win caption and the banner, since both read the first row's name. Uploads run against this
 * object: they read its public fields, call Done at the end, and leave in i the step that
 * cross_pop repeats. The folded game type stays in the shared record until play_again puts the
 * played one back.
 */
using Kavro.Protocol;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Match;

/// <summary>
/// The result of a match: who won and the final ranking, then (for coin and tournament matches) the
/// uploads. Matches of the entry page's offline buttons need no account and upload nothing.
/// </summary>
public sealed class result : Component
{
    private Match.MatchEntry MatchEntry => App.Get<Match.MatchEntry>();
    private player_data player_data => App.Get<player_data>();
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const string ScreenName = ScreenNames.result;
    /// <summary>An expert computer player sat at the table (match entry sets it): the record's kind "S".</summary>
    private bool special_computer => App.Get<MatchEntry>().SpecialComputer;

    public const string LostByLeaving = "You left the match, so it counts as lost.";

    /// <summary>
    /// Apart from again, this class assigns none of these node fields; names such as p1, i1 and
    /// win_score equal the node names given in Build, so rename both together.
    /// </summary>
    public Label p1 = null!, p2 = null!, p3 = null!, p4 = null!, s1 = null!, s2 = null!, s3 = null!, s4 = null!;
    public Picture i1 = null!, i2 = null!, i3 = null!, i4 = null!;
    public Node win = null!, resultimg = null!, loose = null!, win_score = null!, loading = null!, pop = null!;
    public Label name_s = null!, pop_text = null!, win_text = null!, lost_text = null!;
    public Effect celebrate = null!;

    /// <summary>
    /// winx is 1 for a win and 0 for a loss, and temp_pc is 1 only for a "vspc" match. prize holds
    /// the winnings after a win but the entry fee after a loss, so it must be read together with
    /// winx. i is the step to repeat after a failure.
    /// </summary>
    public int prize, b_prize, temp, winx, i, temp_pc;
    public string btype = "", url = "";
    /// <summary>The won match's credit has been applied on this screen (a repeated update sends it again, never adds it again).</summary>
    public bool credited;
    /// <summary>The game type the match was played as, before this screen folded it into "vsmp".</summary>
    public string played_type = "";
    /// <summary>Every upload of this result has gone through.</summary>
    public bool uploaded;

    private Picture[] Rows => [i1, i2, i3, i4];

    public bool Offline => parent_pot.opened_from == ScreenNames.game_play;
    /// <summary>Whether the app holds a signed-in account (the entry page's offline matches need none).</summary>
    public bool SignedIn => App.Get<Platform.ISettingsStore>().GetString("login") == "yes" && player_data.player_id != "";
    /// <summary>
    /// Looked up afresh at each use, and null for an offline match, without a signed-in account or
    /// when no upload service is registered; callers test for null and then just hide the spinner.
    /// </summary>
    private IResultUploads? Uploads => Offline || !SignedIn ? null : App.TryGet<IResultUploads>();

    /// <summary>
    /// Order matters here: the played type is saved before it is folded, and the rows are filled
    /// before anything reads p1.
    /// </summary>
    public override void Start()
    {
        win_score.Hide();
        i = temp_pc = winx = 0;
        credited = uploaded = false;
        btype = special_computer ? "S" : "N";
        var type = player_status.game_play_type;
        played_type = type;
        // When the player left (win_safe is 1) the finisher is not consulted: P1id is recorded as
        // the winner's id.
        MatchEntry.Wid = parent_pot.win_safe == 1 ? MatchEntry.P1id : MatchEntry.IdOf(parent_pot.finisher, player_data.player_id);
        if (type == "tournament") url = "application/update_score.php";
        else
        {
            // Private and free matches are treated as "vsmp" from here on, so they share the coin
            // upload path; btype and temp_pc keep the difference. This writes to the shared seats,
            // not to a copy.
            if (type == "pvt") { btype = "private"; player_status.game_play_type = "vsmp"; }
            if (type == "vspc") { temp_pc = 1; player_status.game_play_type = "vsmp"; }
            // Any count other than 2 takes the four-player address, a three-seat match included.
            url = player_status.num_of_player == 2 ? "application/two_players_insert1.php" : "application/four_players_insert1.php";
        }
        // Read after the folding above, so it is true for private and free matches as well as for
        // coin matches.
        var coinGame = player_status.game_play_type == GameType.vsmp;
        pop.Hide();
        loading.Hide();
        loose.Hide();
        if (parent_pot.player_win == 0)
        {
            if (coinGame && Uploads != null) loading.Show();
            // On a loss prize carries the stake that was lost; a free match has no stake, so only
            // its bonus is set, to 0.
            if (temp_pc == 1) b_prize = 0; else prize = player_status.coin;
            win.Hide();
            resultimg.Show();
        }
        else
        {
            if (coinGame && Uploads != null) loading.Show();
            if (temp_pc == 1) { b_prize = player_data.free_bonus; prize = 0; }
            else { prize = parent_pot.total_coin * 9 / 10; b_prize = 0; }
            winx = 1;
            win.Show();
            resultimg.Hide();
        }
        if (parent_pot.win_safe == 1)
        {
            // The "loose" card covers the same area as the ranking rows, so they are hidden before
            // it is shown.
            foreach (var row in Rows) row.Hide();
            ((Label)loose.Find("loose_text")!).Text = parent_pot.lost_why;
            // The record outlives this screen, so the reason is put back to the default once
            // shown; otherwise a later match would repeat this one's reason.
            parent_pot.lost_why = LostByLeaving;
            loose.Show();
            if (coinGame) uploading();
        }
        else
        {
            FillRows();
            // Worked out whoever won, because the caption names the first row's player, not
            // necessarily the person at the device. A zero amount shows no caption.
            temp = temp_pc == 1 ? player_data.free_bonus : parent_pot.total_coin * 9 / 10;
            if (coinGame && !Offline && temp > 0)
            {
                name_s.Text = p1.Text + " WIN " + temp + " COIN";
                win_score.Show();
            }
            if (coinGame) uploading();
        }
        if (player_status.game_play_type == GameType.tournament) chk2();
        // With no coin upload to wait for, the result counts as finished at once; otherwise the
        // flag waits for Done.
        if (!coinGame || Uploads == null) uploaded = true;
        Banner();
        again.SetActive(CanPlayAgain);
    }

    public Button again = null!;

    /// <summary>The chain of uploads has finished.</summary>
    public void Done() => uploaded = true;

    /// <summary>
    /// Two-seat matches are read from t1 and t2, larger ones from the rank arrays. All rows are
    /// hidden first, so unused ones stay hidden.
    /// </summary>
    private void FillRows()
    {
        Label[] names = [p1, p2, p3, p4], scores = [s1, s2, s3, s4];
        var rows = Rows;
        var marks = seat_marks.MarksOn(App);
        foreach (var row in rows) row.Hide();
        if (player_status.num_of_player == 2)
        {
            Fill(rows[0], names[0], scores[0], parent_pot.t1, parent_pot.rt1, parent_pot.seat_t1, marks);
            Fill(rows[1], names[1], scores[1], parent_pot.t2, parent_pot.rt2, parent_pot.seat_t2, marks);
            return;
        }
        var shown = player_status.num_of_player == 3 ? 3 : 4;
        // The rank arrays run from last to first: row 1 reads index 3, row 2 index 2. With three
        // seats, rows 1 to 3 read indexes 3, 2 and 1, and index 0 is not used.
        for (var k = 1; k <= shown; k++)
            Fill(rows[k - 1], names[k - 1], scores[k - 1], parent_pot.rank[4 - k], parent_pot.score[4 - k], parent_pot.rank_seat[4 - k], marks);
    }

    private void Fill(Picture row, Label name, Label score, string who, int points, int seat, bool marks)
    {
        row.Show();
        name.Text = who;
        score.Text = points.ToString();
        // A seat outside 1 to 4 is never looked up: the row then shows only name and points, with
        // no robot badge or kind, and its token picture is left as built.
        var computer = seat is >= 1 and <= 4 && parent_pot.IsComputer(seat);
        var kind = seat is >= 1 and <= 4 ? parent_pot.KindText(seat) : null;
        row.Find("robot")!.Active = computer;
        var tag = (Label)row.Find("kind")!;
        tag.Text = kind ?? "";
        tag.Active = kind != null;
        if (seat is >= 1 and <= 4) seat_marks.SeatToken((Picture)row.Find("seat")!, seat_marks.ColourShown(App, seat), marks);
    }

    private void Banner()
    {
        var top = p1.Text;
        // In a "vsplayer" match the winner's name is celebrated whatever player_win says, so this
        // overrides the win or loss panel Start chose.
        if (player_status.game_play_type == GameType.vsplayer && parent_pot.win_safe == 0)
        {
            win.Show();
            resultimg.Hide();
            win_text.Text = top + " wins!";
        }
        else win_text.Text = "You won!";
        lost_text.Text = parent_pot.win_safe == 1 ? "You lost" : top + " wins";
        if (win.Active) celebrate.Play();
    }

    // ---- uploads (coin and tournament matches) ----

    public void uploading()
    {
        i = 0;
        if (Uploads is { } u) { loading.Show(); u.uploading(this); }
        else loading.Hide();
    }

    public void Update_c()
    {
        // Unlike uploading and chk2, this does not show the spinner itself; cross_pop shows it
        // before calling here.
        if (Uploads is { } u) u.Update_c(this);
        else { loading.Hide(); pop.Hide(); }
    }

    public void update_coin() => Update_c();

    public void chk2()
    {
        i = 0;
        if (player_status.game_play_type == GameType.tournament) Tournament.tournament_score.FromResult(this);
        else if (Uploads is { } u) { loading.Show(); u.chk2(this); }
        else loading.Hide();
    }

    /// <summary>Closes the message and repeats the step that failed.</summary>
    public void cross_pop()
    {
        pop.Hide();
        loading.Show();
        // i selects the step: 2 repeats the whole upload, 1 the coin update, 3 the score.
        // uploading and chk2 set it to 0 as they start, and 0 repeats nothing, so the spinner is
        // taken down again.
        switch (i)
        {
            case 2: uploading(); break;
            case 1: Update_c(); break;
            case 3: chk2(); break;
            default: loading.Hide(); break;
        }
    }

    /// <summary>Leaves the result: the entry page after an offline match, else the lobby or the tournament.</summary>
    public void back()
    {
        // Offline is tested first because an offline match may also carry the folded "vsmp" type,
        // which would otherwise lead to the lobby.
        if (Offline || player_status.game_play_type == GameType.vsplayer) SwitchTo(ScreenNames.first_page);
        else if (player_status.game_play_type == GameType.tournament) SwitchTo(App.HasScreen("tournament") ? "tournament" : "first_page");
        else SwitchTo(App.HasScreen("prize_open") ? "prize_open" : "first_page");
    }

    /// <summary>Offline matches, and coin matches from the lobby (the fee is asked again), can be played again.</summary>
    public bool CanPlayAgain => Offline || MatchEntry.EnteredFrom == ScreenNames.prize_color && played_type == GameType.vsmp;

    /// <summary>Another match of the same kind: the same seats offline, the same coin game's colour and fee screen from the lobby.</summary>
    public void play_again()
    {
        if (!CanPlayAgain) return;
        // Undoes the folding done in Start. CanPlayAgain also tests played_type, since by now a
        // private or free match would pass for a coin match.
        player_status.game_play_type = played_type;
        if (Offline)
        {
            SwitchTo(parent_pot.opened_from);
            return;
        }
        // Clears the last match's seat kinds, so an expert's "sbot" seat does not carry over into
        // the next line-up.
        player_status.type = [SeatKind.bot, SeatKind.bot, SeatKind.bot, SeatKind.bot];
        SwitchTo(ScreenNames.prize_color);
    }

    [Screen(ScreenName)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        Kit.Header(s, "Result");
        s.Add(new Effect("celebrate", Pictures.Confetti, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Order = 800 });

        var won = s.Add(new Node("win", Kit.W / 2, 420, 900, 360));
        won.Add(new Picture("win_trophy", Pictures.Trophy, 450, 130, 240, 240) { Tint = Theme.Primary });
        won.Add(new Picture("win_banner", Pictures.Banner, 450, 300, 760, 140) { Tint = Theme.Primary });
        won.Add(new Label("win_text", "You won!", 450, 296, 700, 100) { FontSize = Theme.TitleSize, Bold = true, Color = Theme.PrimaryText });
        // Takes exactly the same place as "win", so only one of the two may be visible at a time.
        var lost = s.Add(new Node("resultimg", Kit.W / 2, 420, 900, 360));
        lost.Add(new Picture("lost_pic", Pictures.Lost, 450, 130, 240, 240) { Tint = Theme.TextMuted });
        lost.Add(new Label("lost_text", "You lost", 450, 296, 800, 100) { FontSize = Theme.TitleSize, Bold = true, Color = Theme.Text, Shadow = true });

        // Between the ribbon (down to 610) and the first row (from 715), touching neither.
        var ws = s.Add(new Picture("win_score", Pictures.Panel, Kit.W / 2, 662, 820, 80) { Tint = Theme.Accent, Corner = 40 });
        ws.Add(new Picture("win_coin", Pictures.Coin, 70, 40, 60, 60));
        ws.Add(new Label("name_s", "", 440, 40, 680, 76) { FontSize = Theme.BodySize, Bold = true });

        var loose = Kit.Card(s.Root, "loose", Kit.W / 2, 1000, 900, 420);
        loose.Add(new Picture("loose_icon", Pictures.IconExit, 450, 110, 120, 120) { Tint = Theme.Danger });
        loose.Add(new Label("loose_text", LostByLeaving, 450, 270, 800, 160) { FontSize = Theme.BodySize, Color = Theme.CardText, Wrap = true });

        for (var k = 1; k <= 4; k++)
        {
            // Rows are 150 tall and 170 apart, which leaves a gap of 20: the centres are 790, 960,
            // 1130 and 1300. Fill finds "seat", "robot" and "kind" by these names and does not
            // check for a missing node.
            var row = Kit.Card(s.Root, "i" + k, Kit.W / 2, 790 + (k - 1) * 170, 900, 150);
            row.Add(new Label("place", k.ToString(), 70, 75, 80, 80) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.CardMuted });
            row.Add(new Picture("seat", Pictures.Token, 150, 75, 56, 74));
            if (k == 1) row.Add(new Picture("crown", Pictures.Crown, 150, 22, 60, 40) { Tint = Theme.Primary });
            row.Add(new Label("p" + k, "", 400, 58, 380, 60) { FontSize = Theme.BodySize + 4, Bold = true, Color = Theme.CardText, Align = Align.Left });
            row.Add(new Picture("robot", Pictures.Robot, 234, 108, 40, 40) { Tint = Theme.CardMuted });
            // The word starts clear of the robot badge before it.
            row.Add(new Label("kind", "", 440, 108, 320, 40) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Align = Align.Left });
            row.Add(new Label("s" + k, "", 780, 75, 180, 80) { FontSize = Theme.HeadingSize, Bold = true, Color = Theme.Primary, Align = Align.Right });
        }

        var r = s.Attach(new result());
        Kit.Primary(s.Root, "back", "Continue", Kit.W / 2, 1560, r.back).Operation = "result.back";
        var again = Kit.Secondary(s.Root, "play_again", "Play again", Kit.W / 2, 1740, r.play_again);
        again.Operation = "result.play_again";
        // The button needs r for its handler and r needs the button for Start's SetActive, so the
        // field can only be set here, after both exist.
        r.again = again;
        Online.Rooms.dice_verify.Build(s);
        var keeper = s.Attach(new Replays.match_keeper());
        Kit.Link(s.Root, "replay", "Replay this match", Kit.W / 2, 1868, keeper.open_replay, 600, 90).Operation = "match_keeper.open_replay";
        var pop = Kit.Popup(s);
        pop.Close.OnTap = r.cross_pop;
        pop.Close.Operation = "result.cross_pop";
        Kit.Spinner(s);
    }
}
