/*
 * Counts attempts in leaky buckets: each key stores a level and the time it was set, and the level
 * drains steadily, by the bucket's limit per window. Callers may ask for room, count a try, or
 * take one back. Every method works under one lock, so a check and its update cannot interleave
 * with another call.
 */
namespace Kavro.Server.Infrastructure;

/// <summary>The one server's buckets, in memory.</summary>
public sealed class MemoryAttemptBuckets : IAttemptBuckets
{
    const int MaxEntries = 100_000;

    readonly Lock _gate = new();
    readonly Dictionary<string, (double Level, DateTimeOffset At)> _levels = new(StringComparer.Ordinal);

    /// <summary>
    /// With limit 10 and window 600 s, one try drains every 60 s: level 4 becomes 2 after 120 s. A
    /// clock that steps back drains nothing.
    /// </summary>
    static double Level((double Level, DateTimeOffset At) b, int limit, TimeSpan window, DateTimeOffset now) =>
        Math.Max(0, b.Level - Math.Max(0, (now - b.At).TotalSeconds) * limit / window.TotalSeconds);

    /// <summary>
    /// A whole try must fit: at limit 10, level 9.5 is refused until it drains to 9.
    /// </summary>
    bool HasRoom(Bucket b, TimeSpan window, DateTimeOffset now) =>
        !_levels.TryGetValue(b.Key, out var v) || Level(v, b.Limit, window, now) <= b.Limit - 1;

    public Task<bool[]> RoomAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now)
    {
        lock (_gate) return Task.FromResult(buckets.Select(b => HasRoom(b, window, now)).ToArray());
    }

    public Task<bool> TryCountAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now, bool always = false)
    {
        lock (_gate)
        {
            // All buckets are checked before any is raised, so a refusal counts nowhere; always
            // skips this and can push a level past its limit.
            if (!always && !buckets.All(b => HasRoom(b, window, now))) return Task.FromResult(false);
            foreach (var b in buckets)
                _levels[b.Key] = (_levels.TryGetValue(b.Key, out var v) ? Level(v, b.Limit, window, now) + 1 : 1, now);
            if (_levels.Count > MaxEntries)
            {
                // A bucket holds about its limit, so one a whole window old is empty.
                foreach (var (k, v) in _levels.ToList())
                    if (now - v.At >= window) _levels.Remove(k);
            }
        }
        return Task.FromResult(true);
    }

    public Task UncountAsync(Bucket[] buckets, TimeSpan window, DateTimeOffset now)
    {
        lock (_gate)
        {
            foreach (var b in buckets)
            {
                if (!_levels.TryGetValue(b.Key, out var v)) continue;
                var level = Level(v, b.Limit, window, now) - 1;
                // A missing key already reads as empty.
                if (level <= 0) _levels.Remove(b.Key);
                else _levels[b.Key] = (level, now);
            }
        }
        return Task.CompletedTask;
    }
}
