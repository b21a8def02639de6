using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Turns;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Online.Matchmaking;

/// <summary>
/// "Online · 4 players": the search for three people with the same fee, on the coin game's colour
/// screen once the fee is paid. The first in the room waits 20.15 s, counting down; a full room starts
/// at once. When the time is up, labelled computer players take the empty seats (the service fills
/// them only after the search's time), or, with "Real players only", no match is played and leaving
/// the room gives the fee back.
/// </summary>
public sealed class TableSearch : RoomReceiver
{
    private MatchRecord.SetUp MatchSetUp => App.Get<MatchRecord>().Seats;
    private PlayerProfile Profile => App.Get<PlayerProfile>();
    public const int Seats = 4;
    public const string Searching = "Looking for players with the same fee";
    public const string SearchingReal = "Looking for real players with the same fee";
    public const string NobodyCame = "Not enough people with the same fee came, so no match was played.";

    private ColourChoice _entry = null!;
    private bool _searching, _realOnly, _first, _asked, _started;
    private double _waitLeft = -1;
    private readonly List<string> _people = [];

    /// <summary>This screen searches for people at a table of four: the lobby's "Online · 4 players" with a room service at hand.</summary>
    public bool Available => App.TryGet<Platform.IRoomService>() != null && MatchSetUp.GamePlayType == GameType.CoinMatch
        && MatchSetUp.PlayerCount == Seats && MatchSetUp.PeopleSearch;

    public override void Start()
    {
        base.Start();
        _entry = Find<ColourChoice>();
        _searching = _started = false;
        if (Available && !Rooms!.IsConnected) Connect();
    }

    /// <summary>The fee is paid: the search starts (after the sign-in, when it is still on its way).</summary>
    public void Begin()
    {
        _searching = true;
        _asked = false;
        _realOnly = RandomMatchSearch.RealOnly(App);
        TryFind<VersusPanel>()?.ShowLineUp();
        _entry.ShowSearch((_realOnly ? SearchingReal : Searching) + "…");
        // Nobody is named before the service seats the table: the panel shows this player alone while it searches.
        foreach (var seat in new[] { "p1", "p3" }) _entry.VersusHolder.Find(seat)?.Hide();
        if (Rooms!.IsConnected) Join();
        else Connect();
    }

    public override void OnConnected()
    {
        if (_searching && !_asked) Join();
    }

    private void Join()
    {
        _asked = true;
        var fee = MatchSetUp.EntryFee.ToString(CultureInfo.InvariantCulture);
        var expected = new Dictionary<string, string> { [RoomEvents.LevelProperty] = fee, [RoomEvents.RealOnlyProperty] = _realOnly ? "1" : "0" };
        if (App.Get<MatchRecord>().Seats.Quick) expected[RoomEvents.QuickProperty] = "1";
        var options = new RoomOptions { Visible = true, MaxPlayers = Seats, Properties = new(expected) };
        Rooms!.JoinRandomOrCreate(expected, Seats, "t" + App.Random.Next(0, 99999999).ToString(CultureInfo.InvariantCulture), options);
    }

    public override void OnJoined(RoomInfo room)
    {
        if (!_searching) return;
        _people.Clear();
        _people.AddRange(room.Players.Select(p => p.Name));
        _first = room.Created;
        if (_first) Wait();
        Said();
        if (_people.Count == Seats && _first) StartTable();
    }

    private Sequence? _wait;

    /// <summary>The first in the room keeps the search's time.</summary>
    private void Wait()
    {
        _waitLeft = RandomMatchSearch.WaitSeconds;
        _wait?.Stop();
        _wait = StartSequence(TimeUp(), "table_search.wait");
    }

    private IEnumerator TimeUp()
    {
        yield return Engine.Wait.Seconds(RandomMatchSearch.WaitSeconds);
        StartTable();
    }

    public override void Update(float dt)
    {
        if (!_searching || _started) return;
        if (_waitLeft >= 0) _waitLeft = Math.Max(0, _waitLeft - dt);
        Said();
    }

    private void Said()
    {
        var time = _waitLeft >= 0 ? $" · {Math.Ceiling(_waitLeft).ToString(CultureInfo.InvariantCulture)} s" : "";
        _entry.VersusText.Text = $"{(_realOnly ? SearchingReal : Searching)}: {_people.Count.ToString(CultureInfo.InvariantCulture)} of {Seats} here{time}";
    }

    public override void OnPlayerEntered(RoomPlayer player)
    {
        if (!_searching) return;
        _people.Add(player.Name);
        if (_people.Count == Seats && _first) StartTable();
    }

    public override void OnPlayerLeft(RoomPlayer player)
    {
        if (!_searching || _started) return;
        // A seat that left got its fee back; the first to come after a creator who left keeps the time now.
        var wasFirst = _people.Count > 0 && _people[0] == player.Name;
        _people.Remove(player.Name);
        if (wasFirst && _people.Count > 0 && _people[0] == Profile.PlayerName && !_first)
        {
            _first = true;
            Wait();
        }
    }

    /// <summary>The time is up or the table is full: the service starts it, filling empty seats only where computers may sit.</summary>
    private void StartTable()
    {
        if (_started || !_searching) return;
        _waitLeft = -1;
        _entry.VersusText.Text = _people.Count == Seats ? "Everyone is here!" : _realOnly ? SearchingReal + "…" : "Computer players take the empty seats";
        Rooms!.Raise(RoomEvents.MatchStart, ["1"]);
    }

    public override void OnRefused(string what, string why)
    {
        if (!_searching || what != "event " + RoomEvents.MatchStart.ToString(CultureInfo.InvariantCulture)) return;
        App.Log($"rooms: the table's start refused ({why})");
        if (why == StillSearching)
        {
            // The service keeps the search's whole time before any computer sits down: ask again in a moment.
            StartSequence(AgainSoon(), "table_search.again");
            return;
        }
        _searching = false;
        if (!_realOnly)
        {
            _entry.ComputerMatchRefused(why);
            return;
        }
        // People only and not enough came: no match; leaving the room gives the fee back.
        Rooms!.Leave();
        Rooms.Disconnect();
        _entry.Returned(NobodyCame + $" Your entry fee of {MatchSetUp.EntryFee.ToString(CultureInfo.InvariantCulture)} coins is returned.");
    }

    /// <summary>The service's words for a start before the search's time is over.</summary>
    public const string StillSearching = "The search is still looking for players.";

    private IEnumerator AgainSoon()
    {
        yield return Engine.Wait.Seconds(1);
        StartTable();
    }

    public override void OnEvent(byte code, string[] payload, RoomPlayer sender)
    {
        if (code != RoomEvents.Seating || !_searching || TableSeating.FromPayload(payload) is not { } seating) return;
        if (!Table.TableView.SetUp(App, seating, Profile.PlayerId)) return;
        _started = true;
        _searching = false;
        _wait?.Stop();
        _entry.PlayTable();
    }

    public override void OnDisconnected()
    {
        if (!_searching || _started) return;
        _searching = false;
        _entry.ComputerMatchRefused(Messages.NoInternet);
    }
}
