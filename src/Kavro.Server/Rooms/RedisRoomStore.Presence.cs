/*
 * Keeps who is online, playing, watching and invited in Redis, under keys the servers sharing it
 * all read. Scripts are used where an answer depends on what is already stored, so no other server
 * can act between the check and the change. Connecting and disconnecting edit a player's hash of
 * connections, and StateOfAsync weighs that hash against the server beats written by BeatAsync.
 * Match, watcher and invitation keys carry an expiry, which clears what nobody removed.
 */
using Kavro.Protocol.Friends;
using Kavro.Server.Friends;
using StackExchange.Redis;

namespace Kavro.Server.Rooms;

/// <summary>
/// Presence for servers sharing Redis: each player's friends connections (connection → server), the room of the
/// match they play, and each room's watchers. A connection counts only while its server beats, so the players of
/// a server that died show offline once its beat has expired.
/// </summary>
public sealed partial class RedisRoomStore : IPresenceStore
{
    static readonly TimeSpan MatchLife = TimeSpan.FromHours(6), WatchLife = TimeSpan.FromHours(6);
    /// <summary>
    /// Must spell the same key as Beat does, since the State script appends a server's name to it;
    /// a mismatch would show connected players as offline.
    /// </summary>
    static readonly string BeatPrefix = Prefix + "server:";

    static RedisKey Online(string player) => Prefix + "online:" + player;
    static RedisKey Playing(string player) => Prefix + "playing:" + player;
    static RedisKey Watching(string room) => Prefix + "watch:" + room;
    static RedisKey Invites(string player) => Prefix + "invites:" + player;
    static readonly TimeSpan InviteLife = TimeSpan.FromHours(1);

    // 2 in a match, 1 online (a connection on a server that still beats), 0 offline.
    static readonly LuaScript State = LuaScript.Prepare(
        "if redis.call('exists', @playing) == 1 then return 2 end " +
        "for _, s in ipairs(redis.call('hvals', @online)) do if redis.call('exists', @beats .. s) == 1 then return 1 end end return 0");
    static readonly LuaScript Add = LuaScript.Prepare("redis.call('hset', @online, @connection, @server) return redis.call('hlen', @online)");
    /// <summary>
    /// Answers -1 for a connection that was not there, so a repeated disconnect is not taken for
    /// the last one: with two connections, dropping both and then one of them again gives 1, 0, -1,
    /// and only the 0 makes DisconnectedAsync true.
    /// </summary>
    static readonly LuaScript Drop = LuaScript.Prepare(
        "if redis.call('hdel', @online, @connection) == 0 then return -1 end return redis.call('hlen', @online)");
    /// <summary>
    /// Compares the room first, so a late end of an old match leaves the key of a newer match
    /// alone.
    /// </summary>
    static readonly LuaScript EndMatch = LuaScript.Prepare(
        "if redis.call('get', @playing) == @room then return redis.call('del', @playing) end return 0");
    static readonly LuaScript Unwatch = LuaScript.Prepare(
        "if redis.call('srem', @watch, @connection) == 0 then return -1 end return redis.call('scard', @watch)");

    public async Task<bool> ConnectedAsync(string player, string connection, string server) =>
        (long)await _db.ScriptEvaluateAsync(Add, new { online = Online(player), connection, server }) == 1;

    public async Task<bool> DisconnectedAsync(string player, string connection) =>
        (long)await _db.ScriptEvaluateAsync(Drop, new { online = Online(player), connection }) == 0;

    public Task MatchStartedAsync(string player, string room) => _db.StringSetAsync(Playing(player), room, MatchLife);

    public Task MatchEndedAsync(string player, string room) => _db.ScriptEvaluateAsync(EndMatch, new { playing = Playing(player), room });

    public async Task<string?> RoomOfAsync(string player) => await _db.StringGetAsync(Playing(player)) is { HasValue: true } v ? v.ToString() : null;

    public async Task<string> StateOfAsync(string player) =>
        (long)await _db.ScriptEvaluateAsync(State, new { playing = Playing(player), online = Online(player), beats = BeatPrefix }) switch
        {
            2 => FriendPresence.InMatch,
            1 => FriendPresence.Online,
            _ => FriendPresence.Offline,
        };

    /// <summary>
    /// The count includes this connection, and each call renews the whole set's six hours. The
    /// queued tasks complete only once ExecuteAsync has run, so awaiting one before it would hang.
    /// </summary>
    public async Task<int> AddWatcherAsync(string room, string connection)
    {
        var t = _db.CreateTransaction();
        _ = t.SetAddAsync(Watching(room), connection);
        _ = t.KeyExpireAsync(Watching(room), WatchLife);
        var count = t.SetLengthAsync(Watching(room));
        await t.ExecuteAsync();
        return (int)await count;
    }

    public async Task<int> RemoveWatcherAsync(string room, string connection) =>
        (int)(long)await _db.ScriptEvaluateAsync(Unwatch, new { watch = Watching(room), connection });

    public async Task<int> WatchersAsync(string room) => (int)await _db.SetLengthAsync(Watching(room));

    /// <summary>
    /// Keyed by table, so a second invitation to the same table replaces the sender, and each one
    /// renews the hour for the player's whole list.
    /// </summary>
    public async Task InvitedAsync(string player, string from, string table)
    {
        var t = _db.CreateTransaction();
        _ = t.HashSetAsync(Invites(player), table, from);
        _ = t.KeyExpireAsync(Invites(player), InviteLife);
        await t.ExecuteAsync();
    }

    public async Task<IReadOnlyList<(string From, string Table)>> InvitesAsync(string player) =>
        [.. (await _db.HashGetAllAsync(Invites(player))).Select(e => (e.Value.ToString(), e.Name.ToString()))];

    public Task UninviteAsync(string player, string table) => _db.HashDeleteAsync(Invites(player), table);
}
