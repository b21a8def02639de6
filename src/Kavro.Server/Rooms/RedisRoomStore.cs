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
public sealed class RedisRoomStore : IRoomStore, IDisposable
{
    const string Prefix = "kavro:rooms:";
    static readonly TimeSpan LockLife = TimeSpan.FromSeconds(10), ResultLife = TimeSpan.FromDays(2), RoomLife = TimeSpan.FromDays(1);
    static readonly LuaScript LockAndRead = LuaScript.Prepare(
        "if redis.call('set', @key, @token, 'NX', 'PX', @life) then return {1, redis.call('get', @room)} end return {0}");
    static readonly LuaScript Unlock = LuaScript.Prepare("if redis.call('get', @key) == @token then return redis.call('del', @key) else return 0 end");
    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly ConnectionMultiplexer redis;
    readonly IDatabase db;
    readonly ILogger log;

    public RedisRoomStore(string configuration, ILogger<RedisRoomStore> log)
    {
        this.log = log;
        redis = ConnectionMultiplexer.Connect(configuration);
        db = redis.GetDatabase();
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
        while (!await db.StringSetAsync(k, token, LockLife, When.NotExists))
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
        var answer = (RedisResult[])(await db.ScriptEvaluateAsync(LockAndRead,
            new { key = k, token = (RedisValue)token, life = (long)LockLife.TotalMilliseconds, room = Room(name) }))!;
        if ((int)answer[0] == 1)
        {
            var v = (RedisValue)answer[1];
            return (new Held(this, k, token), v.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomData>(v.ToString(), Json));
        }
        var held = await LockAsync(name, ct);
        return (held, await LoadAsync(name));
    }

    public async Task<RoomData?> LoadAsync(string name)
    {
        var v = await db.StringGetAsync(Room(name));
        return v.IsNullOrEmpty ? null : JsonSerializer.Deserialize<RoomData>(v.ToString(), Json);
    }

    // Writes made under a lock go out without waiting for their answers: one connection keeps its
    // commands in order, so Redis has applied them before the unlock that follows them, and the next
    // holder of the lock reads them. That saves three round trips an event.
    const CommandFlags Queued = CommandFlags.FireAndForget;

    public Task SaveAsync(RoomData room)
    {
        db.StringSet(Room(room.Name), JsonSerializer.Serialize(room, Json), RoomLife, flags: Queued);
        if (room.Open) db.SortedSetAdd(OpenSet, room.Name, room.CreatedAt, Queued);
        else db.SortedSetRemove(OpenSet, room.Name, Queued);
        return Task.CompletedTask;
    }

    public async Task DeleteAsync(string name)
    {
        var batch = db.CreateBatch();
        var a = batch.KeyDeleteAsync([Room(name), Messages(name)]);
        var b = batch.SortedSetRemoveAsync(OpenSet, name);
        batch.Execute();
        await Task.WhenAll(a, b);
    }

    public async Task<IReadOnlyList<string>> OpenRoomsAsync() =>
        [.. (await db.SortedSetRangeByRankAsync(OpenSet, 0, 199)).Select(v => v.ToString())];

    public Task AppendAsync(RoomData room, RoomMessage message, int keep)
    {
        var key = Messages(room.Name);
        db.ListRightPush(key, JsonSerializer.Serialize(message, Json), flags: Queued);
        db.ListTrim(key, -keep, -1, Queued);
        db.KeyExpire(key, RoomLife, Queued);
        return Task.CompletedTask;
    }

    public async Task<RoomMessage[]> MessagesAsync(RoomData room, long afterSeq)
    {
        var all = await db.ListRangeAsync(Messages(room.Name));
        return [.. all.Select(v => JsonSerializer.Deserialize<RoomMessage>(v.ToString(), Json)!).Where(m => m.Seq > afterSeq)];
    }

    public Task SaveResultAsync(OnlineResult result) =>
        db.StringSetAsync(Prefix + "result:" + result.PlayerId, JsonSerializer.Serialize(result, Json), ResultLife);

    public async Task<OnlineResult?> LatestResultAsync(string playerId)
    {
        var v = await db.StringGetAsync(Prefix + "result:" + playerId);
        return v.IsNullOrEmpty ? null : JsonSerializer.Deserialize<OnlineResult>(v.ToString(), Json);
    }

    public void Dispose() => redis.Dispose();

    sealed class Held(RedisRoomStore store, RedisKey key, string token) : IAsyncDisposable
    {
        int done;
        public async ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return;
            try { await store.db.ScriptEvaluateAsync(Unlock, new { key, token = (RedisValue)token }, flags: Queued); }
            catch (RedisException e) { store.log.LogWarning("A room lock was not released ({Error}); it expires by itself", e.GetType().Name); }
        }
    }
}
