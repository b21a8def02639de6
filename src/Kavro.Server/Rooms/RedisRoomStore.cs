using System.Text.Json;
using Kavro.Protocol.Rooms;
using StackExchange.Redis;

namespace Kavro.Server.Rooms;

/// <summary>
/// Rooms in Redis, shared by every server process that names the same Redis: a room is one JSON
/// value, its messages a list, the open rooms a sorted set by age. Locks are keys set only when
/// absent, with a token so only their holder removes them, and an expiry so a crashed process
/// cannot hold one for ever.
/// </summary>
public sealed partial class RedisRoomStore : IRoomStore, IDisposable
{
    const string Prefix = "kavro:rooms:";
    static readonly TimeSpan LockLife = TimeSpan.FromSeconds(10), ResultLife = TimeSpan.FromDays(2), RoomLife = TimeSpan.FromDays(1);
    // A lock already holding this token is this caller's own, taken by a try whose answer was lost with the connection.
    static readonly LuaScript LockAndRead = LuaScript.Prepare(
        "if redis.call('set', @key, @token, 'NX', 'PX', @life) or redis.call('get', @key) == @token then return {1, redis.call('get', @room)} end return {0}");
    static readonly LuaScript Take = LuaScript.Prepare(
        "if redis.call('set', @key, @token, 'NX', 'PX', @life) or redis.call('get', @key) == @token then return 1 end return 0");
    /// <summary>How long a call waits for Redis to come back before it fails.</summary>
    static readonly TimeSpan Outage = TimeSpan.FromSeconds(10);
    static readonly LuaScript Unlock = LuaScript.Prepare("if redis.call('get', @key) == @token then return redis.call('del', @key) else return 0 end");
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly ConnectionMultiplexer _redis;
    readonly IDatabase _db;
    readonly ILogger _log;

    public RedisRoomStore(string configuration, ILogger<RedisRoomStore> log)
    {
        this._log = log;
        _redis = ConnectionMultiplexer.Connect(Options(configuration));
        _db = _redis.GetDatabase();
    }

    /// <summary>
    /// The connection as the room service wants it: back within a quarter second of Redis returning
    /// (the default waits seconds more), so calls held in the backlog while it was away are answered
    /// inside their timeout instead of failing; and a server that starts while Redis is away waits for it.
    /// </summary>
    public static ConfigurationOptions Options(string configuration) => Tune(ConfigurationOptions.Parse(configuration));

    public static ConfigurationOptions Tune(ConfigurationOptions o)
    {
        o.ReconnectRetryPolicy = new LinearRetry(250);
        o.BacklogPolicy = BacklogPolicy.Default;
        o.AbortOnConnectFail = false;
        return o;
    }

    static RedisKey Room(string name) => Prefix + "room:" + name;
    static RedisKey Messages(string name) => Prefix + "log:" + name;
    static readonly RedisKey OpenSet = Prefix + "open";

    public async Task<IAsyncDisposable> LockAsync(string key, CancellationToken ct = default)
    {
        RedisKey k = Prefix + "lock:" + key;
        var token = Guid.NewGuid().ToString("N");
        var wait = 1;
        var started = Environment.TickCount64;
        while ((int)await Again(() => _db.ScriptEvaluateAsync(Take, new { key = k, token = (RedisValue)token, life = (long)LockLife.TotalMilliseconds }), ct) != 1)
        {
            ct.ThrowIfCancellationRequested();
            if (Environment.TickCount64 - started > LockLife.TotalMilliseconds * 3)
                throw new TimeoutException("A room lock stayed taken.");
            await Task.Delay(wait, ct);
            wait = Math.Min(wait * 2, 4);
        }
        return new Held(this, k, token);
    }

    /// <summary>The lock and the room in one round trip while the lock is free; waiting as <see cref="LockAsync"/> does.</summary>
    public async Task<(IAsyncDisposable Lock, RoomData? Room)> LockRoomAsync(string name, CancellationToken ct = default)
    {
        RedisKey k = Prefix + "lock:" + name;
        var token = Guid.NewGuid().ToString("N");
        var answer = (RedisResult[])(await Again(() => _db.ScriptEvaluateAsync(LockAndRead,
            new { key = k, token = (RedisValue)token, life = (long)LockLife.TotalMilliseconds, room = Room(name) }), ct))!;
        if ((int)answer[0] == 1)
        {
            var v = (RedisValue)answer[1];
            return (new Held(this, k, token), v.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomData>(v.ToString(), Json));
        }
        var held = await LockAsync(name, ct);
        return (held, await LoadAsync(name));
    }

    /// <summary>
    /// A lock or a read that met a dropped connection (Redis restarting) is tried again until Redis is
    /// back: taking a lock again with the same token is safe, and a read changes nothing.
    /// </summary>
    async Task<T> Again<T>(Func<Task<T>> call, CancellationToken ct)
    {
        var until = Environment.TickCount64 + (long)Outage.TotalMilliseconds;
        while (true)
        {
            try { return await call(); }
            catch (RedisConnectionException e) when (Environment.TickCount64 < until)
            {
                _log.LogWarning("Redis is away ({Failure}); trying again", e.FailureType);
                await Task.Delay(100, ct);
            }
        }
    }

    public async Task<RoomData?> LoadAsync(string name)
    {
        var v = await Again(() => _db.StringGetAsync(Room(name)), default);
        return v.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomData>(v.ToString(), Json);
    }

    // Writes made under a lock go out without waiting for their answers: one connection keeps its
    // commands in order, so Redis has applied them before the unlock that follows them, and the next
    // holder of the lock reads them. That saves three round trips an event.
    const CommandFlags Queued = CommandFlags.FireAndForget;

    public Task SaveAsync(RoomData room)
    {
        _db.StringSet(Room(room.Name), JsonSerializer.Serialize(room, Json), RoomLife, flags: Queued);
        if (room.Open) _db.SortedSetAdd(OpenSet, room.Name, room.CreatedAt, Queued);
        else _db.SortedSetRemove(OpenSet, room.Name, Queued);
        if (room.Members.Count > 0) _db.SetAdd(LiveSet, room.Name, Queued);
        else _db.SetRemove(LiveSet, room.Name, Queued);
        return Task.CompletedTask;
    }

    public async Task DeleteAsync(string name)
    {
        var batch = _db.CreateBatch();
        var a = batch.KeyDeleteAsync([Room(name), Messages(name)]);
        var b = batch.SortedSetRemoveAsync(OpenSet, name);
        var c = batch.SetRemoveAsync(LiveSet, name);
        batch.Execute();
        await Task.WhenAll(a, b, c);
    }

    public async Task<IReadOnlyList<string>> OpenRoomsAsync() =>
        [.. (await _db.SortedSetRangeByRankAsync(OpenSet, 0, 199)).Select(v => v.ToString())];

    /// <remarks>
    /// The message and the room as it leaves it go in as one transaction, awaited before the message is
    /// sent: a Redis that dies just after cannot have lost a move both players saw.
    /// </remarks>
    public async Task AppendAsync(RoomData room, RoomMessage message, int keep)
    {
        var key = Messages(room.Name);
        var t = _db.CreateTransaction();
        _ = t.ListRightPushAsync(key, JsonSerializer.Serialize(message, Json));
        _ = t.ListTrimAsync(key, -keep, -1);
        _ = t.KeyExpireAsync(key, RoomLife);
        _ = t.StringSetAsync(Room(room.Name), JsonSerializer.Serialize(room, Json), RoomLife);
        await t.ExecuteAsync();
    }

    public async Task<RoomMessage[]> MessagesAsync(RoomData room, long afterSeq)
    {
        var all = await Again(() => _db.ListRangeAsync(Messages(room.Name)), default);
        return [.. all.Select(v => JsonSerializer.Deserialize<RoomMessage>(v.ToString(), Json)!).Where(m => m.Seq > afterSeq)];
    }

    public Task SaveResultAsync(OnlineResult result) =>
        _db.StringSetAsync(Prefix + "result:" + result.PlayerId, JsonSerializer.Serialize(result, Json), ResultLife);

    public async Task<OnlineResult?> LatestResultAsync(string playerId)
    {
        var v = await _db.StringGetAsync(Prefix + "result:" + playerId);
        return v.IsNullOrEmpty ? null : JsonSerializer.Deserialize<OnlineResult>(v.ToString(), Json);
    }

    public void Dispose() => _redis.Dispose();

    sealed class Held(RedisRoomStore store, RedisKey key, string token) : IAsyncDisposable
    {
        int _done;
        public async ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref _done, 1) != 0) return;
            try { await store._db.ScriptEvaluateAsync(Unlock, new { key, token = (RedisValue)token }, flags: Queued); }
            catch (RedisException e) { store._log.LogWarning("A room lock was not released ({Error}); it expires by itself", e.GetType().Name); }
        }
    }
}
