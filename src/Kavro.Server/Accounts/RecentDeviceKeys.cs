using System.Collections.Concurrent;

namespace Kavro.Server.Accounts;

/// <summary>
/// Keys recognised in the last few minutes, so the app's sign-ins that carry one cost no lookup. Held by
/// hash; a password change forgets the account's at once. A key the account dropped for a newer device
/// stays recognised until its entry ends, at most <see cref="Lifetime"/>.
/// </summary>
public sealed class RecentDeviceKeys(TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);
    const int MaxEntries = 100_000;

    readonly ConcurrentDictionary<string, (string Mobile, string? EmailKey, DateTimeOffset At)> _known = new(StringComparer.Ordinal);

    public bool TryGet(string hash, out (string Mobile, string? EmailKey) owner)
    {
        owner = default;
        if (!_known.TryGetValue(hash, out var k)) return false;
        if (clock.GetUtcNow() - k.At >= Lifetime)
        {
            _known.TryRemove(new KeyValuePair<string, (string, string?, DateTimeOffset)>(hash, k));
            return false;
        }
        owner = (k.Mobile, k.EmailKey);
        return true;
    }

    public void Remember(string hash, string mobile, string? emailKey)
    {
        var now = clock.GetUtcNow();
        _known[hash] = (mobile, emailKey, now);
        if (_known.Count <= MaxEntries) return;
        foreach (var (h, k) in _known)
            if (now - k.At >= Lifetime) _known.TryRemove(h, out _);
    }

    /// <summary>Forgets every key of the account (rare: a password change).</summary>
    public void Forget(string mobile)
    {
        foreach (var (h, k) in _known)
            if (k.Mobile == mobile) _known.TryRemove(h, out _);
    }
}
