using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kavro.RoomClient;

/// <summary>
/// <see cref="IRoomService"/> over the server's SignalR room hub. Messages are put back in the
/// room's order by their numbers (a gap is filled from the service), each is handed on once, and
/// every listener call is posted to the frame thread. A dropped connection reconnects by itself,
/// signs in again and takes its seat back with the messages it missed.
/// </summary>
public sealed class SignalRRoomService : IRoomService, IAsyncDisposable
{
    /// <summary>How long a gap in the numbers may wait for the missing message before it is asked for.</summary>
    public static readonly TimeSpan GapWait = TimeSpan.FromMilliseconds(250);
    /// <summary>How long a sign-in waits for a dropped connection that is finding its way back.</summary>
    public static readonly TimeSpan SettleWait = TimeSpan.FromSeconds(3);

    readonly Uri _hubUrl;
    readonly Action<Action> _post;
    readonly Action<string> _log;
    readonly Func<string?> _deviceKey;
    readonly List<IRoomListener> _listeners = [];
    readonly Lock _gate = new();
    // Messages waiting for their turn, by number; only touched under the gate.
    readonly SortedDictionary<long, RoomMessage> _waiting = [];
    HubConnection? _connection;
    (string Region, string Phone, string Password)? _credentials;
    RoomInfo? _room;
    long _delivered;
    // A room's messages wait until its join has been told: a message taken on another thread in between
    // would otherwise reach the game before the room it belongs to (a match started before joined).
    bool _announced;
    bool _fetching;
    volatile bool _connected;
    const string NotInRoom = "You are not in a room.";
    static readonly TimeSpan ResumeWait = TimeSpan.FromSeconds(30);
    TaskCompletionSource _resumed = Finished();
    long _dropCount;
    string _playerId = "";
    DiceRecord? _lastDice;
    readonly Dictionary<string, CancellationTokenSource> _countdowns = [];

    /// <param name="serverUrl">The server's address, like http://127.0.0.1:5080.</param>
    /// <param name="post">Runs an action on the frame thread between frames (App.Post).</param>
    /// <param name="deviceKey">The key the server handed this machine at its last sign-in, read at each connect.</param>
    /// <param name="lost">Called when the connection drops, while it reconnects: the desktop finds or starts the
    /// server of its data folder there (the window that ran it closed), so the reconnect finds one.</param>
    public SignalRRoomService(string serverUrl, Action<Action> post, Action<string>? log = null, Func<string?>? deviceKey = null,
        Func<string, Task>? lost = null)
    {
        this._serverUrl = serverUrl.TrimEnd('/');
        _hubUrl = new Uri(new Uri(this._serverUrl + "/"), RoomHubNames.Path.TrimStart('/'));
        this._post = post;
        this._log = log ?? (_ => { });
        this._deviceKey = deviceKey ?? (() => null);
        this._lost = lost;
    }

    readonly string _serverUrl;
    readonly Func<string, Task>? _lost;

    async Task LostAsync()
    {
        if (_lost is null) return;
        try { await _lost(_serverUrl); }
        catch (Exception e) when (e is not OutOfMemoryException) { _log($"rooms: finding the server failed ({e.GetType().Name})"); }
    }

    public bool IsConnected => _connected;
    public RoomInfo? Room { get { lock (_gate) return _room; } }
    public string PlayerId => _playerId;
    public DiceRecord? LastDice => _lastDice;
    public string OwnSeed => _ownSeed;
    volatile string _ownSeed = "";

    public void AddListener(IRoomListener listener) { lock (_listeners) if (!_listeners.Contains(listener)) _listeners.Add(listener); }
    public void RemoveListener(IRoomListener listener) { lock (_listeners) _listeners.Remove(listener); }

    /// <summary>Calls every listener registered when the call runs, on the frame thread.</summary>
    void Tell(Action<IRoomListener> call) => _post(() =>
    {
        IRoomListener[] now;
        lock (_listeners) now = [.. _listeners];
        foreach (var l in now) call(l);
    });

    public void Connect(string region, string phone, string password)
    {
        _credentials = (region, phone, password);
        _ = Run("connect", async () =>
        {
            if (_connection is null)
            {
                _connection = new HubConnectionBuilder()
                    // WebSockets straight away, with no negotiate request first: behind a proxy that spreads requests
                    // over several servers, a negotiate answered by one server and a socket opened on another would not meet.
                    .WithUrl(_hubUrl, o =>
                    {
                        o.SkipNegotiation = true;
                        o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
                    })
                    .WithAutomaticReconnect(new Retry())
                    .Build();
                var made = _connection;
                // A connection given up by Disconnect may close after the next one is made: it speaks for itself only.
                bool Current() => ReferenceEquals(_connection, made);
                _connection.On<RoomMessage>(RoomHubNames.Message, m => { if (Current()) Receive(m); });
                _connection.Reconnecting += error =>
                {
                    if (!Current()) return Task.CompletedTask;
                    _connected = false;
                    lock (_gate) { _dropCount++; if (_resumed.Task.IsCompleted) _resumed = new(TaskCreationOptions.RunContinuationsAsynchronously); }
                    Tell(l => l.OnConnectionLost());
                    _ = Task.Run(LostAsync);
                    return Task.CompletedTask;
                };
                _connection.Reconnected += _ => Current() ? ResumeAsync() : Task.CompletedTask;
                _connection.Closed += _ =>
                {
                    if (_connection is not null && !Current()) return Task.CompletedTask;
                    _connected = false;
                    lock (_gate) { _room = null; _resumed.TrySetResult(); }
                    Tell(l => l.OnDisconnected());
                    return Task.CompletedTask;
                };
            }
            // A connection finding its way back is waited for a moment (it retries each second): a sign-in asked
            // meanwhile is answered once it settles, or refused as no connection.
            var settle = DateTime.UtcNow + SettleWait;
            while (_connection.State is HubConnectionState.Reconnecting or HubConnectionState.Connecting && DateTime.UtcNow < settle)
                await Task.Delay(50);
            if (_connection.State == HubConnectionState.Disconnected) await _connection.StartAsync();
            await SignInAsync(tellFailure: true);
        }, why => Tell(l => l.OnConnectFailed(why)));
    }

    async Task<bool> SignInAsync(bool tellFailure)
    {
        var (region, phone, password) = _credentials!.Value;
        var answer = await ConnectCallAsync(region, phone, password);
        if (!answer.Ok)
        {
            if (tellFailure) Tell(l => l.OnConnectFailed(answer.Error));
            return false;
        }
        _playerId = answer.PlayerId;
        _connected = true;
        if (tellFailure) Tell(l => l.OnConnected());
        return true;
    }

    /// <summary>
    /// Signs in with this machine's device key when it has one, so other people's wrong passwords for this
    /// number never keep it out; a server that knows no keys is signed in to the plain way.
    /// </summary>
    async Task<ConnectAnswer> ConnectCallAsync(string region, string phone, string password)
    {
        var key = _deviceKey();
        if (!string.IsNullOrEmpty(key))
        {
            try
            {
                return await _connection!.InvokeAsync<ConnectAnswer>(Kavro.Protocol.Api.DeviceKeys.HubConnect, region, phone, password, key);
            }
            catch (HubException e)
            {
                _log($"rooms: no sign-in by device here ({e.GetType().Name})");
            }
        }
        return await _connection!.InvokeAsync<ConnectAnswer>("Connect", region, phone, password);
    }

    /// <summary>Back after a dropped connection: sign in again and take the seat back.</summary>
    async Task ResumeAsync()
    {
        try
        {
            if (!await SignInAsync(tellFailure: false)) return;
            RoomInfo? was;
            long after;
            lock (_gate) { was = _room; after = _delivered; }
            if (was is null) return;
            var answer = await _connection!.InvokeAsync<RoomAnswer>("Resume", was.Name, was.Actor, after);
            if (!answer.Ok)
            {
                _log($"rooms: the seat in {was.Name} is gone ({answer.Error})");
                lock (_gate) _room = null;
                // The service's words on why (a match that could not be resumed) come before the end.
                var why = answer.Error;
                Tell(l => l.OnRefused(RoomHubNames.ResumeRefused, why));
                Tell(l => l.OnDisconnected());
                return;
            }
            foreach (var m in answer.Missed) Receive(m);
            Tell(l => l.OnConnectionBack());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"rooms: resuming failed ({e.GetType().Name})");
        }
        finally
        {
            lock (_gate) _resumed.TrySetResult();
        }
    }

    /// <summary>
    /// Waits while a dropped connection takes its seat back: an event or roll sent in between reaches a
    /// service that does not yet know the seat and is refused ("You are not in a room."), and the match stalls.
    /// </summary>
    async Task WhenResumedAsync()
    {
        Task pending;
        lock (_gate) pending = _resumed.Task;
        if (pending.IsCompleted) return;
        try { await pending.WaitAsync(ResumeWait); }
        catch (TimeoutException) { }
    }

    /// <summary>Calls that may come back refused because a connection dropped under them go again once
    /// the seat is back (the service refuses a repeat of what it already took).</summary>
    async Task<string> InRoomAsync(Func<HubConnection?, Task<string>> call)
    {
        await WhenResumedAsync();
        long drops;
        lock (_gate) drops = _dropCount;
        try
        {
            var why = await call(_connection);
            if (why != NotInRoom) return why;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lock (_gate) if (_dropCount == drops && _resumed.Task.IsCompleted) throw;
        }
        lock (_gate) if (_dropCount == drops && _resumed.Task.IsCompleted) return NotInRoom;
        await WhenResumedAsync();
        return await call(_connection);
    }

    /// <summary>
    /// Takes back a seat this app held before its window closed: joined with every message after
    /// <paramref name="afterSeq"/> handed on in order, or join failed with the service's words.
    /// </summary>
    public void Rejoin(string name, int actor, long afterSeq, bool replay = false) => _ = Run("rejoin", async () =>
    {
        var c = _connection;
        if (c is null || !_connected) { Tell(l => l.OnJoinFailed("Not connected.")); return; }
        lock (_gate) _room = null;
        var answer = await c.InvokeAsync<RoomAnswer>("Resume", name, actor, afterSeq);
        if (!answer.Ok || answer.Room is null) { var why = answer.Error; Tell(l => l.OnJoinFailed(why)); return; }
        var info = answer.Room;
        lock (_gate)
        {
            _room = answer.Room;
            _announced = false;
            _delivered = afterSeq;
            _waiting.Clear();
            var log = answer.Missed.Where(m => m.Seq > afterSeq).OrderBy(m => m.Seq).ToArray();
            if (replay)
            {
                // The game rebuilds its match from these; only what comes after them is handed on.
                foreach (var m in log) if (m.Seq == _delivered + 1) _delivered = m.Seq;
                foreach (var m in log) if (m.Seq > _delivered) _waiting[m.Seq] = m;
                var whole = log.Where(m => m.Seq <= _delivered).ToArray();
                if (whole.LastOrDefault(m => m.Kind == RoomMessageKind.MatchEnded) is { Result: { } ended }) _lastDice = ended.Dice;
                Tell(l => l.OnRejoined(info, whole));
            }
            else foreach (var m in log) _waiting[m.Seq] = m;
        }
        Tell(l => l.OnJoined(info));
        lock (_gate) _announced = true;
        Flush();
    }, why => Tell(l => l.OnJoinFailed(why)));

    /// <summary>The number of the last message handed on in the current room.</summary>
    public long Delivered { get { lock (_gate) return _delivered; } }

    public void JoinRandom(IReadOnlyDictionary<string, string> expected, int maxPlayers) =>
        Join("join random", c => c.InvokeAsync<RoomAnswer>("JoinRandom", new Dictionary<string, string>(expected), maxPlayers),
            why => l => l.OnJoinRandomFailed(why));

    public void JoinRandomOrCreate(IReadOnlyDictionary<string, string> expected, int maxPlayers, string name, RoomOptions options) =>
        Join("join random or create", c => c.InvokeAsync<RoomAnswer>("JoinRandomOrCreate", new Dictionary<string, string>(expected), maxPlayers, name, options),
            why => l => l.OnCreateFailed(why));

    public void Create(string name, RoomOptions options) =>
        Join("create", c => c.InvokeAsync<RoomAnswer>("Create", name, options), why => l => l.OnCreateFailed(why));

    public void JoinByName(string name) =>
        Join("join", c => c.InvokeAsync<RoomAnswer>("JoinByName", name), why => l => l.OnJoinFailed(why));

    public void StartComputerMatch(ComputerMatchOptions options) =>
        Join("computer match", c => c.InvokeAsync<RoomAnswer>("StartComputerMatch", options), why => l => l.OnCreateFailed(why));

    public void ReturnFee(string matchKey)
    {
        var c = _connection;
        if (c is null || !_connected) { Tell(l => l.OnFeeReturned(FeeReturn.Fail("Not connected."))); return; }
        _ = Run("return fee", async () =>
        {
            var answer = await c.InvokeAsync<FeeReturn>("ReturnFee", matchKey);
            Tell(l => l.OnFeeReturned(answer));
        }, why => Tell(l => l.OnFeeReturned(FeeReturn.Fail(why))));
    }

    public void Report(string playerId, string reason, string text) =>
        Moderate("report", c => c.InvokeAsync<ReportAnswer>(ModerationHubNames.Report, playerId, reason, text), a => l => l.OnReported(playerId, a));

    public void Block(string playerId, bool block) =>
        Moderate(block ? "block" : "unblock", c => c.InvokeAsync<ReportAnswer>(block ? ModerationHubNames.Block : ModerationHubNames.Unblock, playerId),
            a => l => l.OnBlocked(playerId, block, a));

    public void TakeNotices()
    {
        var c = _connection;
        if (c is null || !_connected) return;
        _ = Run("notices", async () =>
        {
            var notices = await c.InvokeAsync<string[]>(ModerationHubNames.Notices);
            if (notices.Length > 0) Tell(l => l.OnNotices(notices));
        }, _ => { });
    }

    void Moderate(string what, Func<HubConnection, Task<ReportAnswer>> call, Func<ReportAnswer, Action<IRoomListener>> answered)
    {
        var c = _connection;
        if (c is null || !_connected) { Tell(answered(ReportAnswer.Fail("Not connected."))); return; }
        _ = Run(what, async () => Tell(answered(await call(c))), why => Tell(answered(ReportAnswer.Fail(why))));
    }

    void Join(string what, Func<HubConnection, Task<RoomAnswer>> call, Func<string, Action<IRoomListener>> failed)
    {
        _ = Run(what, async () =>
        {
            var c = _connection;
            if (c is null || !_connected) { Tell(failed("Not connected.")); return; }
            lock (_gate) _room = null;
            var answer = await call(c);
            if (!answer.Ok || answer.Room is null) { Tell(failed(answer.Error)); return; }
            lock (_gate)
            {
                _room = answer.Room;
                _announced = false;
                _delivered = answer.Room.Seq;
                foreach (var old in _waiting.Keys.Where(k => k <= _delivered || _waiting[k].Room != answer.Room.Name).ToList()) _waiting.Remove(old);
            }
            var info = answer.Room;
            Tell(l => l.OnJoined(info));
            lock (_gate) _announced = true;
            Flush();
        }, why => Tell(failed(why)));
    }

    public void Leave()
    {
        lock (_gate) { _room = null; _waiting.Clear(); }
        if (_connection is { } c && _connected) _ = Run("leave", () => c.InvokeAsync("Leave"), _ => { });
    }

    public void Disconnect()
    {
        lock (_gate) { _room = null; _waiting.Clear(); }
        var c = _connection;
        _connection = null;
        _connected = false;
        if (c is null) return;
        _ = Run("disconnect", async () =>
        {
            if (c.State == HubConnectionState.Connected) await c.InvokeAsync("Leave");
            await c.DisposeAsync();
        }, _ => { });
    }

    public void Raise(byte code, string[] payload, RoomReceivers to = RoomReceivers.Others)
    {
        var c = _connection;
        if (c is null) return;
        var copy = payload.ToArray();
        _ = Run("event " + code, async () =>
        {
            var before = Delivered;
            var why = await InRoomAsync(h => (h ?? c).InvokeAsync<string>("Raise", code, copy, to));
            if (why.Length > 0) { _log($"rooms: event {code} refused: {why}"); Tell(l => l.OnRefused("event " + code, why)); }
            else _ = CatchUpAsync(c, before);
        }, why => Tell(l => l.OnRefused("event " + code, why)));
    }

    public void Rematch(bool accept)
    {
        var c = _connection;
        if (c is null) return;
        _ = Run("rematch", async () =>
        {
            var why = await InRoomAsync(h => (h ?? c).InvokeAsync<string>(RoomHubNames.Rematch, accept));
            if (why.Length > 0) Tell(l => l.OnRefused("rematch", why));
        }, why => Tell(l => l.OnRefused("rematch", why)));
    }

    public void RequestRoll()
    {
        var c = _connection;
        if (c is null) return;
        _ = Run("roll", async () =>
        {
            var before = Delivered;
            var why = await InRoomAsync(h => (h ?? c).InvokeAsync<string>("Roll"));
            if (why.Length > 0) Tell(l => l.OnRefused("roll", why));
            else _ = CatchUpAsync(c, before);
        }, why => Tell(l => l.OnRefused("roll", why)));
    }

    /// <summary>How long an accepted call waits for the message it made before asking the service for it.</summary>
    public static readonly TimeSpan CatchUpWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// An accepted call always makes a message. When none has come a moment later (lost between servers
    /// while Redis came back, say), nothing later would show the gap: the service is asked for what it sent.
    /// </summary>
    async Task CatchUpAsync(HubConnection c, long before)
    {
        try
        {
            await Task.Delay(CatchUpWait);
            lock (_gate) if (_room is null || _delivered > before || _waiting.Count > 0) return;
            var missed = await c.InvokeAsync<RoomMessage[]>("Missed", before);
            lock (_gate) foreach (var m in missed) if (m.Seq > _delivered) _waiting[m.Seq] = m;
            Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"rooms: catching up failed ({e.GetType().Name})");
        }
    }

    /// <summary>A message from the service (any thread): kept until every earlier one has been handed on.</summary>
    void Receive(RoomMessage m)
    {
        lock (_gate)
        {
            if (_room is { } r && (m.Room != r.Name || m.Seq <= _delivered)) return;
            _waiting[m.Seq] = m;
        }
        Flush();
    }

    void Flush()
    {
        var ready = new List<RoomMessage>();
        bool gap;
        lock (_gate)
        {
            if (_room is null || !_announced) return;
            while (_waiting.Remove(_delivered + 1, out var next))
            {
                _delivered = next.Seq;
                ready.Add(next);
            }
            gap = _waiting.Count > 0 && !_fetching;
            if (gap) _fetching = true;
        }
        foreach (var m in ready) Deliver(m);
        if (gap) _ = FillGapAsync();
    }

    /// <summary>A later message came first: wait a moment for the missing one, then ask the service for it.</summary>
    async Task FillGapAsync()
    {
        try
        {
            await Task.Delay(GapWait);
            long after;
            lock (_gate)
            {
                if (_room is null || _waiting.Count == 0 || _waiting.ContainsKey(_delivered + 1)) { _fetching = false; Flush(); return; }
                after = _delivered;
            }
            var missed = await _connection!.InvokeAsync<RoomMessage[]>("Missed", after);
            lock (_gate)
            {
                _fetching = false;
                foreach (var m in missed) if (m.Seq > _delivered) _waiting[m.Seq] = m;
            }
            Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lock (_gate) _fetching = false;
            _log($"rooms: fetching missed messages failed ({e.GetType().Name})");
        }
    }

    void Deliver(RoomMessage m)
    {
        int mine;
        lock (_gate) mine = _room?.Actor ?? 0;
        // Meant for the others: this app's own event, entry or drop.
        if (!m.ToAll && m.SenderActor == mine) return;
        var who = new RoomPlayer { Id = m.SenderId, Name = m.SenderName, Seat = m.Seat };
        switch (m.Kind)
        {
            case RoomMessageKind.Event:
                // A chat line between two players who blocked each other is not shown.
                if (m.HiddenFor.Contains(PlayerId, StringComparer.Ordinal)) break;
                Tell(l => l.OnEvent(m.Code, m.Payload, who));
                break;
            case RoomMessageKind.SharedAddress:
                var marked = m.Payload;
                Tell(l => l.OnSharedAddress(marked));
                break;
            case RoomMessageKind.Entered:
                lock (_gate) if (_room is not null) _room.Players = [.. _room.Players, who];
                Tell(l => l.OnPlayerEntered(who));
                break;
            case RoomMessageKind.Left:
                StopCountdown(m.SenderActor);
                lock (_gate) if (_room is not null) _room.Players = [.. _room.Players.Where(p => p.Id != who.Id)];
                Tell(l => l.OnPlayerLeft(who));
                break;
            case RoomMessageKind.Reconnecting:
                StartCountdown(m.SenderActor, who, m.Seconds);
                break;
            case RoomMessageKind.Back:
                StopCountdown(m.SenderActor);
                Tell(l => l.OnPlayerBack(who));
                break;
            case RoomMessageKind.MatchStarted:
                var commitment = m.Payload.FirstOrDefault() ?? "";
                // This app's say in the dice, sent before any roll.
                var seed = _ownSeed = OnlineDice.NewSeed();
                if (_connection is { } c) _ = Run("seed", () => c.InvokeAsync<string>("Seed", seed), _ => { });
                Tell(l => l.OnMatchStarted(commitment));
                break;
            case RoomMessageKind.MatchEnded when m.Result is { } result:
                _lastDice = result.Dice;
                Tell(l => l.OnMatchEnded(result));
                break;
        }
    }

    void StartCountdown(int actor, RoomPlayer who, int seconds)
    {
        var key = actor.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cts = new CancellationTokenSource();
        lock (_countdowns)
        {
            if (_countdowns.Remove(key, out var old)) old.Cancel();
            _countdowns[key] = cts;
        }
        _ = Task.Run(async () =>
        {
            for (var left = seconds; left > 0 && !cts.IsCancellationRequested; left--)
            {
                var s = left;
                Tell(l => l.OnReconnecting(who, s));
                try { await Task.Delay(1000, cts.Token); } catch (OperationCanceledException) { return; }
            }
        });
    }

    void StopCountdown(int actor)
    {
        lock (_countdowns)
            if (_countdowns.Remove(actor.ToString(System.Globalization.CultureInfo.InvariantCulture), out var cts)) cts.Cancel();
    }

    async Task Run(string what, Func<Task> work, Action<string> failed)
    {
        try { await work(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"rooms: {what} failed ({e.GetType().Name}: {e.Message})");
            failed("Check Your Internet Connection");
        }
    }

    static TaskCompletionSource Finished()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
        return done;
    }

    public async ValueTask DisposeAsync()
    {
        var c = _connection;
        _connection = null;
        if (c is not null) await c.DisposeAsync();
    }

    /// <summary>Reconnects every second for half a minute, inside the service's grace and a little past it.</summary>
    sealed class Retry : IRetryPolicy
    {
        /// <summary>
        /// The first try comes at once, later ones after a second. Null ends the reconnecting,
        /// which raises Closed, and that handler clears the room and tells OnDisconnected.
        /// </summary>
        public TimeSpan? NextRetryDelay(RetryContext context) =>
            context.ElapsedTime < TimeSpan.FromSeconds(30) ? TimeSpan.FromSeconds(context.PreviousRetryCount == 0 ? 0 : 1) : null;
    }
}
