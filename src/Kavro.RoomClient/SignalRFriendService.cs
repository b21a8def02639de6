/*
 * Carries friend notices, invitations and a watched match between the room hub and the registered
 * listeners. Connect builds the connection, starts it and signs in; until that succeeds, the other
 * requests are answered with a refusal or not sent. Hub calls run in the background through Run,
 * and listeners are reached through Tell, which posts to the caller's thread. For a watch,
 * WatchLog and Watched fill one buffer, and Flush empties it in number order once both the answer
 * and the log are in.
 */
using Kavro.Game.Platform;
using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR.Client;

namespace Kavro.RoomClient;

/// <summary>
/// <see cref="IFriendService"/> over its own connection to the room hub (the room connection closes in the
/// lobby; this one stays while the player is signed in). A dropped connection reconnects by itself and opens
/// the friends news again. A watched match's messages are handed on in number order, each once.
/// </summary>
public sealed class SignalRFriendService : IFriendService, IAsyncDisposable
{
    readonly Uri _hubUrl;
    readonly Action<Action> _post;
    readonly Action<string> _log;
    readonly List<IFriendListener> _listeners = [];
    /// <summary>
    /// Guards the four watch fields below, which hub callbacks and callers touch from different
    /// threads; the listener list is its own lock.
    /// </summary>
    readonly Lock _gate = new();
    HubConnection? _connection;
    (string Region, string Phone, string Password)? _credentials;
    volatile bool _connected;
    // The watched room: messages wait until the log so far has come, then go on by number.
    string? _watching;
    bool _logCame;
    /// <summary>
    /// Highest number handed on in this watch; Flush drops anything at or below it.
    /// </summary>
    long _delivered;
    readonly SortedDictionary<long, RoomMessage> _early = [];

    public SignalRFriendService(string serverUrl, Action<Action> post, Action<string>? log = null)
    {
        // The base must end in a slash and the path must not start with one: /app/ with hub gives
        // /app/hub, while /app would lose its last segment.
        _hubUrl = new Uri(new Uri(serverUrl.TrimEnd('/') + "/"), RoomHubNames.Path.TrimStart('/'));
        _post = post;
        _log = log ?? (_ => { });
    }

    public bool IsConnected => _connected;

    public void AddListener(IFriendListener listener) { lock (_listeners) if (!_listeners.Contains(listener)) _listeners.Add(listener); }
    public void RemoveListener(IFriendListener listener) { lock (_listeners) _listeners.Remove(listener); }

    /// <summary>
    /// The list is copied when the posted action runs, so a listener may add or remove listeners
    /// during its call without breaking the loop.
    /// </summary>
    void Tell(Action<IFriendListener> call) => _post(() =>
    {
        IFriendListener[] now;
        lock (_listeners) now = [.. _listeners];
        foreach (var l in now) call(l);
    });

    /// <summary>
    /// The credentials are kept because each reconnect signs in again with them. A later call
    /// reuses the existing connection, so the handlers are registered once per connection.
    /// </summary>
    public void Connect(string region, string phone, string password)
    {
        _credentials = (region, phone, password);
        _ = Run("friends connect", async () =>
        {
            if (_connection is null)
            {
                var c = new HubConnectionBuilder()
                    .WithUrl(_hubUrl, o =>
                    {
                        // SignalR allows skipping negotiation only when WebSockets is the sole
                        // transport, so these two settings belong together.
                        o.SkipNegotiation = true;
                        o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
                    })
                    .WithAutomaticReconnect()
                    .Build();
                c.On<FriendNotice>(FriendHubNames.Notice, n => Tell(l => l.OnFriendNotice(n)));
                c.On<RoomMessage>(FriendHubNames.Watched, Watched);
                c.On<RoomMessage[]>(FriendHubNames.WatchLog, WatchLog);
                c.Reconnecting += _ => { _connected = false; return Task.CompletedTask; };
                // The hub sees a reconnect as a new connection, so _connected stays false until
                // the sign-in has succeeded again.
                c.Reconnected += _ => SignInAsync();
                c.Closed += _ => { _connected = false; return Task.CompletedTask; };
                _connection = c;
            }
            if (_connection.State == HubConnectionState.Disconnected) await _connection.StartAsync();
            await SignInAsync();
        }, _ => { });
    }

    async Task SignInAsync()
    {
        var (region, phone, password) = _credentials!.Value;
        if (_connection is not { } c) return;
        var answer = await c.InvokeAsync<ConnectAnswer>("Connect", region, phone, password);
        if (!answer.Ok) { _log($"friends: sign-in refused ({answer.Error})"); return; }
        await c.InvokeAsync<string>(FriendHubNames.Online);
        _connected = true;
    }

    public void Disconnect()
    {
        var c = _connection;
        _connection = null;
        _connected = false;
        lock (_gate) { _watching = null; _early.Clear(); }
        if (c is not null) _ = Run("friends disconnect", () => c.DisposeAsync().AsTask(), _ => { });
    }

    public void Invite(string friendId, string table) => Call("invite", c => c.InvokeAsync<string>(FriendHubNames.Invite, friendId, table));

    public void DeclineInvite(string fromId, string table) => Call("decline", c => c.InvokeAsync<string>(FriendHubNames.DeclineInvite, fromId, table));

    /// <summary>
    /// An empty answer means the hub accepted the call; any other text is the reason passed to
    /// OnFriendRefused.
    /// </summary>
    void Call(string what, Func<HubConnection, Task<string>> call) => _ = Run(what, async () =>
    {
        if (_connection is not { } c || !_connected) { Tell(l => l.OnFriendRefused(what, "Check Your Internet Connection")); return; }
        var why = await call(c);
        if (why.Length > 0) Tell(l => l.OnFriendRefused(what, why));
    }, why => Tell(l => l.OnFriendRefused(what, why)));

    public void Watch(string playerId) => _ = Run("watch", async () =>
    {
        if (_connection is not { } c || !_connected) { Tell(l => l.OnFriendRefused("watch", "Check Your Internet Connection")); return; }
        // Reset before asking, because messages can arrive while the answer is pending; with no
        // room set, Flush leaves them in the buffer.
        lock (_gate) { _watching = null; _early.Clear(); _logCame = false; _delivered = 0; }
        var answer = await c.InvokeAsync<WatchAnswer>(FriendHubNames.Watch, playerId);
        if (!answer.Ok) { Tell(l => l.OnFriendRefused("watch", answer.Error)); return; }
        lock (_gate) _watching = answer.Room;
        Tell(l => l.OnWatchStarted(answer));
        // The log may have come before the answer, when Flush still had to hold it, so it is
        // released here.
        Flush();
    }, why => Tell(l => l.OnFriendRefused("watch", why)));

    public void StopWatching()
    {
        lock (_gate) { _watching = null; _early.Clear(); }
        if (_connection is { } c && _connected) _ = Run("stop watching", () => c.InvokeAsync(FriendHubNames.Unwatch), _ => { });
    }

    void WatchLog(RoomMessage[] log)
    {
        lock (_gate)
        {
            foreach (var m in log) _early.TryAdd(m.Seq, m);
            _logCame = true;
        }
        Flush();
    }

    void Watched(RoomMessage m)
    {
        lock (_gate) _early.TryAdd(m.Seq, m);
        Flush();
    }

    /// <summary>Hands on what has come, in number order, once the watch is answered and its log is in.</summary>
    void Flush()
    {
        var ready = new List<RoomMessage>();
        lock (_gate)
        {
            // Example: a log of 1, 2, 3 and live messages 3 and 4 leave 1 to 4 in the buffer,
            // since TryAdd ignores the second 3. All four go on, and a 3 that comes later is
            // dropped because _delivered is 4.
            if (_watching is null || !_logCame) return;
            foreach (var (seq, m) in _early)
                if (m.Room == _watching && seq > _delivered) { ready.Add(m); _delivered = seq; }
            _early.Clear();
        }
        // Posted after the gate is released, so listener code never runs under it even if the post
        // action runs at once.
        foreach (var m in ready) Tell(l => l.OnWatched(m));
    }

    /// <summary>
    /// Callers discard the returned task, so failures are caught here: the details go to the log
    /// and the failed callback gets one fixed text.
    /// </summary>
    async Task Run(string what, Func<Task> work, Action<string> failed)
    {
        try { await work(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log($"friends: {what} failed ({e.GetType().Name}: {e.Message})");
            failed("Check Your Internet Connection");
        }
    }

    /// <summary>
    /// Unlike Disconnect, this waits until the connection is disposed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        var c = _connection;
        _connection = null;
        if (c is not null) await c.DisposeAsync();
    }
}
