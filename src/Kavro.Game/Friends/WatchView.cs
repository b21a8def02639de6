using System.Numerics;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Friends;

/// <summary>
/// The screen "watch": a friend's online match, read-only, rebuilt through the match function from the
/// service's numbered messages (from the start when joined mid-match) and shown a few seconds late, so a
/// watcher cannot coach a player. The seats, the last die and the moves; no chat.
/// </summary>
public sealed class WatchView : Component, IFriendListener
{
    public const int ListLines = 5;
    public const string Joining = "Joining the match…";
    public const string ChatHidden = "Chat stays between the players. You are only watching.";

    [NodeName("subtitle")] public Label Subtitle = null!;
    [NodeName("step_text")] public Label StepText = null!;
    [NodeName("die")] public Picture LastRollDie = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;

    public WatchedMatch? Match { get; private set; }
    public WatchAnswer? Answer { get; private set; }
    private WatchRequest? Request => Screen.Argument as WatchRequest;
    private IFriendService? Friends => App.TryGet<IFriendService>();
    private readonly Node[] _tokens = new Node[16];
    private readonly List<string> _lines = [];
    private PathTable _path = null!;

    public override void Start()
    {
        _path = Find<PathTable>();
        for (var t = 0; t < 16; t++) _tokens[t] = Screen.Root.Find("watch_board/" + GamePlayScreen.BoardFrame + "/" + LudoRules.TokenId(t))!;
        PopUp.Hide();
        var marks = SeatMarks.MarksOn(App);
        for (var t = 0; t < 16; t++) ((Picture)_tokens[t]).Image = SeatMarks.TokenPicture(LudoRules.SeatOf(t), t % 4 + 1, marks);
        for (var seat = 1; seat <= TableSeating.Seats; seat++)
            SeatMarks.SeatToken(Screen.Root.Get<Picture>("seat" + seat + "/seat_token"), seat, marks);
        LayOut(2);
        if (Request is not { } r || Friends is not { } friends) { Refused(Messages.NoInternet); return; }
        Subtitle.Text = $"{r.Name}'s match · " + Joining;
        StepText.Text = "Waiting for the board";
        friends.AddListener(this);
        friends.Watch(r.PlayerId);
        Show();
    }

    public override void OnEnd()
    {
        Friends?.RemoveListener(this);
        // Also when the answer is still on its way: the service forgets a watcher that is not there.
        if (Request != null) Friends?.StopWatching();
    }

    public void OnWatchStarted(WatchAnswer answer)
    {
        Answer = answer;
        Match = new WatchedMatch(answer.Players[0].Id, answer.Players[1].Id);
        LayOut(answer.Seats);
        Show();
        Subtitle.Text = $"Live · shown {answer.DelaySeconds.ToString(CultureInfo.InvariantCulture)} s late so nobody is coached";
        StepText.Text = "Catching up with the match…";
    }

    public void OnFriendRefused(string what, string why)
    {
        if (what == "watch") Refused(why);
    }

    private void Refused(string why)
    {
        PopUpText.Text = why;
        PopUp.Show();
    }

    public void OnWatched(RoomMessage m)
    {
        if (Match is not { } match || !match.Apply(m)) return;
        if (Say(m, match) is { } line)
        {
            _lines.Insert(0, line);
            if (_lines.Count > ListLines) _lines.RemoveAt(_lines.Count - 1);
            StepText.Text = line;
        }
        Show();
    }

    /// <summary>The seats the board shows: the two of a match between two people, or all four of a table.</summary>
    private int[] Seats => (Match?.Table is not null || Answer?.Seats == TableSeating.Seats) ? [1, 2, 3, 4] : [WatchedMatch.CreatorSeat, WatchedMatch.JoinerSeat];

    /// <summary>A seat's name: the table's seating once it came, else the people in the order they sat.</summary>
    private string NameOn(int seat)
    {
        if (Match?.Table is { } t) return t.Names[seat - 1];
        var players = Answer?.Players ?? [];
        if (Answer?.Seats == TableSeating.Seats)
        {
            var i = Array.IndexOf(TableOrder, seat);
            return i >= 0 && i < players.Length ? players[i].Name : "";
        }
        return players is [var creator, var joiner, ..] ? (seat == WatchedMatch.CreatorSeat ? creator.Name : joiner.Name) : "";
    }

    /// <summary>Where a table's people sit, in the order they came (as the service seats them).</summary>
    private static readonly int[] TableOrder = [4, 2, 1, 3];

    private string Winner(MatchResult r, WatchedMatch match) =>
        r.Ranking is [{ Seat: var first and >= 1 and <= 4 }, ..] && match.Table is not null ? NameOn(first)
        : match.SeatOf(r.WinnerId) is var seat and not 0 ? NameOn(seat) : r.WinnerId;

    private int MoverSeat(RoomMessage m, WatchedMatch match) => match.Table is not null ? m.Seat : match.SeatOf(m.SenderId);

    private string? Say(RoomMessage m, WatchedMatch match) => m.Kind switch
    {
        RoomMessageKind.MatchStarted => "The match began",
        RoomMessageKind.MatchEnded when m.Result is { } r => $"{Winner(r, match)} won · {r.How}",
        RoomMessageKind.Left => $"{m.SenderName} left",
        RoomMessageKind.Event when m.Code == RoomEvents.Seating => "The match began",
        RoomMessageKind.Event when m.Code == RoomEvents.DieRolled => $"{NameOn(match.LastDieSeat)} rolled {match.LastDie.ToString(CultureInfo.InvariantCulture)}",
        RoomMessageKind.Event when m.Code == RoomEvents.TokenMoved => $"{NameOn(MoverSeat(m, match))} moved a token",
        RoomMessageKind.Event when m.Code == RoomEvents.PassTurn => $"{NameOn(MoverSeat(m, match))} passed",
        RoomMessageKind.Event when m.Code == RoomEvents.PlayerOut && match.Table is not null => $"A computer player takes {NameOn(m.Seat)}'s seat",
        _ => null,
    };

    /// <summary>
    /// Two people: their two cards above the board. A table of several: each seat's card beside its own corner,
    /// two above the board and two below, the cards under them moved down to make room.
    /// </summary>
    private void LayOut(int seats)
    {
        var table = seats == TableSeating.Seats;
        for (var seat = 1; seat <= TableSeating.Seats; seat++)
            Screen.Root.Find("seat" + seat)!.Active = table || seat is WatchedMatch.CreatorSeat or WatchedMatch.JoinerSeat;
        if (table)
        {
            Place("seat1", Kit.W / 2 - 250f, TopChips);
            Place("seat2", Kit.W / 2 + 250f, TopChips);
            Place("seat4", Kit.W / 2 - 250f, BottomChips);
            Place("seat3", Kit.W / 2 + 250f, BottomChips);
            Place("now", Kit.W / 2, 1505);
            Place("moves", Kit.W / 2, 1690);
            Place("chat_hidden", Kit.W / 2, 1855);
        }
        for (var t = 0; t < 16; t++) _tokens[t].Active = table || LudoRules.SeatOf(t) is WatchedMatch.CreatorSeat or WatchedMatch.JoinerSeat;
    }

    private const float TopChips = 345, BottomChips = 1360;

    private void Place(string node, float x, float y) => Screen.Root.Find(node)!.Position = new Vector2(x, y);

    private void Show()
    {
        var state = Match?.State ?? LudoMatch.New(2, WatchedMatch.CreatorSeat);
        if (Match?.Table is not null) LayOut(TableSeating.Seats);
        TokenLayout.Place(_path, _tokens, state);
        foreach (var seat in Seats)
        {
            var chip = Screen.Root.Find("seat" + seat)!;
            var computer = Match?.IsComputer(seat) == true;
            ((Label)chip.Find("seat_name")!).Text = NameOn(seat);
            // A computer player is always shown as one: its badge and the word beside the points.
            chip.Find("seat_robot")!.Active = computer;
            ((Label)chip.Find("seat_points")!).Text = (computer ? "Computer · " : "") + state.Board.PointsOf(seat).ToString(CultureInfo.InvariantCulture) + " points";
            ((Picture)chip).Outline = Match is { Started: true } && !state.IsOver && state.Seat == seat ? 6 : 0;
        }
        LastRollDie.Image = Match is { LastDie: >= 1 and <= 6 } w ? Pictures.DieFace(w.LastDie) : Pictures.Die;
        for (var i = 0; i < ListLines; i++)
        {
            var line = (Label)Screen.Root.Find("moves/line" + i)!;
            line.Text = i < _lines.Count ? _lines[i] : "";
            line.Bold = i == 0;
            line.Color = i == 0 ? Theme.CardText : Theme.CardMuted;
        }
    }

    public void Back() => SwitchTo(ScreenNames.Friends);

    public void CrossPopUp()
    {
        PopUp.Hide();
        Back();
    }

    [Screen(ScreenNames.Watch)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var view = new WatchView();
        Kit.Header(s, "Watching", view.Back);
        Kit.Text(s.Root, "subtitle", "", Kit.W / 2, 225, 1000, 60, Theme.SmallSize, Theme.TextMuted);

        // A card per seat (two people: the creator's blue, who moves first, and the other's; a table: all four,
        // laid out when the answer says); the seat to move is outlined.
        foreach (var (seat, x) in new[] { (1, Kit.W / 2 - 250f), (WatchedMatch.JoinerSeat, Kit.W / 2 + 250f), (3, Kit.W / 2 + 250f), (WatchedMatch.CreatorSeat, Kit.W / 2 - 250f) })
        {
            var chip = s.Add(new Picture("seat" + seat, Pictures.Panel, x, TopChips, 460, 150) { Tint = Theme.Card, Corner = 28, OutlineColor = Theme.Primary });
            chip.Add(new Picture("seat_token", Pictures.Token, 50, 75, 50, 64) { Tint = SeatTint.Tint(seat) });
            chip.Add(new Picture("seat_robot", Pictures.Robot, 50, 125, 34, 34) { Tint = Theme.CardMuted, Active = false });
            chip.Add(new Label("seat_name", "", 270, 50, 340, 56) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.CardText, Align = Align.Left });
            chip.Add(new Label("seat_points", "0 points", 270, 105, 340, 44) { FontSize = Theme.SmallSize - 6, Color = Theme.Primary, Align = Align.Left });
        }

        SmallBoard.Build(s, "watch_board");

        var now = Kit.Card(s.Root, "now", Kit.W / 2, 1340, 1000, 110);
        now.Add(new Picture("die", Pictures.Die, 70, 55, 80, 80));
        now.Add(new Label("step_text", "", 545, 55, 840, 60) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.CardText, Align = Align.Left });
        var moves = Kit.Card(s.Root, "moves", Kit.W / 2, 1560, 1000, 250);
        for (var i = 0; i < ListLines; i++)
            moves.Add(new Label("line" + i, "", 500, 35 + i * 45, 920, 44) { FontSize = 30, Color = Theme.CardMuted, Align = Align.Left });
        Kit.Text(s.Root, "chat_hidden", ChatHidden, Kit.W / 2, 1740, 1000, 50, Theme.SmallSize - 4, Theme.TextMuted);

        var popUp = Kit.Popup(s, closeText: "Back");
        popUp.Close.OnTap = view.CrossPopUp;
        s.Attach(view);
    }
}
