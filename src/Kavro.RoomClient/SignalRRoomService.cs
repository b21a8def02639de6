/*
 * Turns calls from the game into SignalR hub requests, and the hub's numbered messages into
 * listener calls. Requests go out through Run, which logs an exception and hands the caller's
 * failure action a fixed text. Incoming messages go through Receive into a waiting table, Flush
 * takes out the run that follows the last number handed on, and Deliver turns each into a call
 * that Tell posts. Join sets the room and its starting number, so messages are held back until a
 * join has succeeded. Connect has to come first, since the other requests need its connection.
 */
using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;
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

    readonly Uri hubUrl;
    readonly Action<Action> post;
    readonly Action<string> log;
    readonly List<IRoomListener> listeners = [];
    /// <summary>
    /// Guards room, delivered, waiting and fetching, which change together. The listener list and
    /// the countdowns have locks of their own.
    /// </summary>
    readonly Lock gate = new();
    // Messages waiting for their turn, by number; only touched under the gate.
    readonly SortedDictionary<long, RoomMessage> waiting = [];
    HubConnection? connection;
    (string Region, string Phone, string Password)? credentials;
    /// <summary>
    /// Null outside a room and also while a join is under way; Receive then keeps every message and
    /// Flush hands none on.
    /// </summary>
    RoomInfo? room;
    /// <summary>
    /// Number of the last message taken for handing on; the next one due is delivered + 1.
    /// </summary>
    long delivered;
    /// <summary>
    /// True from the moment Flush sees a gap until FillGapAsync is done with it, so that one fetch
    /// runs at a time.
    /// </summary>
    bool fetching;
    /// <summary>
    /// Set only after a sign-in was accepted, not when the transport comes up. Volatile because
    /// connection callbacks write it and callers on other threads read it.
    /// </summary>
    volatile bool connected;
    string playerId = "";
    DiceRecord? lastDice;
    readonly Dictionary<string, CancellationTokenSource> countdowns = [];

    /// <param name="serverUrl">The server's address, like http://127.0.0.1:5080.</param>
    /// <param name="post">Runs an action on the frame thread between frames (App.Post).</param>
    public SignalRRoomService(string serverUrl, Action<Action> post, Action<string>? log = null)
    {
        // The base must end in a slash and the path must not start with one: otherwise Uri
        // resolution would replace the last segment of a base that has a path, instead of adding
        // to it.
        hubUrl = new Uri(new Uri(serverUrl.TrimEnd('/') + "/"), RoomHubNames.Path.TrimStart('/'));
        this.post = post;
        this.log = log ?? (_ => { });
    }

    public bool IsConnected => connected;
    /// <summary>
    /// Hands out the room object itself, not a copy; Deliver later puts new Players lists into it.
    /// </summary>
    public RoomInfo? Room { get { lock (gate) return room; } }
    public string PlayerId => playerId;
    public DiceRecord? LastDice => lastDice;

    public void AddListener(IRoomListener listener) { lock (listeners) if (!listeners.Contains(listener)) listeners.Add(listener); }
    public void RemoveListener(IRoomListener listener) { lock (listeners) listeners.Remove(listener); }

    /// <summary>Calls every listener registered when the call runs, on the frame thread.</summary>
    void Tell(Action<IRoomListener> call) => post(() =>
    {
        IRoomListener[] now;
        // Copied under the lock and called outside it, so a listener may add or remove listeners
        // during its call.
        lock (listeners) now = [.. listeners];
        foreach (var l in now) call(l);
    });

    public void Connect(string region, string phone, string password)
    {
        // Kept after the call because ResumeAsync signs in again with the same three values.
        credentials = (region, phone, password);
        _ = Run("connect", async () =>
        {
            if (connection is null)
            {
                connection = new HubConnectionBuilder()
                    .WithUrl(hubUrl)
                    .WithAutomaticReconnect(new Retry())
                    .Build();
                var made = connection;
                // A connection given up by Disconnect may close after the next one is made: it speaks for itself only.
                bool Current() => ReferenceEquals(connection, made);
                connection.On<RoomMessage>(RoomHubNames.Message, m => { if (Current()) Receive(m); });
                connection.Reconnecting += _ => { if (Current()) connected = false; return Task.CompletedTask; };
                connection.Reconnected += _ => Current() ? ResumeAsync() : Task.CompletedTask;
                connection.Closed += _ =>
                {
                    // With connection null, as after Disconnect, the close is still reported. Only
                    // a close that comes after a newer connection was made is ignored, or it would
                    // clear the new one's room.
                    if (connection is not null && !Current()) return Task.CompletedTask;
                    connected = false;
                    lock (gate) room = null;
                    Tell(l => l.OnDisconnected());
                    return Task.CompletedTask;
                };
            }
            // StartAsync is allowed only in the Disconnected state, so a repeated Connect on a
            // live connection just signs in again.
            if (connection.State == HubConnectionState.Disconnected) await connection.StartAsync();
            await SignInAsync(tellFailure: true);
        }, why => Tell(l => l.OnConnectFailed(why)));
    }

    /// <summary>
    /// Despite its name, tellFailure governs the success call too: a resume passes false, and
    /// listeners then hear neither OnConnected nor OnConnectFailed. An exception from the hub call
    /// goes to the caller.
    /// </summary>
    async Task<bool> SignInAsync(bool tellFailure)
    {
        var (region, phone, password) = credentials!.Value;
        var answer = await connection!.InvokeAsync<ConnectAnswer>("Connect", region, phone, password);
        if (!answer.Ok)
        {
            if (tellFailure) Tell(l => l.OnConnectFailed(answer.Error));
            return false;
        }
        playerId = answer.PlayerId;
        connected = true;
        if (tellFailure) Tell(l => l.OnConnected());
        return true;
    }

    /// <summary>Back after a dropped connection: sign in again and take the seat back.</summary>
    async Task ResumeAsync()
    {
        try
        {
            if (!await SignInAsync(tellFailure: false)) return;
            RoomInfo? was;
            long after;
            // Read under one lock so that the seat and the last number belong to the same room.
            lock (gate) { was = room; after = delivered; }
            if (was is null) return;
            var answer = await connection!.InvokeAsync<RoomAnswer>("Resume", was.Name, was.Actor, after);
            if (!answer.Ok)
            {
                log($"rooms: the seat in {was.Name} is gone ({answer.Error})");
                lock (gate) room = null;
                Tell(l => l.OnDisconnected());
                return;
            }
            // Receive sorts out overlaps. With 41 delivered and a live 43 already waiting, an
            // answer of 42 and 43 hands on 42 and 43 from the table, and the second 43 is dropped
            // as already delivered.
            foreach (var m in answer.Missed) Receive(m);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"rooms: resuming failed ({e.GetType().Name})");
        }
    }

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
        var c = connection;
        if (c is null || !connected) { Tell(l => l.OnFeeReturned(FeeReturn.Fail("Not connected."))); return; }
        _ = Run("return fee", async () =>
        {
            var answer = await c.InvokeAsync<FeeReturn>("ReturnFee", matchKey);
            Tell(l => l.OnFeeReturned(answer));
        }, why => Tell(l => l.OnFeeReturned(FeeReturn.Fail(why))));
    }

    /// <summary>
    /// Shared path of all requests that end in a room. The failed argument takes the reason and
    /// returns the listener call, so each request reports to its own callback.
    /// </summary>
    void Join(string what, Func<HubConnection, Task<RoomAnswer>> call, Func<string, Action<IRoomListener>> failed)
    {
        _ = Run(what, async () =>
        {
            var c = connection;
            if (c is null || !connected) { Tell(failed("Not connected.")); return; }
            // Cleared before the call so that messages arriving ahead of the answer are parked in
            // waiting rather than judged against the old room.
            lock (gate) room = null;
            var answer = await call(c);
            if (!answer.Ok || answer.Room is null) { Tell(failed(answer.Error)); return; }
            lock (gate)
            {
                room = answer.Room;
                delivered = answer.Room.Seq;
                // The answer already covers numbers up to its Seq: with Seq 12 and 11, 12 and 13
                // parked, only 13 stays. ToList is needed because removing entries while walking
                // the keys would throw.
                foreach (var old in waiting.Keys.Where(k => k <= delivered || waiting[k].Room != answer.Room.Name).ToList()) waiting.Remove(old);
            }
            var info = answer.Room;
            // Posted before Flush, so OnJoined is queued ahead of the messages parked during the
            // call.
            Tell(l => l.OnJoined(info));
            Flush();
        }, why => Tell(failed(why)));
    }

    public void Leave()
    {
        // The room is given up at once, without waiting for the service. Messages still on their
        // way are parked, and the next join throws out those of another room.
        lock (gate) { room = null; waiting.Clear(); }
        if (connection is { } c && connected) _ = Run("leave", () => c.InvokeAsync("Leave"), _ => { });
    }

    public void Disconnect()
    {
        lock (gate) { room = null; waiting.Clear(); }
        var c = connection;
        // Cleared before the closing work starts, so that messages and reconnects of the old
        // connection fail its Current check.
        connection = null;
        connected = false;
        if (c is null) return;
        _ = Run("disconnect", async () =>
        {
            // Invoking on a connection that is not up throws, which would skip the dispose below.
            if (c.State == HubConnectionState.Connected) await c.InvokeAsync("Leave");
            await c.DisposeAsync();
        }, _ => { });
    }

    public void Raise(byte code, string[] payload, RoomReceivers to = RoomReceivers.Others)
    {
        var c = connection;
        if (c is null) return;
        // Copied so that the caller may reuse its array while the send is still running.
        var copy = payload.ToArray();
        _ = Run("event " + code, async () =>
        {
            // An empty answer means accepted; any other text is the reason for the refusal.
            var why = await c.InvokeAsync<string>("Raise", code, copy, to);
            if (why.Length > 0) { log($"rooms: event {code} refused: {why}"); Tell(l => l.OnRefused("event " + code, why)); }
        }, why => Tell(l => l.OnRefused("event " + code, why)));
    }

    public void RequestRoll()
    {
        var c = connection;
        if (c is null) return;
        _ = Run("roll", async () =>
        {
            var why = await c.InvokeAsync<string>("Roll");
            if (why.Length > 0) Tell(l => l.OnRefused("roll", why));
        }, why => Tell(l => l.OnRefused("roll", why)));
    }

    /// <summary>A message from the service (any thread): kept until every earlier one has been handed on.</summary>
    void Receive(RoomMessage m)
    {
        lock (gate)
        {
            // Without a room the message cannot be judged yet and is kept. A repeat of a number
            // still waiting just overwrites its entry.
            if (room is { } r && (m.Room != r.Name || m.Seq <= delivered)) return;
            waiting[m.Seq] = m;
        }
        Flush();
    }

    void Flush()
    {
        var ready = new List<RoomMessage>();
        bool gap;
        lock (gate)
        {
            if (room is null) return;
            // Takes only consecutive numbers: with 5 delivered and 6, 7 and 9 waiting, 6 and 7 go
            // out, 9 stays and counts as a gap.
            while (waiting.Remove(delivered + 1, out var next))
            {
                delivered = next.Seq;
                ready.Add(next);
            }
            gap = waiting.Count > 0 && !fetching;
            if (gap) fetching = true;
        }
        // Done outside the gate because Deliver calls post, which runs the caller's code.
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
            lock (gate)
            {
                // The missing message may have come during the wait. Fetching is cleared first so
                // that this Flush can start a new round for a gap further on; it enters the gate
                // again, which Lock allows the thread holding it.
                if (room is null || waiting.Count == 0 || waiting.ContainsKey(delivered + 1)) { fetching = false; Flush(); return; }
                after = delivered;
            }
            var missed = await connection!.InvokeAsync<RoomMessage[]>("Missed", after);
            lock (gate)
            {
                fetching = false;
                // Live messages may have moved delivered on during the call, so numbers already
                // passed are left out.
                foreach (var m in missed) if (m.Seq > delivered) waiting[m.Seq] = m;
            }
            Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Without this no later gap would be fetched. Nothing retries by itself; the next
            // Flush that finds the gap does.
            lock (gate) fetching = false;
            log($"rooms: fetching missed messages failed ({e.GetType().Name})");
        }
    }

    /// <summary>
    /// Flush has already counted the message, so one that is skipped here, by its sender or for
    /// want of a matching case, leaves no gap.
    /// </summary>
    void Deliver(RoomMessage m)
    {
        int mine;
        lock (gate) mine = room?.Actor ?? 0;
        // Meant for the others: this phone's own event, entry or drop.
        if (!m.ToAll && m.SenderActor == mine) return;
        var who = new RoomPlayer { Id = m.SenderId, Name = m.SenderName, Seat = m.Seat };
        switch (m.Kind)
        {
            case RoomMessageKind.Event:
                Tell(l => l.OnEvent(m.Code, m.Payload, who));
                break;
            case RoomMessageKind.Entered:
                lock (gate) if (room is not null) room.Players = [.. room.Players, who];
                Tell(l => l.OnPlayerEntered(who));
                break;
            case RoomMessageKind.Left:
                StopCountdown(m.SenderActor);
                lock (gate) if (room is not null) room.Players = [.. room.Players.Where(p => p.Id != who.Id)];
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
                // This phone's say in the dice, sent before any roll.
                if (connection is { } c) _ = Run("seed", () => c.InvokeAsync<string>("Seed", OnlineDice.NewSeed()), _ => { });
                Tell(l => l.OnMatchStarted(commitment));
                break;
            case RoomMessageKind.MatchEnded when m.Result is { } result:
                // Set before the call is posted, so that a listener reading LastDice in
                // OnMatchEnded finds this match's dice.
                lastDice = result.Dice;
                Tell(l => l.OnMatchEnded(result));
                break;
        }
    }

    /// <summary>
    /// One countdown runs per actor, and a new one cancels the old. With 3 seconds listeners hear
    /// 3, 2 and 1, a second apart; zero is not announced.
    /// </summary>
    void StartCountdown(int actor, RoomPlayer who, int seconds)
    {
        var key = actor.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cts = new CancellationTokenSource();
        lock (countdowns)
        {
            if (countdowns.Remove(key, out var old)) old.Cancel();
            countdowns[key] = cts;
        }
        _ = Task.Run(async () =>
        {
            for (var left = seconds; left > 0 && !cts.IsCancellationRequested; left--)
            {
                // The posted call runs later, and a for loop has one shared variable, so without
                // the copy it could show a lower number.
                var s = left;
                Tell(l => l.OnReconnecting(who, s));
                try { await Task.Delay(1000, cts.Token); } catch (OperationCanceledException) { return; }
            }
        });
    }

    /// <summary>
    /// Does nothing when the actor has no countdown, as when a player leaves without having dropped
    /// first.
    /// </summary>
    void StopCountdown(int actor)
    {
        lock (countdowns)
            if (countdowns.Remove(actor.ToString(System.Globalization.CultureInfo.InvariantCulture), out var cts)) cts.Cancel();
    }

    /// <summary>
    /// Callers discard the returned task, so an exception not caught here would go unnoticed.
    /// Refusals the service returns as answers are not exceptions; the work itself has to report
    /// them.
    /// </summary>
    async Task Run(string what, Func<Task> work, Action<string> failed)
    {
        try { await work(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log($"rooms: {what} failed ({e.GetType().Name}: {e.Message})");
            failed("Check Your Internet Connection");
        }
    }

    /// <summary>
    /// Unlike Disconnect, sends no Leave and waits until the connection is disposed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        var c = connection;
        connection = null;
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
