using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Kavro.Server.Accounts;

/// <summary>
/// Passwords verified in the last few minutes. The app sends the password with every sign-in and every
/// spending request, several times a match; the slow hash runs for the first, and the next ones match
/// a keyed fast hash (HMAC with a key made at start-up) of number and password. The password itself is
/// never kept. A proof holds only while the account's stored hash is the one it was made against, and
/// a password change or a block drops it at once.
/// </summary>
public sealed class PasswordProofs(TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);
    const int MaxEntries = 100_000;

    readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    readonly ConcurrentDictionary<string, (byte[] Proof, string StoredHash, DateTimeOffset At)> _proofs = new(StringComparer.Ordinal);

    /// <summary>True when this number and password were verified against <paramref name="storedHash"/> a moment ago.</summary>
    public bool Knows(string mobile, string password, string storedHash)
    {
        if (!_proofs.TryGetValue(mobile, out var p)) return false;
        if (clock.GetUtcNow() - p.At >= Lifetime || p.StoredHash != storedHash)
        {
            _proofs.TryRemove(new KeyValuePair<string, (byte[], string, DateTimeOffset)>(mobile, p));
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(p.Proof, Proof(mobile, password));
    }

    public void Remember(string mobile, string password, string storedHash)
    {
        var now = clock.GetUtcNow();
        _proofs[mobile] = (Proof(mobile, password), storedHash, now);
        if (_proofs.Count <= MaxEntries) return;
        foreach (var (k, v) in _proofs)
            if (now - v.At >= Lifetime) _proofs.TryRemove(k, out _);
    }

    public void Forget(string mobile) => _proofs.TryRemove(mobile, out _);

    byte[] Proof(string mobile, string password) =>
        HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(mobile + "\n" + password));
}
