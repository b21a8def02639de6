using StackExchange.Redis;

namespace Kavro.Server.Infrastructure;

/// <summary>
/// The buckets of every server on one Redis: each is a hash (level, time in ms) that expires once it must
/// be empty; each call is one script, so tries from several servers at once are counted one by one.
/// </summary>
public sealed class RedisAttemptBuckets(RedisLink redis) : IAttemptBuckets
{
    const string Prefix = "kavro:limits:";

    // KEYS: the buckets; ARGV: now (ms), window (ms), mode, then each bucket's limit.
    // Mode "room" answers 1/0 per bucket; "count" and "always" add one try (count only when all have room); "uncount" takes one back.
    const string Script = """
        local now = tonumber(ARGV[1])
        local window = tonumber(ARGV[2])
        local mode = ARGV[3]
        local levels = {}
        for i = 1, #KEYS do
          local v = redis.call('HMGET', KEYS[i], 'l', 't')
          local level = 0
          if v[1] then
            local limit = tonumber(ARGV[3 + i])
            local passed = now - tonumber(v[2])
            if passed < 0 then passed = 0 end
            level = tonumber(v[1]) - passed * limit / window
            if level < 0 then level = 0 end
          end
          levels[i] = level
        end
        if mode == 'room' then
          local room = {}
          for i = 1, #KEYS do room[i] = (levels[i] <= tonumber(ARGV[3 + i]) - 1) and 1 or 0 end
          return room
        end
        if mode == 'uncount' then
          for i = 1, #KEYS do
            local level = levels[i] - 1
            if level <= 0 then redis.call('DEL', KEYS[i])
            else redis.call('HSET', KEYS[i], 'l', tostring(level), 't', ARGV[1]) end
          end
          return 1
        end
        if mode == 'count' then
          for i = 1, #KEYS do
            if levels[i] > tonumber(ARGV[3 + i]) - 1 then return 0 end
          end
        end
        for i = 1, #KEYS do
          redis.call('HSET', KEYS[i], 'l', tostring(levels[i] + 1), 't', ARGV[1])
          redis.call('PEXPIRE', KEYS[i], window * 2)
        end
        return 1
        """;

    /// <summary>A bucket's name in Redis: a hash, so no number, e-mail address or client address sits there readable.</summary>
    static string Name(string key) =>
        Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key)), 0, 18);

    async Task<RedisResult> RunAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now, string mode)
    {
        var keys = buckets.Select(b => (RedisKey)(Prefix + Name(b.Key))).ToArray();
        RedisValue[] args = [now.ToUnixTimeMilliseconds(), (long)Math.Max(1, window.TotalMilliseconds), mode, .. buckets.Select(b => (RedisValue)b.Limit)];
        var db = redis.Database ?? throw new InvalidOperationException("Redis is not configured.");
        return await Operations.ServerMetrics.RedisAsync("limits", db.ScriptEvaluateAsync(Script, keys, args));
    }

    public async Task<bool[]> RoomAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now) =>
        ((RedisResult[])(await RunAsync(buckets, window, now, "room"))!).Select(r => (int)r == 1).ToArray();

    public async Task<bool> TryCountAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now, bool always = false) =>
        (int)await RunAsync(buckets, window, now, always ? "always" : "count") == 1;

    public Task UncountAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now) => RunAsync(buckets, window, now, "uncount");
}
