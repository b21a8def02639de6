using System.Globalization;
using System.Numerics;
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
    [NodeName("die")] public Picture Die = null!;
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
        for (var t = 0; t < 16; t++)
        {
            _tokens[t].Active = LudoRules.SeatOf(t) is WatchedMatch.CreatorSeat or WatchedMatch.JoinerSeat;
            ((Picture)_tokens[t]).Image = SeatMarks.TokenPicture(LudoRules.SeatOf(t), t % 4 + 1, marks);
        }
        foreach (var seat in new[] { WatchedMatch.CreatorSeat, WatchedMatch.JoinerSeat })
            SeatMarks.SeatToken(Screen.Root.Get<Picture>("seat" + seat + "/seat_token"), seat, marks);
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
        SeatName(WatchedMatch.CreatorSeat, answer.Players[0].Name);
        SeatName(WatchedMatch.JoinerSeat, answer.Players[1].Name);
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

    private string NameOn(int seat) => Answer?.Players is [var creator, var joiner, ..] ? (seat == WatchedMatch.CreatorSeat ? creator.Name : joiner.Name) : "";

    private string? Say(RoomMessage m, WatchedMatch match) => m.Kind switch
    {
        RoomMessageKind.MatchStarted => "The match began",
        RoomMessageKind.MatchEnded when m.Result is { } r => $"{(r.WinnerId == Answer!.Players[0].Id ? NameOn(4) : NameOn(2))} won · {r.How}",
        RoomMessageKind.Left => $"{m.SenderName} left",
        RoomMessageKind.Event when m.Code == RoomEvents.DieRolled => $"{NameOn(match.LastDieSeat)} rolled {match.LastDie.ToString(CultureInfo.InvariantCulture)}",
        RoomMessageKind.Event when m.Code == RoomEvents.TokenMoved => $"{NameOn(match.SeatOf(m.SenderId))} moved a token",
        RoomMessageKind.Event when m.Code == RoomEvents.PassTurn => $"{NameOn(match.SeatOf(m.SenderId))} passed",
        _ => null,
    };

    private void SeatName(int seat, string name) => ((Label)Screen.Root.Find("seat" + seat + "/seat_name")!).Text = name;

    private void Show()
    {
        var state = Match?.State ?? LudoMatch.New(2, WatchedMatch.CreatorSeat);
        TokenLayout.Place(_path, _tokens, state);
        foreach (var seat in new[] { WatchedMatch.CreatorSeat, WatchedMatch.JoinerSeat })
        {
            var chip = Screen.Root.Find("seat" + seat)!;
            ((Label)chip.Find("seat_points")!).Text = state.Board.PointsOf(seat).ToString(CultureInfo.InvariantCulture) + " points";
            ((Picture)chip).Outline = Match is { Started: true } && !state.IsOver && state.Seat == seat ? 6 : 0;
        }
        Die.Image = Match is { LastDie: >= 1 and <= 6 } w ? Pictures.DieFace(w.LastDie) : Pictures.Die;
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

        // The two seats: the table's creator (blue, moves first) and the other player; the seat to move is outlined.
        foreach (var (seat, x) in new[] { (WatchedMatch.CreatorSeat, Kit.W / 2 - 250f), (WatchedMatch.JoinerSeat, Kit.W / 2 + 250f) })
        {
            var chip = s.Add(new Picture("seat" + seat, Pictures.Panel, x, 345, 460, 150) { Tint = Theme.Card, Corner = 28, OutlineColor = Theme.Primary });
            chip.Add(new Picture("seat_token", Pictures.Token, 50, 75, 50, 64) { Tint = SeatTint.Tint(seat) });
            chip.Add(new Label("seat_name", "", 270, 50, 340, 56) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.CardText, Align = Align.Left });
            chip.Add(new Label("seat_points", "0 points", 270, 105, 340, 44) { FontSize = Theme.SmallSize - 6, Color = Theme.Primary, Align = Align.Left });
        }

        const float size = PathTable.BoardSize;
        var holder = s.Add(new Node("watch_board", Kit.W / 2, 870, size, size) { Scale = new Vector2(0.8f, 0.8f) });
        holder.Add(new Picture("board", Pictures.Board, size / 2, size / 2, size, size));
        var frame = holder.Add(new Node(GamePlayScreen.BoardFrame, size / 2, size / 2, size, size) { Order = 1 });
        var path = s.Attach(PathTable.Build(), frame);
        for (var t = 0; t < 16; t++)
        {
            var seat = LudoRules.SeatOf(t);
            var slot = path.StartSlots(seat)[t % 4];
            frame.Add(new Picture(LudoRules.TokenId(t), Pictures.Token, slot.X, slot.Y, GamePlayScreen.TokenSize.X, GamePlayScreen.TokenSize.Y)
            {
                Tint = SeatTint.Tint(seat), Order = slot.Order,
            });
        }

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
