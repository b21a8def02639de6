using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Online.Table;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// The search for a person on the two-seat coin game's colour screen: a room of the same fee is
/// joined, or this phone opens one and waits 20.15 s, counting down on the versus panel; when
/// nobody comes a computer player takes the seat and the panel says so.
/// </summary>
public sealed class mp_room : RoomReceiver
{
    private Online.Rooms.OnlineMatchInfo OnlineMatchInfo => App.Get<Online.Rooms.OnlineMatchInfo>();
    private player_data player_data => App.Get<player_data>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const double WaitSeconds = 20.15;
    public const double StartSeconds = 4.15;
    public const string Searching = "Looking for a player with the same fee";
    public const string Found = "A player is here!";
    public const string SearchingReal = "Looking for a real player with the same fee";
    /// <summary>The stored switch of the two-seat coin game: only a person takes the other seat.</summary>
    public const string RealOnlyKey = "real_only";

    /// <summary>What a search for real players only says when nobody came: the server has returned the fee.</summary>
    public static string NobodyCame(int fee) =>
        $"Nobody with the same fee came, so no match was played. Your entry fee of {fee.ToString(CultureInfo.InvariantCulture)} coins is returned.";

    /// <summary>A request to start matchmaking, made by the colour screen once the fee is paid.</summary>
    public bool callfrom;


    public bool join_status;
    public bool master_connection_status = true;
    public free_chose_color free_Chose_Color = null!;
    /// <summary>The search is under way (from the join request until a match or the fall-back).</summary>
    public bool searching;
    /// <summary>Seconds the creator's wait has left, or -1 outside it.</summary>
    public double wait_left = -1;
    private Sequence? _fallback, _start;
    // Seat 2 as the colour screen set it (a computer or the expert), for the fall-back.
    private string _seat2 = SeatKind.bot;
    private bool _fellBack;
    /// <summary>This search takes a person only: no computer ever takes the seat.</summary>
    public bool real_only;
    private int _createTries;

    /// <summary>This screen can look for a person: a two-seat coin game with a room service at hand.</summary>
    public bool Available => App.TryGet<Platform.IRoomService>() != null && player_status.game_play_type == GameType.vsmp && player_status.num_of_player == 2;

    public override void Start()
    {
        base.Start();
        free_Chose_Color = Find<free_chose_color>();
        callfrom = false;
        master_connection_status = true;
        ShowSwitch();
        if (!Available) return;
        if (Rooms!.IsConnected) master_connection_status = false;
        else Connect();
    }

    public override void OnConnected()
    {
        master_connection_status = false;
        _reconnecting = false;
    }

    private bool _reconnecting = true;

    // ---- the switch: real players only ----

    [Optional] public Node? real_card;
    [Optional] public Button? real_switch;
    [Optional] public Label? real_state;

    /// <summary>Turns real players only on or off; it is kept for the next matches.</summary>
    public void real_btn()
    {
        var store = App.Get<Platform.ISettingsStore>();
        store.SetString(RealOnlyKey, RealOnly(App) ? "0" : "1");
        ShowSwitch();
    }

    /// <summary>Shows the switch and, with it on, a line-up that names no computer.</summary>
    public void ShowSwitch()
    {
        if (real_card == null || real_switch == null || real_state == null) return;
        real_card.SetActive(Available);
        var on = RealOnly(App);
        real_switch.Text = on ? "On" : "Off";
        real_switch.Tint = on ? Shell.Ui.Theme.Accent : Shell.Ui.Theme.Disabled;
        var wait = App.Get<Platform.AppSettings>().RealPlayersWaitSeconds.ToString("0", CultureInfo.InvariantCulture);
        real_state.Text = on
            ? $"Only a person takes the other seat. Nobody in {wait} s: no match, and the fee comes back."
            : "Nobody in 20 s: a computer player takes the seat, shown as one.";
        // The line-up names no computer for a search that never seats one.
        TryFind<vs_details>()?.set();
    }

    public override void OnConnectFailed(string why)
    {
        App.Log($"rooms: sign-in refused ({why})");
        if (searching) FallBack();
    }

    public override void Update(float dt)
    {
        if (callfrom) join_room();
        if (wait_left >= 0)
        {
            wait_left = Math.Max(0, wait_left - dt);
            free_Chose_Color.vs_text.Text = $"{(real_only ? SearchingReal : Searching)}… {Math.Ceiling(wait_left).ToString(CultureInfo.InvariantCulture)} s";
        }
    }

    /// <summary>Starts (or retries) the search; waits for the sign-in first.</summary>
    public void join_room()
    {
        if (!searching)
        {
            searching = true;
            _fellBack = false;
            real_only = RealOnly(App);
        }
        free_Chose_Color.ShowSearch($"{(real_only ? SearchingReal : Searching)}…");
        if (master_connection_status)
        {
            // The last search ended the connection: sign in again, and the search goes on after it.
            if (!Rooms!.IsConnected && !_reconnecting) { _reconnecting = true; Connect(); }
            return;
        }
        callfrom = false;
        join_status = true;
        _seat2 = player_status.type[1];
        var fee = player_status.coin.ToString(CultureInfo.InvariantCulture);
        var name = App.Random.Next(0, 9999).ToString(CultureInfo.InvariantCulture);
        var options = new RoomOptions { Visible = true, MaxPlayers = 2, Properties = { [RoomEvents.LevelProperty] = fee } };
        if (real_only) options.Properties[RoomEvents.RealOnlyProperty] = "1";
        // One step at the service: two phones searching at once meet instead of both waiting.
        Rooms!.JoinRandomOrCreate(new Dictionary<string, string> { [RoomEvents.LevelProperty] = fee }, 2, name, options);
    }

    public override void OnJoined(RoomInfo room)
    {
        App.Debug($"rooms: in room {room.Name} ({(room.Created ? "made it" : "joined")})");
        if (!searching) return;
        join_status = !room.Created;
        if (join_status)
        {
            App.Get<MatchRecord>().pvt_master = 0;
            Rooms!.Raise(RoomEvents.JoinerHello, [player_data.player_name]);
            return;
        }
        App.Get<MatchRecord>().pvt_master = 1;
        var wait = real_only ? App.Get<Platform.AppSettings>().RealPlayersWaitSeconds : WaitSeconds;
        wait_left = wait;
        _fallback = StartSequence(Fallback(wait), "mp_room.fallback");
    }

    /// <summary>Whether the player switched the two-seat coin game to real players only.</summary>
    public static bool RealOnly(App app) => app.Get<Platform.ISettingsStore>().GetString(RealOnlyKey) == "1";

    private IEnumerator Fallback(double seconds)
    {
        yield return Wait.Seconds(seconds);
        Rooms!.Disconnect();
        FallBack();
    }

    public override void OnJoinRandomFailed(string why) => OnCreateFailed(why);

    public override void OnCreateFailed(string why)
    {
        App.Log($"rooms: no room for the search ({why})");
        if (!searching) return;
        // Another room had the drawn name: a person-only search tries again rather than lose its fee.
        if (real_only && Rooms!.IsConnected && ++_createTries < 3) { join_room(); return; }
        FallBack();
    }

    /// <summary>Nobody came (or the service could not help): a labelled computer player takes the seat.</summary>
    private void FallBack()
    {
        if (_fellBack) return;
        _fellBack = true;
        searching = false;
        wait_left = -1;
        if (real_only)
        {
            // No computer takes the seat: the room is left, and leaving it returns the fee.
            Rooms?.Disconnect();
            free_Chose_Color.Returned(NobodyCame(player_status.coin));
            return;
        }
        player_status.game_play_type = GameType.vsmp;
        player_status.type[1] = _seat2;
        free_Chose_Color.bot_assign();
    }

    public override void OnPlayerEntered(RoomPlayer player)
    {
        if (searching && !join_status) Rooms!.Raise(RoomEvents.CreatorHello, [player_data.player_name]);
    }

    /// <summary>The creator heard the joiner: the wait ends and the match starts 4.15 s later for both.</summary>
    public void Matched(string name)
    {
        _fallback?.Stop();
        _fallback = null;
        wait_left = -1;
        free_Chose_Color.vs_text.Text = Found;
        _start ??= StartSequence(wait(), "mp_room.wait");
    }

    public IEnumerator wait()
    {
        yield return Wait.Seconds(StartSeconds);
        Rooms!.Raise(RoomEvents.MatchStart, ["1"], RoomReceivers.All);
    }

    public override void OnPlayerLeft(RoomPlayer player)
    {
        if (_fellBack) return;
        if (_started)
        {
            // The service's match has begun, so it is the one who stayed's: the board opens and ends at once.
            OnlineMatchInfo.OpponentLeft = true;
            return;
        }
        searching = false;
        SwitchTo(ScreenNames.prize_open);
    }

    private bool _started;

    public override void OnDisconnected()
    {
        master_connection_status = true;
        if (searching && !_fellBack && player_status.game_play_type == GameType.pvt) SwitchTo(ScreenNames.prize_open);
        else if (searching) FallBack();
    }

    public override void OnMatchStarted(string commitment) => OnlineMatchInfo.Commitment = commitment;

    /// <summary>The match has begun: the search is over.</summary>
    public void Started()
    {
        _started = true;
        searching = false;
        wait_left = -1;
    }
}

/// <summary>The colour screen's receiver of room events 2, 3 and 6 during a random match.</summary>
public sealed class game_con_mp : RoomReceiver
{
    private Match.MatchEntry MatchEntry => App.Get<Match.MatchEntry>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public free_chose_color free_Chose_Color = null!;
    private mp_room _mp = null!;

    public override void Start()
    {
        base.Start();
        free_Chose_Color = Find<free_chose_color>();
        _mp = Find<mp_room>();
    }

    public override void OnEvent(byte code, string[] payload, RoomPlayer sender)
    {
        if (!_mp.searching) return;
        switch (code)
        {
            case RoomEvents.CreatorHello:
                Opponent(payload[0], sender.Id);
                break;
            case RoomEvents.JoinerHello:
                Opponent(payload[0], sender.Id);
                _mp.Matched(payload[0]);
                break;
            case RoomEvents.MatchStart when payload[0] == "1":
                _mp.Started();
                free_Chose_Color.real_c_ass();
                break;
        }
    }

    /// <summary>The service fills in who sent a greeting, so the opponent's id is the service's word.</summary>
    private void Opponent(string name, string id)
    {
        player_status.game_play_type = GameType.pvt;
        player_status.name1[1] = name;
        MatchEntry.P1id = MatchEntry.P2id = MatchEntry.P3id = id;
    }
}
