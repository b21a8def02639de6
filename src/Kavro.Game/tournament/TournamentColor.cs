/*
 * Prepares a tournament match and hands it over to the board. Start writes the seat record
 * player_status, with computer players in seats 1 to 3 and the player in seat 4. A tap on play
 * fills the versus panel and passes through the room gate if there is one; Searching then reports
 * the match to the server. After a good answer the match goes to the computer_room service, with
 * ShowVersus and ComputerMatchRefused as the ways back into this screen, or the game screen opens
 * after a fixed wait. Play stays locked from the tap until a message is closed or the screen
 * starts again.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;
using Kavro.Game.Turns.Ai;
using Kavro.Protocol;

namespace Kavro.Game.Tournament;

/// <summary>
/// A tournament match before the board: the player picks the colour the board is drawn in, the
/// server is told the match starts, the versus panel shows the computer opponents, and the board opens.
/// A tournament is played against computer players only, and the screen says so from the start.
/// With a room service at hand the service plays the match, and its points are the match's score.
/// </summary>
public sealed class tournament_color : ApiComponent, Online.Matchmaking.IComputerMatchEntry
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    private Match.MatchEntry MatchEntry => App.Get<Match.MatchEntry>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    /// <summary>
    /// How long the versus panel stays up before the board opens when no service plays the match;
    /// the service path does not use it.
    /// </summary>
    public const double VersusSeconds = 4.15;
    public Node s_red = null!, s_green = null!, s_yellow = null!, s_blue = null!;
    public Node vs = null!, player_2 = null!, player_4 = null!;
    public Label vs_text = null!, match_title = null!;
    public Button btn_play = null!;
    public string[] name_list1 = new string[3];
    public string url2 = "", ret2 = "";

    public override void Start()
    {
        url2 = Base + "application/update_match.php";
        btn_play.Interactable = true;
        vs.Hide();
        pop.Hide();
        loading.Hide();
        // Only 2 and 4 seats have a versus layout, so any other count, such as 0 from a record not
        // yet set, becomes 2. The result is written back because vs_details_set reads it from the
        // record.
        var seats = player_status.num_of_player is 2 or 4 ? player_status.num_of_player : 2;
        player_status.num_of_player = seats;
        // Each draw is kept as an index because it is used twice, once for the name and once for
        // the id, which keeps the two paired for a seat.
        int i = App.Random.Next(name_list.Count), j = App.Random.Next(name_list.Count), l = App.Random.Next(name_list.Count);
        name_list1 = [name_list.Name(i), name_list.Name(j), name_list.Name(l)];
        // The computer seats' ids, as the service and the records name them.
        (MatchEntry.P1id, MatchEntry.P2id, MatchEntry.P3id) = (name_list.Id(i), name_list.Id(j), name_list.Id(l));
        player_status.by_service = false;
        player_2.Active = seats == 2;
        player_4.Active = seats == 4;
        // Blue is the starting colour. Going through the same method as a tap sets board_status
        // and the markers together, so play has a valid colour even if the player picks none.
        blue();
        // With two seats the only computer seat in play is 2. With four, Next(1, 4) gives 1, 2 or
        // 3, since the upper bound is exclusive, so the player's seat 4 cannot be drawn.
        player_status.position_of_sbot = seats == 2 ? 2 : App.Random.Next(1, 4);
        vs_text.Text = seats == 2 ? "Your opponent is a computer player" : "Your opponents are computer players";
        // Index 3 is seat 4, the player. The arrays are filled for four seats even in a two-seat
        // match, where the versus panel reads only seats 2 and 4.
        player_status.type = [SeatKind.bot, SeatKind.bot, SeatKind.bot, SeatKind.human];
        // The player's own name, as the free game shows it: the versus panel, the board and the result agree.
        player_status.name1 = [name_list1[0], name_list1[1], name_list1[2], player_data.player_name.Length > 0 ? player_data.player_name : "YOU"];
        player_status.position_of_player = [2, 4, 0, 0];
        player_status.coin = 0;
        player_status.game_play_type = GameType.tournament;
        match_title.Text = "Match " + tournament_details.Text(tournament_details.match_no) + " · " + (seats == 2 ? "2 Players" : "4 Players");
    }

    /// <summary>
    /// The one place where a colour is chosen: it stores the number the avatar tints are worked out
    /// from and leaves a single marker active. The numbers are 1 red, 2 green, 3 yellow and 4 blue.
    /// </summary>
    private void Pick(int colour)
    {
        player_status.board_status = colour;
        s_red.Active = colour == 1;
        s_green.Active = colour == 2;
        s_yellow.Active = colour == 3;
        s_blue.Active = colour == 4;
    }

    public void red() => Pick(1);
    public void green() => Pick(2);
    public void yellow() => Pick(3);
    public void blue() => Pick(4);

    public void play()
    {
        // The button's own flag guards against a second tap, which would report the same match to
        // the server twice. pop_cross sets it again, so each refusal shown as a message can be
        // retried once that message is closed.
        if (!btn_play.Interactable) return;
        btn_play.Interactable = false;
        vs_details_set();
        // The service plays the match the tournament scores: it signs the player in before the match is counted.
        if (TryFind<Online.Rooms.RoomGate>() is { } gate)
        {
            loading.Show();
            // Searching is passed on as the continuation, so the server is not told of the match
            // until the gate calls it. If the gate gives a reason instead, the spinner goes and
            // the reason is shown, with nothing reported.
            gate.Ready(() => StartSequence(Searching(), "tournament_color.searching"), why =>
            {
                loading.Hide();
                ShowPop(why);
            });
        }
        else StartSequence(Searching(), "tournament_color.searching");
    }

    public string EntryKey => "";

    public void ShowVersus(string text)
    {
        loading.Hide();
        // The panel is filled again here, so it shows the names and kinds the seat record holds
        // now, not those from the moment play was tapped.
        vs_details_set();
        vs.Show();
    }

    /// <summary>The service did not start the match: the player is told why, and play asks again.</summary>
    public void ComputerMatchRefused(string why)
    {
        vs.Hide();
        loading.Hide();
        ShowPop(why);
    }

    // A tournament match holds no fee of its own: nothing is asked back.
    public void FeeReturned(Protocol.Rooms.FeeReturn answer) { }
    public void FeeNotReturned(string why) => ShowPop(why);

    /// <summary>The versus panel: every opponent with the computer badge, the player in the blue seat.</summary>
    private void vs_details_set()
    {
        // Maps places on the panel to seat numbers. With four players vs_seat0, vs_seat1 and
        // vs_seat2 are seats 1, 2 and 3; with two, vs_seat0 is seat 2, whose name is name1[1].
        var seats = player_status.num_of_player == 4 ? new[] { 1, 2, 3 } : [2];
        var layout = player_status.num_of_player == 4 ? player_4 : player_2;
        for (var k = 0; k < seats.Length; k++)
        {
            var seat = seats[k];
            layout.Get<Label>("vs_seat" + k + "/vs_name").Text = player_status.name1[seat - 1];
            layout.Get<Label>("vs_seat" + k + "/vs_kind").Text = App.Get<MatchRecord>().KindText(seat) ?? "";
            layout.Get<Picture>("vs_seat" + k + "/vs_avatar").Tint = pot_color.Tint(pot_color.ColourOf(seat, player_status.board_status));
        }
        // Seat 4 is the player, and its tint is worked out from the picked colour like those of
        // the opponents, replacing the one Seat gave it.
        layout.Get<Picture>("vs_you/vs_avatar").Tint = pot_color.Tint(pot_color.ColourOf(4, player_status.board_status));
        layout.Get<Label>("vs_you/vs_name").Text = player_status.name1[3];
    }

    private IEnumerator Searching()
    {
        loading.Show();
        // The count sent is the matches left once this one is taken: with 10 left and match 1
        // chosen, "9" goes with match number "1". The stored count is not changed here; the match
        // list loads it afresh when it starts.
        var request = Post(url2, ("user_id", player_data.player_id), ("tournament_id", tournament_details.p_id),
            ("match", tournament_details.Text(tournament_details.match - 1)), ("match_no", tournament_details.Text(tournament_details.match_no)),
            ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret2 = answer.Body;
        var split = ApiAnswer.Colon(ret2);
        if (Unreachable(answer, split)) yield break;
        // The board or the service is reached only past this point, so a match the server turned
        // down is not played.
        if (split.Outcome == "0") { ShowPop(TournamentMessages.Failed); yield break; }
        MatchEntry.SpecialComputer = false;
        if (TryFind<Online.Matchmaking.computer_room>() is { Available: true } service)
        {
            // Both values are set before Begin so that they are in place by the time the service
            // starts its work.
            MatchEntry.EnteredAs = GameType.tournament;
            MatchEntry.EnteredFrom = Screen.Name;
            service.Begin(vs_text.Text);
            // The spinner is still up when the sequence ends here. ShowVersus takes it down and
            // shows the panel, or ComputerMatchRefused takes it down and shows the reason.
            yield break;
        }
        loading.Hide();
        vs.Show();
        yield return Wait.Seconds(VersusSeconds);
        SwitchTo(ScreenNames.new_game_play);
    }

    /// <summary>Closes the message; the play button is usable again.</summary>
    public void pop_cross()
    {
        pop.Hide();
        btn_play.Interactable = true;
    }

    /// <summary>
    /// Closing a message keeps the player on this screen with play unlocked, so the match can be
    /// tried again without picking the colour anew.
    /// </summary>
    public override void cross_pop() => pop_cross();

    public void back() => SwitchTo(ScreenNames.tournament_match);

    [Screen(ScreenNames.tournament_color)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new tournament_color());
        Kit.Header(s, "Tournament match", c.back);
        Kit.Text(s.Root, "match_title", "", Kit.W / 2, 290, 980, 70, Theme.HeadingSize - 6, bold: true);
        var pick = Kit.Text(s.Root, "pick", "Pick your colour", Kit.W / 2, 390, 980, 60, Theme.BodySize, Theme.TextMuted);

        (string name, string marker, Rgba tint, Action tap)[] colours =
        [
            ("red", "s_red", Theme.Red, c.red), ("green", "s_green", Theme.Green, c.green),
            ("yellow", "s_yellow", Theme.Yellow, c.yellow), ("blue", "s_blue", Theme.Blue, c.blue),
        ];
        // The order of the entries does not set the colour number; each tap method passes its own
        // to Pick. Buttons are 210 wide and 247 apart, which leaves 37 between them.
        for (var k = 0; k < 4; k++)
        {
            var (name, marker, tint, tap) = colours[k];
            var x = 170 + k * 247;
            var b = s.Add(new Button(name, "", x, 600, 210, 260) { Tint = Rgba.White.WithAlpha(0.12f), Corner = 40, OnTap = tap, Operation = "tournament_color." + name });
            b.Add(new Picture(name + "_token", Pictures.Token, 105, 120, 110, 145) { Tint = tint });
            // This ring is the marker Pick switches on and off. The check is its child, so Pick
            // handles the ring alone.
            var ring = b.Add(new Picture(marker, Pictures.Panel, 105, 130, 210, 260) { Tint = Rgba.Clear, Corner = 40, Outline = 8, OutlineColor = Theme.Primary });
            ring.Add(new Picture(marker + "_check", Pictures.Check, 180, 20, 60, 60) { Tint = Theme.Primary });
        }

        var info = Kit.Card(s.Root, "info", Kit.W / 2, 1000, 960, 320);
        info.Add(new Picture("info_icon", Pictures.Robot, 110, 160, 130, 130) { Tint = Theme.Sky });
        Kit.Paragraph(info, "info_text", "Tournament matches are played against computer players. Every die is a fair roll, for you and for them. Your points in this match add to your tournament score.",
            550, 160, 720, 260, Theme.BodySize - 6, Theme.CardText);
        Kit.Primary(s.Root, "btn_play", "Play", Kit.W / 2, 1330, c.play).Operation = "tournament_color.play";

        // The versus panel: the opponents (always computer players) against the player.
        var vs = s.Add(new Picture("vs", Pictures.Panel, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Tint = Theme.SkyDeep, BlocksInput = true, Order = 800 });
        vs.Add(new Label("vs_text", "", Kit.W / 2, 330, 980, 80) { FontSize = Theme.HeadingSize, Bold = true });
        Versus(vs, "player_2", 1);
        Versus(vs, "player_4", 3);
        // With the token marks on, each versus avatar carries its seat's shape, as the other modes' panels do.
        (string Layout, string Seat, int No)[] seats =
            [("player_2", "vs_seat0", 2), ("player_2", "vs_you", 4), ("player_4", "vs_seat0", 1), ("player_4", "vs_seat1", 2), ("player_4", "vs_seat2", 3), ("player_4", "vs_you", 4)];
        // These seat numbers repeat the mapping in vs_details_set. Change one without the other
        // and an avatar would carry the shape of one seat and the name of another.
        s.Attach(new Match.colour_words(pick, [.. seats.Select(x => (vs.Get<Picture>(x.Layout + "/" + x.Seat + "/vs_avatar"), x.No))]));

        var pop = Kit.Popup(s, closeName: "cross_pop");
        pop.Close.OnTap = c.pop_cross;
        pop.Close.Operation = "tournament_color.pop_cross";
        Kit.Spinner(s);
        // play and Searching look these two up with TryFind, and each has a path for when its
        // component is not found.
        s.Attach(new Online.Matchmaking.computer_room());
        s.Attach(new Online.Rooms.RoomGate());
    }

    /// <summary>
    /// Builds one layout, and Start activates the one that fits the seat count. A single opponent
    /// stands in the middle; three stand at 200, 540 and 880, so seats 320 wide are 20 apart.
    /// </summary>
    private static void Versus(Node vs, string name, int opponents)
    {
        var layout = vs.Add(new Node(name, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H));
        for (var k = 0; k < opponents; k++)
        {
            var x = opponents == 1 ? Kit.W / 2 : 200 + k * 340;
            Seat(layout, "vs_seat" + k, x, 700, computer: true);
        }
        layout.Add(new Label("vs_word", "VS", Kit.W / 2, 1010, 300, 140) { FontSize = 110, Bold = true, Color = Theme.Primary, Shadow = true });
        Seat(layout, "vs_you", Kit.W / 2, 1330, computer: false);
    }

    /// <summary>
    /// The node names are the paths vs_details_set looks up. Name, tint and an opponent's kind are
    /// placeholders it overwrites; the player's "You" line stays as written here.
    /// </summary>
    private static void Seat(Node parent, string name, float x, float y, bool computer)
    {
        var seat = parent.Add(new Node(name, x, y, 320, 380));
        seat.Add(new Picture("vs_avatar", Pictures.Avatar, 160, 110, 200, 200) { Tint = computer ? Theme.Green : Theme.Blue });
        if (computer) seat.Add(new Picture("vs_robot", Pictures.Robot, 235, 180, 80, 80) { Tint = Rgba.White });
        seat.Add(new Label("vs_name", computer ? "" : "YOU", 160, 260, 320, 60) { FontSize = Theme.BodySize, Bold = true });
        seat.Add(new Label("vs_kind", computer ? "Computer" : "You", 160, 318, 320, 46) { FontSize = Theme.SmallSize, Color = Theme.TextMuted });
    }
}
