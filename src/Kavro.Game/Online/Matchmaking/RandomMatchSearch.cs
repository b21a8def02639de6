using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Turns;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// The search for a person on the two-seat coin game's colour screen: a room of the same fee is
/// joined, or this app opens one and waits 20.15 s, counting down on the versus panel; when
/// nobody comes a computer player takes the seat and the panel says so.
/// </summary>
public sealed class RandomMatchSearch : RoomReceiver
{
    private Board.OnlineMatchInfo OnlineMatchInfo => App.Get<Board.OnlineMatchInfo>();
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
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
    public bool JoinWhenConnected;


    public bool JoinedExistingRoom;
    public bool Connecting = true;
    public ColourChoice ColourChoice = null!;
    /// <summary>The search is under way (from the join request until a match or the fall-back).</summary>
    public bool IsSearching;
    /// <summary>Seconds the creator's wait has left, or -1 outside it.</summary>
    public double CreatorWaitLeft = -1;
    private Sequence? _fallback, _start;
    // Seat 2 as the colour screen set it (a computer or the expert), for the fall-back.
    private string _secondSeatKind = SeatKind.Computer;
    private bool _fellBack;
    /// <summary>This search takes a person only: no computer ever takes the seat.</summary>
    public bool RealPlayersOnly;
    private int _createTries;

    /// <summary>This screen can look for a person: a two-seat coin game with a room service at hand.</summary>
    public bool Available => App.TryGet<Platform.IRoomService>() != null && Seats.GamePlayType == GameType.CoinMatch && Seats.PlayerCount == 2;

    public override void Start()
    {
        base.Start();
        ColourChoice = Find<ColourChoice>();
        JoinWhenConnected = false;
        Connecting = true;
        ShowSwitch();
        if (!Available) return;
        if (Rooms!.IsConnected) Connecting = false;
        else Connect();
    }

    public override void OnConnected()
    {
        Connecting = false;
        _reconnecting = false;
    }

    private bool _reconnecting = true;

    // ---- the switch: real players only ----

    [Optional] [NodeName("real_card")] public Node? RealPlayersCard;
    [Optional] [NodeName("real_switch")] public Button? RealPlayersSwitch;
    [Optional] [NodeName("real_state")] public Label? RealPlayersState;

    /// <summary>Turns real players only on or off; it is kept for the next matches.</summary>
    public void ToggleRealPlayers()
    {
        var store = App.Get<Platform.ISettingsStore>();
        store.SetString(RealOnlyKey, RealOnly(App) ? "0" : "1");
        ShowSwitch();
    }

    /// <summary>Shows the switch and, with it on, a line-up that names no computer.</summary>
    public void ShowSwitch()
    {
        if (RealPlayersCard == null || RealPlayersSwitch == null || RealPlayersState == null) return;
        RealPlayersCard.SetActive(Available || Seats.PeopleSearch && Seats.PlayerCount == 4);
        var on = RealOnly(App);
        RealPlayersSwitch.Text = on ? "On" : "Off";
        RealPlayersSwitch.Tint = on ? Ui.Theme.Accent : Ui.Theme.Disabled;
        var wait = App.Get<Platform.AppSettings>().RealPlayersWaitSeconds.ToString("0", CultureInfo.InvariantCulture);
        RealPlayersState.Text = on
            ? Seats.PeopleSearch ? "Only people take the seats. Not all four in 20 s: no match, and the fee comes back."
            : $"Only a person takes the other seat. Nobody in {wait} s: no match, and the fee comes back."
            : Seats.PeopleSearch ? "Seats nobody takes in 20 s go to computer players, shown as such."
            : "Nobody in 20 s: a computer player takes the seat, shown as one.";
        // The line-up names no computer for a search that never seats one.
        TryFind<VersusPanel>()?.ShowLineUp();
    }

    public override void OnConnectFailed(string why)
    {
        App.Log($"rooms: sign-in refused ({why})");
        if (IsSearching) FallBack();
    }

    public override void Update(float dt)
    {
        if (JoinWhenConnected) JoinRoom();
        if (CreatorWaitLeft >= 0)
        {
            CreatorWaitLeft = Math.Max(0, CreatorWaitLeft - dt);
            ColourChoice.VersusText.Text = $"{(RealPlayersOnly ? SearchingReal : Searching)}… {Math.Ceiling(CreatorWaitLeft).ToString(CultureInfo.InvariantCulture)} s";
        }
    }

    /// <summary>Starts (or retries) the search; waits for the sign-in first.</summary>
    public void JoinRoom()
    {
        if (!IsSearching)
        {
            IsSearching = true;
            _fellBack = false;
            RealPlayersOnly = RealOnly(App);
        }
        ColourChoice.ShowSearch($"{(RealPlayersOnly ? SearchingReal : Searching)}…");
        if (Connecting)
        {
            // The last search ended the connection: sign in again, and the search goes on after it.
            if (!Rooms!.IsConnected && !_reconnecting) { _reconnecting = true; Connect(); }
            return;
        }
        JoinWhenConnected = false;
        JoinedExistingRoom = true;
        _secondSeatKind = Seats.Kinds[1];
        var fee = Seats.EntryFee.ToString(CultureInfo.InvariantCulture);
        var name = App.Random.Next(0, 9999).ToString(CultureInfo.InvariantCulture);
        var options = new RoomOptions { Visible = true, MaxPlayers = 2, Properties = { [RoomEvents.LevelProperty] = fee } };
        if (RealPlayersOnly) options.Properties[RoomEvents.RealOnlyProperty] = "1";
        var expected = new Dictionary<string, string> { [RoomEvents.LevelProperty] = fee };
        // The quick game meets only those who chose it; a full game's search stays as it always was.
        if (Seats.Quick) options.Properties[RoomEvents.QuickProperty] = expected[RoomEvents.QuickProperty] = "1";
        // One step at the service: two apps searching at once meet instead of both waiting.
        Rooms!.JoinRandomOrCreate(expected, 2, name, options);
    }

    public override void OnJoined(RoomInfo room)
    {
        App.Debug($"rooms: in room {room.Name} ({(room.Created ? "made it" : "joined")})");
        if (!IsSearching) return;
        JoinedExistingRoom = !room.Created;
        if (JoinedExistingRoom)
        {
            App.Get<MatchRecord>().MadeRoom = 0;
            Rooms!.Raise(RoomEvents.JoinerHello, [PlayerProfile.PlayerName]);
            return;
        }
        App.Get<MatchRecord>().MadeRoom = 1;
        var wait = RealPlayersOnly ? App.Get<Platform.AppSettings>().RealPlayersWaitSeconds : WaitSeconds;
        CreatorWaitLeft = wait;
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
        if (!IsSearching) return;
        if (ModerationTexts.IsOnlineBlock(why)) { Stopped(why); return; }
        // Another room had the drawn name: a person-only search tries again rather than lose its fee.
        if (RealPlayersOnly && Rooms!.IsConnected && ++_createTries < 3) { JoinRoom(); return; }
        FallBack();
    }

    /// <summary>The operators blocked this player from online play: no computer takes the seat unasked, the fee comes back, and the player hears why.</summary>
    private void Stopped(string why)
    {
        _fellBack = true;
        IsSearching = false;
        CreatorWaitLeft = -1;
        Seats.GamePlayType = GameType.CoinMatch;
        Seats.Kinds[1] = _secondSeatKind;
        ColourChoice.OnlineRefused(why);
    }

    /// <summary>The player leaves a table found before its match began (the same-address warning): the search ends here.</summary>
    public void LeaveBeforeStart()
    {
        _fallback?.Stop();
        _fallback = null;
        _start?.Stop();
        _start = null;
        _fellBack = true;
        IsSearching = false;
        CreatorWaitLeft = -1;
        Seats.GamePlayType = GameType.CoinMatch;
        Seats.Kinds[1] = _secondSeatKind;
        Rooms?.Leave();
    }

    /// <summary>Nobody came (or the service could not help): a labelled computer player takes the seat.</summary>
    private void FallBack()
    {
        if (_fellBack) return;
        _fellBack = true;
        IsSearching = false;
        CreatorWaitLeft = -1;
        if (RealPlayersOnly)
        {
            // No computer takes the seat: the room is left, and leaving it returns the fee.
            Rooms?.Disconnect();
            ColourChoice.Returned(NobodyCame(Seats.EntryFee));
            return;
        }
        Seats.GamePlayType = GameType.CoinMatch;
        Seats.Kinds[1] = _secondSeatKind;
        ColourChoice.SeatComputer();
    }

    public override void OnPlayerEntered(RoomPlayer player)
    {
        if (IsSearching && !JoinedExistingRoom) Rooms!.Raise(RoomEvents.CreatorHello, [PlayerProfile.PlayerName]);
    }

    /// <summary>The creator heard the joiner: the wait ends and the match starts 4.15 s later for both.</summary>
    public void Matched(string name)
    {
        _fallback?.Stop();
        _fallback = null;
        CreatorWaitLeft = -1;
        ColourChoice.VersusText.Text = Found;
        _start ??= StartSequence(StartAfterPause(), "mp_room.wait");
    }

    public IEnumerator StartAfterPause()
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
        IsSearching = false;
        SwitchTo(ScreenNames.Lobby);
    }

    private bool _started;

    public override void OnDisconnected()
    {
        Connecting = true;
        if (IsSearching && !_fellBack && Seats.GamePlayType == GameType.Online) SwitchTo(ScreenNames.Lobby);
        else if (IsSearching) FallBack();
    }

    public override void OnMatchStarted(string commitment) => OnlineMatchInfo.Commitment = commitment;

    /// <summary>The match has begun: the search is over.</summary>
    public void Started()
    {
        _started = true;
        IsSearching = false;
        CreatorWaitLeft = -1;
    }
}
