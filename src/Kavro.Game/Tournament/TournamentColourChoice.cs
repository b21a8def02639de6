/*
 * Prepares a tournament match and starts it. Start resets the shared Seats and MatchEntry data,
 * the colour buttons go through Pick, and Play leads to Searching, which reports the match to the
 * server. From there a room service takes over if one is available; otherwise the versus panel
 * shows for a fixed time and the board opens. TournamentId, Match and MatchNo are read from the
 * shared Tournaments object and must be set before this screen is used. Seats are numbered 1 to 4,
 * the player is seat 4, and arrays held per seat use the seat number minus one.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Turns.Ai;
using Kavro.Protocol;
using Kavro.Game.Turns;

namespace Kavro.Game.Tournament;

/// <summary>
/// A tournament match before the board: the player picks the colour the board is drawn in, the
/// server is told the match starts, the versus panel shows the computer opponents, and the board opens.
/// A tournament is played against computer players only, and the screen says so from the start.
/// With a room service at hand the service plays the match, and its points are the match's score.
/// </summary>
public sealed class TournamentColourChoice : ApiComponent, Online.Matchmaking.IComputerMatchEntry
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    private Board.MatchEntry MatchEntry => App.Get<Board.MatchEntry>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    /// <summary>
    /// How long the versus panel stays up when no room service takes the match; the service path
    /// does not use it.
    /// </summary>
    public const double VersusSeconds = 4.15;
    [NodeName("s_red")] public Node RedPicked = null!;
    [NodeName("s_green")] public Node GreenPicked = null!;
    [NodeName("s_yellow")] public Node YellowPicked = null!;
    [NodeName("s_blue")] public Node BluePicked = null!;
    [NodeName("vs")] public Node VersusHolder = null!;
    [NodeName("player_2")] public Node TwoPlayerPanel = null!;
    [NodeName("player_4")] public Node FourPlayerPanel = null!;
    [NodeName("vs_text")] public Label VersusText = null!;
    [NodeName("match_title")] public Label MatchTitle = null!;
    [NodeName("btn_play")] public Button PlayButton = null!;
    /// <summary>
    /// Names for seats 1 to 3, at indexes 0 to 2.
    /// </summary>
    public string[] ComputerSeatNames = new string[3];
    public string TournamentStartUrl = "";

    public override void Start()
    {
        TournamentStartUrl = Base + ApiPaths.Of(ApiEndpoints.TournamentMatchStart);
        PlayButton.Interactable = true;
        VersusHolder.Hide();
        PopUp.Hide();
        Loading.Hide();
        // Only 2 and 4 have a panel. JoinedTournamentPlay leaves the old count in place when the
        // tournament type gives no seat number, so another value can arrive here: a count of 3,
        // for example, becomes 2. The corrected value is written back because ShowLineUp reads it
        // from Seats.
        var seats = Seats.PlayerCount is 2 or 4 ? Seats.PlayerCount : 2;
        Seats.PlayerCount = seats;
        // Each index is used for both a name and an id below, so the name on the panel and the id
        // in MatchEntry belong to the same computer player.
        int i = App.Random.Next(ComputerNames.Count), j = App.Random.Next(ComputerNames.Count), l = App.Random.Next(ComputerNames.Count);
        ComputerSeatNames = [ComputerNames.Name(i), ComputerNames.Name(j), ComputerNames.Name(l)];
        // The computer seats' ids, as the service and the records name them.
        (MatchEntry.Seat1Id, MatchEntry.Seat2Id, MatchEntry.Seat3Id) = (ComputerNames.Id(i), ComputerNames.Id(j), ComputerNames.Id(l));
        Seats.ByService = false;
        TwoPlayerPanel.Active = seats == 2;
        FourPlayerPanel.Active = seats == 4;
        // Blue is the starting choice, so PickedColour is set even if the player presses Play
        // without touching a colour.
        PickBlue();
        // With two players the only opponent sits in seat 2. With four, Next(1, 4) gives 1, 2 or
        // 3, since the upper bound is excluded, so the player's seat 4 is not drawn.
        Seats.ExpertSeat = seats == 2 ? 2 : App.Random.Next(1, 4);
        VersusText.Text = seats == 2 ? "Your opponent is a computer player" : "Your opponents are computer players";
        // Index 3 is seat 4, the player; this order must match Names below and the seat numbers in
        // ShowLineUp.
        Seats.Kinds = [SeatKind.Computer, SeatKind.Computer, SeatKind.Computer, SeatKind.Human];
        // The player's own name, as the free game shows it: the versus panel, the board and the result agree.
        Seats.Names = [ComputerSeatNames[0], ComputerSeatNames[1], ComputerSeatNames[2], PlayerProfile.PlayerName.Length > 0 ? PlayerProfile.PlayerName : "YOU"];
        Seats.PlayerSeats = [2, 4, 0, 0];
        Seats.EntryFee = 0;
        Seats.GamePlayType = GameType.Tournament;
        Seats.Variant = Protocol.Rules.MatchVariant.Full;   // a tournament's matches are all the full game
        MatchTitle.Text = "Match " + Tournaments.Text(Tournaments.MatchNo) + " · " + (seats == 2 ? "2 Players" : "4 Players");
    }

    /// <summary>
    /// Stores the colour as 1 red, 2 green, 3 yellow or 4 blue and lights its marker alone: Pick(3)
    /// turns on the yellow marker and turns the other three off. ShowLineUp later passes the same
    /// number to SeatTint.
    /// </summary>
    private void Pick(int colour)
    {
        Seats.PickedColour = colour;
        RedPicked.Active = colour == 1;
        GreenPicked.Active = colour == 2;
        YellowPicked.Active = colour == 3;
        BluePicked.Active = colour == 4;
    }

    public void PickRed() => Pick(1);
    public void PickGreen() => Pick(2);
    public void PickYellow() => Pick(3);
    public void PickBlue() => Pick(4);

    public void Play()
    {
        // The button stays off from the first press until PopUpCross or a new Start, so a second
        // press cannot report the match twice while the first is under way.
        if (!PlayButton.Interactable) return;
        PlayButton.Interactable = false;
        // Fills the panel while it is still hidden; it is shown later, by ShowVersus or at the end
        // of Searching.
        ShowLineUp();
        // The service plays the match the tournament scores: it signs the player in before the match is counted.
        if (TryFind<Online.Rooms.RoomGate>() is { } gate)
        {
            Loading.Show();
            // Searching, and with it the request that reports the match, runs only from the first
            // callback. The second ends the attempt with a message, and closing that message turns
            // the play button on again.
            gate.Ready(() => StartSequence(Searching(), "tournament_color.searching"), why =>
            {
                Loading.Hide();
                ShowPopUp(why);
            });
        }
        else StartSequence(Searching(), "tournament_color.searching");
    }

    public string EntryKey => "";

    /// <summary>
    /// The line-up is written again before the panel appears, so any change to the names or seat
    /// kinds in the shared record since Play was pressed is shown.
    /// </summary>
    public void ShowVersus(string text)
    {
        Loading.Hide();
        ShowLineUp();
        VersusHolder.Show();
    }

    /// <summary>The service did not start the match: the player is told why, and play asks again.</summary>
    public void ComputerMatchRefused(string why)
    {
        VersusHolder.Hide();
        Loading.Hide();
        ShowPopUp(why);
    }

    // A tournament match holds no fee of its own: nothing is asked back.
    public void FeeReturned(Protocol.Rooms.FeeReturn answer) { }
    public void FeeNotReturned(string why) => ShowPopUp(why);

    /// <summary>The versus panel: every opponent with the computer badge, the player in the blue seat.</summary>
    private void ShowLineUp()
    {
        // Lists the opponents' seats in panel order. With two players, vs_seat0 is seat 2 and
        // takes Names[1]; with four, vs_seat0 to vs_seat2 are seats 1 to 3 and take Names[0] to
        // Names[2].
        var seats = Seats.PlayerCount == 4 ? new[] { 1, 2, 3 } : [2];
        var layout = Seats.PlayerCount == 4 ? FourPlayerPanel : TwoPlayerPanel;
        for (var k = 0; k < seats.Length; k++)
        {
            var seat = seats[k];
            layout.Get<Label>("vs_seat" + k + "/vs_name").Text = Seats.Names[seat - 1];
            layout.Get<Label>("vs_seat" + k + "/vs_kind").Text = App.Get<MatchRecord>().KindText(seat) ?? "";
            // The tint depends on the seat and the picked colour together, so it replaces the
            // fixed one given in Seat when the panel was built.
            layout.Get<Picture>("vs_seat" + k + "/vs_avatar").Tint = SeatTint.Tint(SeatTint.ColourOf(seat, Seats.PickedColour));
        }
        layout.Get<Picture>("vs_you/vs_avatar").Tint = SeatTint.Tint(SeatTint.ColourOf(4, Seats.PickedColour));
        layout.Get<Label>("vs_you/vs_name").Text = Seats.Names[3];
    }

    /// <summary>
    /// Reports the match and then opens it in one of two ways. An unreachable server or outcome "0"
    /// ends the sequence before the panel or the board is opened.
    /// </summary>
    private IEnumerator Searching()
    {
        Loading.Show();
        // The "match" field is Match less one while "match_no" goes out unchanged: with Match at 3
        // the server receives "2".
        var request = Post(TournamentStartUrl, ("user_id", PlayerProfile.PlayerId), ("tournament_id", Tournaments.TournamentId),
            ("match", Tournaments.Text(Tournaments.Match - 1)), ("match_no", Tournaments.Text(Tournaments.MatchNo)),
            ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        var split = ApiAnswer.Colon(answer.Body);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0") { ShowPopUp(TournamentMessages.Failed); yield break; }
        MatchEntry.SpecialComputer = false;
        // The service is used only if it is both found and available; if either fails, the timed
        // path below runs.
        if (TryFind<Online.Matchmaking.ComputerRoom>() is { Available: true } service)
        {
            // Where the player came from is recorded before Begin hands the match over.
            MatchEntry.EnteredAs = GameType.Tournament;
            MatchEntry.EnteredFrom = Screen.Name;
            service.Begin(VersusText.Text);
            // Without this exit the sequence would go on to the timed path and open the lobby
            // board while the service is also starting the match.
            yield break;
        }
        // The path without a service: the panel filled in Play is shown for VersusSeconds, then
        // the board opens.
        Loading.Hide();
        VersusHolder.Show();
        yield return Wait.Seconds(VersusSeconds);
        SwitchTo(ScreenNames.LobbyBoard);
    }

    /// <summary>Closes the message; the play button is usable again.</summary>
    public void PopUpCross()
    {
        PopUp.Hide();
        PlayButton.Interactable = true;
    }

    public override void CrossPopUp() => PopUpCross();

    public void Back() => SwitchTo(ScreenNames.TournamentMatches);

    [Screen(ScreenNames.TournamentColourChoice)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // The component is made first because the header, the colour buttons and the pop-up below
        // all take its methods as handlers.
        var c = s.Attach(new TournamentColourChoice());
        Kit.Header(s, "Tournament match", c.Back);
        Kit.Text(s.Root, "match_title", "", Kit.W / 2, 290, 980, 70, Theme.HeadingSize - 6, bold: true);
        var pick = Kit.Text(s.Root, "pick", "Pick your colour", Kit.W / 2, 390, 980, 60, Theme.BodySize, Theme.TextMuted);

        (string name, string marker, Rgba tint, Action tap)[] colours =
        [
            ("red", "s_red", Theme.Red, c.PickRed), ("green", "s_green", Theme.Green, c.PickGreen),
            ("yellow", "s_yellow", Theme.Yellow, c.PickYellow), ("blue", "s_blue", Theme.Blue, c.PickBlue),
        ];
        // Buttons 210 wide stand 247 apart, with centres at 170, 417, 664 and 911, which leaves 37
        // between neighbours. The marker names must match the NodeName fields that Pick switches.
        for (var k = 0; k < 4; k++)
        {
            var (name, marker, tint, tap) = colours[k];
            var x = 170 + k * 247;
            var b = s.Add(new Button(name, "", x, 600, 210, 260) { Tint = Rgba.White.WithAlpha(0.12f), Corner = 40, OnTap = tap, Operation = "tournament_color." + name });
            b.Add(new Picture(name + "_token", Pictures.Token, 105, 120, 110, 145) { Tint = tint });
            // A clear picture exactly over the 210 by 260 button, so only its outline and the
            // check mark show; Pick turns both on or off through this one node.
            var ring = b.Add(new Picture(marker, Pictures.Panel, 105, 130, 210, 260) { Tint = Rgba.Clear, Corner = 40, Outline = 8, OutlineColor = Theme.Primary });
            ring.Add(new Picture(marker + "_check", Pictures.Check, 180, 20, 60, 60) { Tint = Theme.Primary });
        }

        var info = Kit.Card(s.Root, "info", Kit.W / 2, 1000, 960, 320);
        info.Add(new Picture("info_icon", Pictures.Robot, 110, 160, 130, 130) { Tint = Theme.Sky });
        Kit.Paragraph(info, "info_text", "Tournament matches are played against computer players. Every die is a fair roll, for you and for them. Your points in this match add to your tournament score.",
            550, 160, 720, 260, Theme.BodySize - 6, Theme.CardText);
        Kit.Primary(s.Root, "btn_play", "Play", Kit.W / 2, 1330, c.Play).Operation = "tournament_color.play";

        // The versus panel: the opponents (always computer players) against the player.
        var vs = s.Add(new Picture("vs", Pictures.Panel, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Tint = Theme.SkyDeep, BlocksInput = true, Order = 800 });
        vs.Add(new Label("vs_text", "", Kit.W / 2, 330, 980, 80) { FontSize = Theme.HeadingSize, Bold = true });
        // Both layouts are built once, and Start activates the one that fits the player count.
        Versus(vs, "player_2", 1);
        Versus(vs, "player_4", 3);
        // With the token marks on, each versus avatar carries its seat's shape, as the other modes' panels do.
        (string Layout, string Seat, int No)[] seats =
            [("player_2", "vs_seat0", 2), ("player_2", "vs_you", 4), ("player_4", "vs_seat0", 1), ("player_4", "vs_seat1", 2), ("player_4", "vs_seat2", 3), ("player_4", "vs_you", 4)];
        // Pairs each avatar with its seat number. These pairs must agree with the seats ShowLineUp
        // assigns, or an avatar would carry one seat's shape and another seat's colour.
        s.Attach(new Match.ColourWords(pick, [.. seats.Select(x => (vs.Get<Picture>(x.Layout + "/" + x.Seat + "/vs_avatar"), x.No))]));

        var popUp = Kit.Popup(s, closeName: "cross_pop");
        popUp.Close.OnTap = c.PopUpCross;
        popUp.Close.Operation = "tournament_color.pop_cross";
        Kit.Spinner(s);
        // Play and Searching look up these two components by type, so they are attached to the
        // screen here.
        s.Attach(new Online.Matchmaking.ComputerRoom());
        s.Attach(new Online.Rooms.RoomGate());
    }

    /// <summary>
    /// Builds one panel layout. One opponent is centred; three stand at 200, 540 and 880, which
    /// leaves 20 between seats 320 wide. ShowLineUp finds the seats by the names vs_seat0 onwards
    /// and vs_you.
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
    /// Builds one seat with the child names ShowLineUp writes to. Name and tint are only starting
    /// values, and so is the kind text of a computer seat; the player's "You" stays as set here.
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
