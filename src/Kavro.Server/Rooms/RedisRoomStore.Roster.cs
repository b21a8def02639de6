/*
 * Counts each server's beats under an expiring key, and lists or forgets the rooms in the live set
 * that SaveAsync and DeleteAsync maintain.
 */
using StackExchange.Redis;

namespace Kavro.Server.Rooms;

/// <summary>The servers' beats and the rooms with members, beside the rooms in Redis.</summary>
public sealed partial class RedisRoomStore : IServerRoster
{
    static readonly RedisKey LiveSet = Prefix + "live";
    static readonly TimeSpan BeatLife = TimeSpan.FromMinutes(10);

    static RedisKey Beat(string server) => Prefix + "server:" + server;

    public async Task BeatAsync(string server)
    {
        var t = _db.CreateTransaction();
        _ = t.StringIncrementAsync(Beat(server));
        _ = t.KeyExpireAsync(Beat(server), BeatLife);
        await t.ExecuteAsync();
    }

    /// <summary>
    /// Answers in the order asked, with 0 for a missing or expired counter: a server with 3 beats
    /// and one with none give [3, 0].
    /// </summary>
    public async Task<long[]> BeatsAsync(IReadOnlyList<string> servers)
    {
        if (servers.Count == 0) return [];
        var values = await _db.StringGetAsync([.. servers.Select(Beat)]);
        return [.. values.Select(v => v.TryParse(out long n) ? n : 0)];
    }

    public async Task<IReadOnlyList<string>> RoomsAsync() => [.. (await _db.SetMembersAsync(LiveSet)).Select(v => v.ToString())];

    /// <summary>
    /// Drops only the listing; the room's own data stays.
    /// </summary>
    public Task ForgetAsync(string room) => _db.SetRemoveAsync(LiveSet, room);
}
