using System.Collections.Concurrent;
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Accounts;

public enum SignInOutcome { SignedIn, Wrong, Locked }

/// <summary>
/// Brute-force protection for everything that checks a password: sign-in, profile saving and every
/// spending request. Only wrong attempts count, per number (or e-mail address) and per client address,
/// so an app that signs in whenever the wallet opens never locks its player out, while guessing stops
/// after a few tries at one number and after a few more from one address.
/// </summary>
public sealed class SignInGuard(TimeProvider clock, IOptions<KavroOptions> options)
{
    const int MaxEntries = 100_000;

    readonly ConcurrentDictionary<string, (int Count, DateTimeOffset Since)> wrong = new(StringComparer.Ordinal);

    RateLimitOptions Limits => options.Value.RateLimits;
    TimeSpan Window => TimeSpan.FromSeconds(Math.Max(1, Limits.WindowSeconds));
    int PerNumber => Math.Max(1, Limits.SignInPerWindow);
    int PerAddress => (int)Math.Clamp((long)PerNumber * Math.Max(1, Limits.AddressMultiplier), 1, int.MaxValue);

    /// <summary>
    /// Runs <paramref name="check"/> unless the number or the address has had too many wrong attempts
    /// lately; a null answer counts as one more.
    /// </summary>
    public async Task<(SignInOutcome Outcome, User? User)> AttemptAsync(string number, ApiRequest req, Func<Task<User?>> check)
    {
        var numberKey = "n:" + number.ToLowerInvariant();
        var addressKey = "a:" + (req.ClientAddress?.ToString() ?? "unknown");
        if (Spent(numberKey, PerNumber) || Spent(addressKey, PerAddress)) return (SignInOutcome.Locked, null);
        var user = await check();
        if (user is not null)
        {
            wrong.TryRemove(numberKey, out _);
            return (SignInOutcome.SignedIn, user);
        }
        Count(numberKey);
        Count(addressKey);
        return (SignInOutcome.Wrong, null);
    }

    bool Spent(string key, int limit) =>
        wrong.TryGetValue(key, out var w) && w.Count >= limit && clock.GetUtcNow() - w.Since < Window;

    void Count(string key)
    {
        var now = clock.GetUtcNow();
        var window = Window;
        wrong.AddOrUpdate(key, _ => (1, now), (_, c) => now - c.Since >= window ? (1, now) : (c.Count + 1, c.Since));
        if (wrong.Count <= MaxEntries) return;
        foreach (var (k, v) in wrong)
            if (now - v.Since >= window) wrong.TryRemove(k, out _);
    }
}
