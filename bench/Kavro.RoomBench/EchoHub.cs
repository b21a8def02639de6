using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;
using StackExchange.Redis;

/// <summary>
/// A bare SignalR hub that answers the room client's calls with nothing behind them: no accounts, no
/// rules, no store. A roll comes back to both members as one numbered message, an event goes to the room
/// as it came. What the room service costs is its round trip less this one, with the same clients.
/// </summary>
sealed class EchoHub(EchoRooms rooms) : Hub
{
    const string RoomKey = "room", ActorKey = "actor";

    public ConnectAnswer Connect(string region, string phone, string password) => new() { Ok = true, PlayerId = "USER" + phone, Name = phone };

    public Task<RoomAnswer> Create(string name, RoomOptions? options) => EnterAsync(name, 1);

    public Task<RoomAnswer> JoinByName(string name) => EnterAsync(name, 2);

    async Task<RoomAnswer> EnterAsync(string name, int actor)
    {
        Context.Items[RoomKey] = name;
        Context.Items[ActorKey] = actor;
        await Groups.AddToGroupAsync(Context.ConnectionId, name);
        return new RoomAnswer { Ok = true, Room = new RoomInfo { Name = name, MaxPlayers = 2, Actor = actor, Created = actor == 1, Seq = await rooms.SeqAsync(name) } };
    }

    public Task<string> Roll() =>
        SendAsync(RoomEvents.DieRolled, [Random.Shared.Next(1, 7).ToString(CultureInfo.InvariantCulture)], true);

    public Task<string> Raise(byte code, string[]? payload, RoomReceivers to) => SendAsync(code, payload ?? [], to == RoomReceivers.All);

    public string Seed(string seed) => "";

    public RoomMessage[] Missed(long afterSeq) => [];

    public void Leave() { }

    async Task<string> SendAsync(byte code, string[] payload, bool toAll)
    {
        if (Context.Items[RoomKey] is not string name) return "You are not in a room.";
        var m = new RoomMessage
        {
            Room = name, Seq = await rooms.NextAsync(name), Kind = RoomMessageKind.Event, Code = code, Payload = payload, ToAll = toAll,
            SenderActor = (int)Context.Items[ActorKey]!, SenderId = "echo", SenderName = "echo",
        };
        await Clients.Group(name).SendAsync(RoomHubNames.Message, m);
        return "";
    }
}

/// <summary>
/// The message numbers of the echo's rooms: in this process, or with two servers one Redis counter per
/// room (the least that keeps one order for a room whose members are on different servers).
/// </summary>
sealed class EchoRooms(IConnectionMultiplexer? redis)
{
    readonly ConcurrentDictionary<string, StrongBox<long>> seqs = new(StringComparer.Ordinal);

    public async Task<long> NextAsync(string room) =>
        redis is null ? Interlocked.Increment(ref seqs.GetOrAdd(room, _ => new StrongBox<long>()).Value) : await redis.GetDatabase().StringIncrementAsync(Key(room));

    public async Task<long> SeqAsync(string room) =>
        redis is null ? Volatile.Read(ref seqs.GetOrAdd(room, _ => new StrongBox<long>()).Value) : (long?)await redis.GetDatabase().StringGetAsync(Key(room)) ?? 0;

    static string Key(string room) => "kavro-echo:" + room;
}
