using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Accounts;

namespace Kavro.Server.Wallet;

/// <summary>
/// Password checks of the balance endpoints, which a player calls several times a match. Wrong
/// passwords are counted per number (too many and the number is refused for a while). A right password
/// is remembered for a few minutes as a keyed hash (never the password) together with the account's
/// stored hash, so the next request skips the slow hash unless the password has changed since.
/// </summary>
public sealed class PasswordChecks(TimeProvider clock)
{
    public const int Limit = 10;
    static readonly TimeSpan Window = TimeSpan.FromMinutes(10);
    static readonly TimeSpan Remember = TimeSpan.FromMinutes(5);
    const int MaxEntries = 100_000;

    readonly byte[] key = RandomNumberGenerator.GetBytes(32);
    readonly ConcurrentDictionary<string, (int Count, DateTimeOffset Since)> wrong = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, (string Proof, string StoredHash, DateTimeOffset At)> right = new(StringComparer.Ordinal);

    public async Task<User?> SignInAsync(AccountService accounts, string mobile, string password, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        if (wrong.TryGetValue(mobile, out var w) && w.Count >= Limit && now - w.Since < Window) return null;

        var proof = Proof(mobile, password);
        if (right.TryGetValue(mobile, out var r) && now - r.At < Remember
            && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(r.Proof), Encoding.ASCII.GetBytes(proof)))
        {
            var known = await accounts.FindByMobileAsync(mobile, ct);
            if (known is not null && !known.Blocked && known.PasswordHash == r.StoredHash) return known;
        }

        var user = await accounts.SignInAsync(mobile, password, ct);
        if (user is null)
        {
            right.TryRemove(mobile, out _);
            wrong.AddOrUpdate(mobile, _ => (1, now), (_, c) => now - c.Since >= Window ? (1, now) : (c.Count + 1, c.Since));
            Trim(wrong, now, Window, v => v.Since);
            return null;
        }
        wrong.TryRemove(mobile, out _);
        right[mobile] = (proof, user.PasswordHash, now);
        Trim(right, now, Remember, v => v.At);
        return user;
    }

    string Proof(string mobile, string password) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(mobile + "\n" + password)));

    static void Trim<T>(ConcurrentDictionary<string, T> map, DateTimeOffset now, TimeSpan age, Func<T, DateTimeOffset> at)
    {
        if (map.Count <= MaxEntries) return;
        foreach (var (k, v) in map)
            if (now - at(v) >= age) map.TryRemove(k, out _);
    }
}
