using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Chat;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Online.Net;

/// <summary>
/// The online board's hearer of the room: the dice the service draws (event 7 to both phones), the
/// other side's moves (9) and passes (8), giving up (10), chat (15, 16), a dropped connection and its
/// return, and the other side leaving. Board events wait in order until the board has shown what
/// came before them, so a die never lands on a token still walking. The other seats are the other
/// phone's (seat 2) or, in a coin match the service plays, its computer players' (any of seats 1 to 3).
/// </summary>
public sealed class gameplay_net : RoomReceiver
{
    private Online.Rooms.OnlineMatchInfo OnlineMatchInfo => App.Get<Online.Rooms.OnlineMatchInfo>();
    private player_data player_data => App.Get<player_data>();
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    /// <summary>How long the board waits for the service's result before it goes on without it.</summary>
    public const double ResultWait = 15;
    public const string Reconnecting = "Opponent reconnecting…";

    /// <summary>The other side's last die value.</summary>
    public int dice_number { get => parent_pot.pvt_number; set => parent_pot.pvt_number = value; }
    /// <summary>The board's token choice, for the other side's moves.</summary>
    public pot_control? pot_Control;


    public Label reconnect_text = null!;
    public Node reconnect = null!;

    private parent_pot _board = null!;
    private dice _dice = null!;
    private dice_activate _turns = null!;
    private chat_p_brd? _chat;
    private readonly Queue<(byte Code, string Value, bool Own)> _waiting = new();
    private bool _over, _replaying;

    public override void Start()
    {
        base.Start();
        _board = Screen.All<parent_pot>().First(p => p.GetType() == typeof(parent_pot));
        pot_Control = Find<pot_control>();
        _dice = Find<dice>();
        _turns = Find<dice_activate>();
        _chat = TryFind<chat_p_brd>();
        reconnect.Hide();
        _over = false;
        // Computer players read no messages: only the emoji, shown here, stays.
        if (player_status.by_service)
        {
            foreach (var name in new[] { "chat_btn", "mute" }) Screen.Find(name)?.Hide();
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
        switch (code)
        {
            case RoomEvents.DieRolled when value is { Length: 1 } && value[0] is >= '1' and <= '6':
                // Both phones get every die: the sender is the side that asked for it.
                _waiting.Enqueue((code, value, sender.Id == player_data.player_id));
                break;
            case RoomEvents.TokenMoved when RemoteToken(value):
            case RoomEvents.PassTurn when value == "1":
                _waiting.Enqueue((code, value, false));
                break;
            case RoomEvents.PlayerOut when value == "1":
                Won();
                break;
            case RoomEvents.Chat:
                _chat?.msg_rcv(value);
                break;
            case RoomEvents.Emoji:
                _chat?.emoji_rcv(value);
                break;
        }
        if (!_replaying) Drain();
    }

    public override void Update(float dt) => Drain();

    /// <summary>A token the other side may move: "g1".."g4" from another phone, a computer seat's own id from the service.</summary>
    private bool RemoteToken(string value) => player_status.by_service
        ? LudoRules.TokenIndex(value) is var t && t != LudoRules.NoToken && player_status.Remote(LudoRules.SeatOf(t))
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
        var m = parent_pot.Match;
        if (m.IsOver) return false;
        return e.Code switch
        {
            RoomEvents.DieRolled when e.Own => m.Seat == 4 && m.Phase == MatchPhase.ToRoll && _dice.own_roll_asked,
            RoomEvents.DieRolled => player_status.Remote(m.Seat) && m.Phase == MatchPhase.ToRoll && _turns.remote_turn && _turns.startnumber == m.Seat,
            RoomEvents.TokenMoved => player_status.Remote(m.Seat) && m.Phase == MatchPhase.ToChoose && _dice.remote_choice
                && (player_status.by_service ? LudoRules.SeatOf(LudoRules.TokenIndex(e.Value)) == m.Seat : true),
            RoomEvents.PassTurn => player_status.Remote(m.Seat) && (_turns.remote_turn || _dice.remote_choice),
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
                _turns.remote_turn = false;
                dice_number = e.Value[0] - '0';
                _board.pvt_bot_control();
                break;
            case RoomEvents.TokenMoved:
                _dice.remote_choice = false;
                pot_Control!.pvt_move(e.Value);
                break;
            case RoomEvents.PassTurn:
                Pass();
                break;
        }
    }

    /// <summary>The other side gives up the rest of its turn: an unplayed die is lost and the turn passes.</summary>
    private void Pass()
    {
        _turns.remote_turn = false;
        _dice.remote_choice = false;
        var m = parent_pot.Match;
        m.Phase = MatchPhase.ToRoll;
        m.Die = 0;
        m.Board.PassTurn();
        parent_pot.Arrange(m);
        _dice.clear_pot();
        Find<Turns.time>().pot_dact_call();
        _turns.dice_act1();
    }

    /// <summary>The other side gave up or left: this phone's player wins once the service has said so.</summary>
    private void Won()
    {
        // Having given up, this side has lost: the winner leaving the room meanwhile changes nothing.
        if (_over || OnlineMatchInfo.GaveUp) return;
        _over = true;
        _waiting.Clear();
        reconnect.Hide();
        StartSequence(WinWhenSaid(), "gameplay_net.win");
    }

    private IEnumerator WinWhenSaid()
    {
        var until = App.Time + ResultWait;
        yield return Wait.Until(() => OnlineMatchInfo.HasResult || App.Time >= until);
        // Given up during the wait: its own loss is on its way.
        if (OnlineMatchInfo.GaveUp) yield break;
        _board.gameover_win();
    }

    public override void OnPlayerLeft(RoomPlayer player)
    {
        if (!parent_pot.Match.IsOver) Won();
    }

    public override void OnDisconnected()
    {
        // This phone lost the service for good: the service has given the match to the other side.
        if (_over || parent_pot.Match.IsOver) return;
        reconnect_text.Text = _lostWhy ?? "The connection to the match is lost.";
        reconnect.Show();
    }

    public override void OnReconnecting(RoomPlayer player, int secondsLeft)
    {
        if (_over) return;
        reconnect_text.Text = $"{Reconnecting} {secondsLeft.ToString(CultureInfo.InvariantCulture)} s";
        reconnect.Show();
    }

    public override void OnPlayerBack(RoomPlayer player) => reconnect.Hide();

    public const string ConnectionLost = "Connection lost, reconnecting…";

    // This app's own connection: the board says so at once instead of standing still.
    public override void OnConnectionLost()
    {
        if (_over || parent_pot.Match.IsOver) return;
        reconnect_text.Text = ConnectionLost;
        reconnect.Show();
    }

    public override void OnConnectionBack()
    {
        if (reconnect_text.Text == ConnectionLost) reconnect.Hide();
    }

    // The service's words on a seat that could not be taken back (a match void after its restart).
    private string? _lostWhy;

    public override void OnRefused(string what, string why)
    {
        App.Log($"rooms: {what} refused ({why})");
        if (what == RoomHubNames.ResumeRefused && why.Length > 0) _lostWhy = why;
        if (what == "roll") _dice.RollRefused();
    }

    /// <summary>The match has ended on the board: the result follows the service's word on who won.</summary>
    public static void TakeServiceResult(App app)
    {
        var OnlineMatchInfo = app.Get<Online.Rooms.OnlineMatchInfo>();
        var player_data = app.Get<player_data>();
        var parent_pot = app.Get<MatchRecord>();
        var player_status = app.Get<MatchRecord>().Seats;
        if (OnlineMatchInfo.Won(player_data.player_id) is not { } won) return;
        if (OnlineMatchInfo.Result!.Ranking is { Length: > 0 } ranking && player_status.by_service)
        {
            TakeRanking(app, ranking);
            return;
        }
        int own = player_status.position_of_player[1], opp = player_status.position_of_player[0];
        var winner = won ? own : opp;
        var loser = won ? opp : own;
        parent_pot.player_win = won ? 1 : 0;
        // The points are the service's too: the board's own count may have missed a move.
        var service = OnlineMatchInfo.Result!;
        parent_pot.rt1 = service.WinnerPoints; parent_pot.t1 = player_status.name1[winner - 1]; parent_pot.seat_t1 = winner;
        parent_pot.rt2 = service.LoserPoints; parent_pot.t2 = player_status.name1[loser - 1]; parent_pot.seat_t2 = loser;
    }

    /// <summary>A match the service played with its computers: every seat's place and points as it ranked them.</summary>
    private static void TakeRanking(App app, RankedSeat[] ranking)
    {
        var parent_pot = app.Get<MatchRecord>();
        var player_status = app.Get<MatchRecord>().Seats;
        var first = ranking[0];
        parent_pot.player_win = first.Seat == ComputerMatchOptions.HumanSeat ? 1 : 0;
        parent_pot.finisher = first.Seat;
        if (player_status.num_of_player == 2 && ranking.Length >= 2)
        {
            var second = ranking[1];
            parent_pot.rt1 = first.Points; parent_pot.t1 = player_status.name1[first.Seat - 1]; parent_pot.seat_t1 = first.Seat;
            parent_pot.rt2 = second.Points; parent_pot.t2 = player_status.name1[second.Seat - 1]; parent_pot.seat_t2 = second.Seat;
            return;
        }
        // The result rows read the last place first.
        for (var i = 0; i < ranking.Length && i < 4; i++)
        {
            var r = ranking[i];
            parent_pot.rank[3 - i] = player_status.name1[r.Seat - 1];
            parent_pot.score[3 - i] = r.Points;
            parent_pot.rank_seat[3 - i] = r.Seat;
        }
    }
}
