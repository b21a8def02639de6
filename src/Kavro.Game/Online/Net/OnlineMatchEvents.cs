using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Online.Chat;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Turns;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Online.Net;

/// <summary>
/// The online board's hearer of the room: the dice the service draws (event 7 to both apps), the
/// other side's moves (9) and passes (8), giving up (10), chat (15, 16), a dropped connection and its
/// return, and the other side leaving. Board events wait in order until the board has shown what
/// came before them, so a die never lands on a token still walking. The other seats are the other
/// player's (seat 2) or, in a coin match the service plays, its computer players' (any of seats 1 to 3).
/// </summary>
public sealed class OnlineMatchEvents : RoomReceiver
{
    private Board.OnlineMatchInfo OnlineMatchInfo => App.Get<Board.OnlineMatchInfo>();
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const string Reconnecting = "Opponent reconnecting…";

    /// <summary>The other side's last die value.</summary>
    public int DiceNumber { get => Record.RemoteNumber; set => Record.RemoteNumber = value; }
    /// <summary>The board's token choice, for the other side's moves.</summary>
    public ChosenMoves? ChosenMoves;


    [NodeName("reconnect_text")] public Label ReconnectText = null!;
    [NodeName("reconnect")] public Node Reconnect = null!;

    private TokenBoard _board = null!;
    private DiceRoller _dice = null!;
    private TurnOrder _turns = null!;
    private OnlineChat? _chat;
    private readonly Queue<(byte Code, string Value, bool Own)> _waiting = new();
    private bool _over, _replaying;

    public override void Start()
    {
        base.Start();
        _board = Screen.All<TokenBoard>().First(p => p.GetType() == typeof(TokenBoard));
        ChosenMoves = Find<ChosenMoves>();
        _dice = Find<DiceRoller>();
        _turns = Find<TurnOrder>();
        _chat = TryFind<OnlineChat>();
        Reconnect.Hide();
        _over = false;
        // Computer players read no messages: only the emoji, shown here, stays.
        if (Seats.ByService)
        {
            // At a table of people the chat goes to everyone there.
            if (!Seats.Table) foreach (var name in new[] { "chat_btn", "mute" }) Screen.Find(name)?.Hide();
            // The service's computers play from the match's start: what they did while the versus panel showed is shown first.
            // They wait for the board's first frame, when its turn has been set up.
            _replaying = true;
            foreach (var (code, payload, sender) in OnlineMatchInfo.Heard.ToArray()) OnEvent(code, payload, sender);
            _replaying = false;
        }
        if (OnlineMatchInfo.OpponentLeft) Won();
    }

    public override void OnEvent(byte code, string[] payload, RoomPlayer sender)
    {
        if (_over || payload.Length == 0) return;
        var value = payload[0];
        // At a table the service names every token by its own seats: this board shows them turned.
        if (Seats.Table && code == RoomEvents.TokenMoved) value = Table.TableView.LocalToken(Seats, value);
        switch (code)
        {
            case RoomEvents.DieRolled when value is { Length: 1 } && value[0] is >= '1' and <= '6':
                // Both apps get every die: the sender is the side that asked for it.
                _waiting.Enqueue((code, value, sender.Id == PlayerProfile.PlayerId));
                break;
            case RoomEvents.TokenMoved when RemoteToken(value):
            case RoomEvents.PassTurn when value == "1":
                _waiting.Enqueue((code, value, false));
                break;
            case RoomEvents.PlayerOut when value == "1" && Seats.Table:
                SeatOut(sender);
                break;
            case RoomEvents.PlayerOut when value == "1":
                Won();
                break;
            case RoomEvents.Chat:
                // At a table of several, each line says whose it is.
                _chat?.ShowReceivedMessage(Seats.Table ? sender.Name + ": " + value : value);
                break;
            case RoomEvents.Emoji:
                _chat?.ShowReceivedEmoji(value);
                break;
        }
        if (!_replaying) Drain();
    }

    public override void Update(float dt) => Drain();

    /// <summary>A token the other side may move: "g1".."g4" from the other player's game, a computer seat's own id from the service.</summary>
    private bool RemoteToken(string value) => Seats.ByService
        ? LudoRules.TokenIndex(value) is var t && t != LudoRules.NoToken && Seats.Remote(LudoRules.SeatOf(t))
        : RoomEvents.TokenNumber(value) != 0;

    /// <summary>Shows every waiting event the board is ready for, in the order they came.</summary>
    private void Drain()
    {
        while (!_over && _waiting.TryPeek(out var e) && Ready(e))
        {
            _waiting.Dequeue();
            Apply(e);
        }
    }

    private bool Ready((byte Code, string Value, bool Own) e)
    {
        var m = Record.Match;
        if (m.IsOver) return false;
        return e.Code switch
        {
            RoomEvents.DieRolled when e.Own => m.Seat == 4 && m.Phase == MatchPhase.ToRoll && _dice.OwnRollAsked,
            RoomEvents.DieRolled => Seats.Remote(m.Seat) && m.Phase == MatchPhase.ToRoll && _turns.RemoteTurn && _turns.SeatToMove == m.Seat,
            RoomEvents.TokenMoved => Seats.Remote(m.Seat) && m.Phase == MatchPhase.ToChoose && _dice.RemoteChoice
                && (Seats.ByService ? LudoRules.SeatOf(LudoRules.TokenIndex(e.Value)) == m.Seat : true),
            RoomEvents.PassTurn => Seats.Remote(m.Seat) && (_turns.RemoteTurn || _dice.RemoteChoice),
            _ => true,
        };
    }

    private void Apply((byte Code, string Value, bool Own) e)
    {
        switch (e.Code)
        {
            case RoomEvents.DieRolled when e.Own:
                _dice.OwnRolled(e.Value[0] - '0');
                break;
            case RoomEvents.DieRolled:
                _turns.RemoteTurn = false;
                DiceNumber = e.Value[0] - '0';
                _board.RollForComputer();
                break;
            case RoomEvents.TokenMoved:
                _dice.RemoteChoice = false;
                ChosenMoves!.MoveRemoteChoice(e.Value);
                break;
            case RoomEvents.PassTurn:
                Pass();
                break;
        }
    }

    /// <summary>The other side gives up the rest of its turn: an unplayed die is lost and the turn passes.</summary>
    private void Pass()
    {
        _turns.RemoteTurn = false;
        _dice.RemoteChoice = false;
        var m = Record.Match;
        m.Phase = MatchPhase.ToRoll;
        m.Die = 0;
        m.Board.PassTurn();
        Record.Arrange(m);
        _dice.LockTokens();
        Find<Turns.TurnTimer>().StopTimer();
        _turns.PassTurn();
    }

    /// <summary>The other side gave up or left: this app's player wins once the service has said so.</summary>
    private void Won()
    {
        // Having given up, this side has lost: the winner leaving the room meanwhile changes nothing.
        if (_over || OnlineMatchInfo.GaveUp) return;
        _over = true;
        _waiting.Clear();
        Reconnect.Hide();
        StartSequence(WinWhenSaid(), "gameplay_net.win");
    }

    private IEnumerator WinWhenSaid()
    {
        var until = App.Time + Board.OnlineMatchInfo.ResultWait;
        yield return Wait.Until(() => OnlineMatchInfo.HasResult || App.Time >= until);
        // Given up during the wait: its own loss is on its way.
        if (OnlineMatchInfo.GaveUp) yield break;
        _board.WinOnOpponentLeaving();
    }

    public override void OnPlayerLeft(RoomPlayer player)
    {
        if (Seats.Table) SeatOut(player);
        else if (!Record.Match.IsOver) Won();
    }

    /// <summary>At a table a person who left or gave up is out; a computer player plays the seat on, badged as one.</summary>
    private void SeatOut(RoomPlayer player)
    {
        if (player.Id == PlayerProfile.PlayerId) return;
        Table.TableView.ComputerTakesOver(App, Table.TableView.LocalSeatOf(App, player.Id));
        TryFind<SeatNames>()?.Start();
    }

    public override void OnDisconnected()
    {
        // This app lost the service for good: the service has given the match to the other side.
        if (_over || Record.Match.IsOver) return;
        ReconnectText.Text = _lostWhy ?? "The connection to the match is lost.";
        Reconnect.Show();
    }

    public override void OnReconnecting(RoomPlayer player, int secondsLeft)
    {
        if (_over) return;
        ReconnectText.Text = $"{Reconnecting} {secondsLeft.ToString(CultureInfo.InvariantCulture)} s";
        Reconnect.Show();
    }

    public override void OnPlayerBack(RoomPlayer player) => Reconnect.Hide();

    public const string ConnectionLost = "Connection lost, reconnecting…";

    // This app's own connection: the board says so at once instead of standing still.
    public override void OnConnectionLost()
    {
        if (_over || Record.Match.IsOver) return;
        ReconnectText.Text = ConnectionLost;
        Reconnect.Show();
    }

    public override void OnConnectionBack()
    {
        if (ReconnectText.Text == ConnectionLost) Reconnect.Hide();
    }

    // The service's words on a seat that could not be taken back (a match void after its restart).
    private string? _lostWhy;

    public override void OnRefused(string what, string why)
    {
        App.Log($"rooms: {what} refused ({why})");
        if (what == RoomHubNames.ResumeRefused && why.Length > 0) _lostWhy = why;
        if (what == "roll") _dice.RollRefused();
    }
}
