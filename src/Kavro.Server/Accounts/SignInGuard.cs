using Kavro.Protocol.Api;
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Accounts;

public enum SignInOutcome { SignedIn, Wrong, Locked }

/// <summary>Who is signing in: the number (or e-mail address), the client address and the device key sent, if any.</summary>
public readonly record struct SignInAttempt(string Login, string Address, string? DeviceKey);

/// <summary>The outcome of one attempt; <see cref="KnownDevice"/> is null when the key was not looked up.</summary>
public sealed record SignInResult(SignInOutcome Outcome, User? User, bool? KnownDevice)
{
    public void Deconstruct(out SignInOutcome outcome, out User? user) => (outcome, user) = (Outcome, User);
}

/// <summary>
/// Brute-force protection for everything that checks a password: sign-in, the room service's connect,
/// profile saving and every spending request. Only wrong passwords count, each in a bucket that drains
/// at the allowance per window: one per number (or e-mail address), one per client address, and one
/// per known device. A sign-in without a device key waits while its number or its address is full, so
/// guessing slows to the allowance; a sign-in carrying a live key of that account is held back only by
/// its own device's wrong passwords, so nobody else's guesses keep a player out of their own game.
/// A right password takes back its own try and nothing more.
/// </summary>
public sealed class SignInGuard(TimeProvider clock, IOptions<KavroOptions> options)
{
    const int MaxEntries = 100_000;

    readonly Lock gate = new();
    readonly Dictionary<string, (double Level, DateTimeOffset At)> wrong = new(StringComparer.Ordinal);

    RateLimitOptions Limits => options.Value.RateLimits;
    TimeSpan Window => TimeSpan.FromSeconds(Math.Max(1, Limits.WindowSeconds));
    int PerNumber => Math.Max(1, Limits.SignInPerWindow);
    int PerAddress => (int)Math.Clamp((long)PerNumber * Math.Max(1, Limits.AddressMultiplier), 1, int.MaxValue);

    /// <summary>An API call's attempt: its address and its <c>device</c> field.</summary>
    public Task<SignInResult> AttemptAsync(string login, ApiRequest req, Func<Task<User?>> check) =>
        AttemptAsync(new SignInAttempt(login, AddressOf(req.ClientAddress), req.Field(DeviceKeys.Field, DeviceKeys.MaxLength)),
            req.Services, check, req.Aborted);

    public static string AddressOf(System.Net.IPAddress? address) => address?.ToString() ?? "unknown";

    /// <summary>
    /// Runs <paramref name="check"/> unless this attempt's buckets are full; a null answer counts as one
    /// more wrong password, against the device when the key is the account's, else against number and address.
    /// </summary>
    public async Task<SignInResult> AttemptAsync(SignInAttempt who, IServiceProvider services, Func<Task<User?>> check, CancellationToken ct)
    {
        var login = who.Login.ToLowerInvariant();
        (string, int) number = ("n:" + login, PerNumber), address = ("a:" + who.Address, PerAddress);
        (string, int)? device = who.DeviceKey is { Length: > 0 } key ? ("d:" + login + ":" + DeviceKeyStore.Hash(key), PerNumber) : null;
        bool? known = null;
        async Task<bool> Known() => known ??= device is not null
            && await services.GetRequiredService<DeviceKeyStore>().BelongsAsync(who.DeviceKey!, who.Login, ct);

        bool ownerFree, deviceFree;
        lock (gate)
        {
            ownerFree = HasRoom(number) && HasRoom(address);
            deviceFree = device is not { } d || HasRoom(d);
        }
        // A full number or address stops everyone but a known device; a full device stops that device only.
        var viaDevice = (!ownerFree || !deviceFree) && await Known();
        // The try is counted before the password is checked, so guesses sent all at once are bounded too.
        (string, int)[] counted = [number, address];
        if (!viaDevice && !TryCount(counted))
        {
            if (!await Known()) return new SignInResult(SignInOutcome.Locked, null, known);
            viaDevice = true;
        }
        if (viaDevice)
        {
            counted = [device!.Value];
            if (!TryCount(counted)) return new SignInResult(SignInOutcome.Locked, null, known);
        }

        User? user;
        try
        {
            user = await check();
        }
        catch
        {
            // A check that could not run (a storage fault, a closed connection) is no wrong password.
            Uncount(counted);
            throw;
        }
        if (user is not null)
        {
            Uncount(counted);
            return new SignInResult(SignInOutcome.SignedIn, user, known);
        }
        if (!viaDevice && await Known())
        {
            // The account's own device got its password wrong: that counts against the device alone.
            Uncount(counted);
            TryCount([device!.Value], always: true);
        }
        return new SignInResult(SignInOutcome.Wrong, null, known);
    }

    /// <summary>The bucket's level now: it drains its allowance of wrong passwords per window.</summary>
    double Level((double Level, DateTimeOffset At) b, int limit, DateTimeOffset now) =>
        Math.Max(0, b.Level - (now - b.At).TotalSeconds * limit / Window.TotalSeconds);

    /// <summary>Room for one more wrong password (under the gate).</summary>
    bool HasRoom((string Key, int Limit) bucket) =>
        !wrong.TryGetValue(bucket.Key, out var b) || Level(b, bucket.Limit, clock.GetUtcNow()) <= bucket.Limit - 1;

    /// <summary>One more in each bucket, when each has room (or <paramref name="always"/>).</summary>
    bool TryCount((string Key, int Limit)[] buckets, bool always = false)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (!always && !buckets.All(HasRoom)) return false;
            foreach (var (key, limit) in buckets)
                wrong[key] = (wrong.TryGetValue(key, out var b) ? Level(b, limit, now) + 1 : 1, now);
            if (wrong.Count > MaxEntries)
            {
                // A bucket holds about its allowance, so one a whole window old is empty.
                foreach (var (k, v) in wrong.ToList())
                    if (now - v.At >= Window) wrong.Remove(k);
            }
        }
        return true;
    }

    /// <summary>Takes back the try counted for a right password.</summary>
    void Uncount((string Key, int Limit)[] buckets)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            foreach (var (key, limit) in buckets)
            {
                if (!wrong.TryGetValue(key, out var b)) continue;
                var level = Level(b, limit, now) - 1;
                if (level <= 0) wrong.Remove(key);
                else wrong[key] = (level, now);
            }
        }
    }
}
