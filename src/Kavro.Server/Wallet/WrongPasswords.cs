using System.Collections.Concurrent;

namespace Kavro.Server.Wallet;

/// <summary>
/// Counts wrong passwords per number on the balance endpoints, which a player calls many times a
/// session: right passwords cost nothing, and after too many wrong ones the number is refused for a while.
/// </summary>
public sealed class WrongPasswords(TimeProvider clock)
{
    public const int Limit = 10;
    static readonly TimeSpan Window = TimeSpan.FromMinutes(10);
    readonly ConcurrentDictionary<string, (int Count, DateTimeOffset Since)> counts = new(StringComparer.Ordinal);

    public bool Blocked(string mobile) =>
        counts.TryGetValue(mobile, out var c) && c.Count >= Limit && clock.GetUtcNow() - c.Since < Window;

    public void Failed(string mobile)
    {
        var now = clock.GetUtcNow();
        counts.AddOrUpdate(mobile, _ => (1, now), (_, c) => now - c.Since >= Window ? (1, now) : (c.Count + 1, c.Since));
        if (counts.Count > 100_000)
            foreach (var (k, v) in counts)
                if (now - v.Since >= Window) counts.TryRemove(k, out _);
    }

    public void Succeeded(string mobile) => counts.TryRemove(mobile, out _);
}
