using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Accounts;

/// <summary>
/// Brute-force protection for everything that checks a password: sign-in, the room service's connect,
/// profile saving and every spending request. Only wrong passwords count, each in a bucket that drains
/// at the allowance per window: one per number (or e-mail address), one per client address, and one
/// per known device. A sign-in without a device key waits while its number or its address is full, so
/// guessing slows to the allowance; a sign-in carrying a live key of that account is held back only by
/// its own device's wrong passwords, so nobody else's guesses keep a player out of their own game.
/// A right password takes back its own try and nothing more.
/// </summary>
public sealed class SignInGuard(TimeProvider clock, IOptions<KavroOptions> options, IAttemptBuckets buckets)
{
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
        Bucket number = new("n:" + login, PerNumber), address = new("a:" + who.Address, PerAddress);
        Bucket? device = who.DeviceKey is { Length: > 0 } key ? new("d:" + login + ":" + DeviceKeyStore.Hash(key), PerNumber) : null;
        bool? known = null;
        async Task<bool> Known() => known ??= device is not null
            && await services.GetRequiredService<DeviceKeyStore>().BelongsAsync(who.DeviceKey!, who.Login, ct);

        var room = await buckets.RoomAsync(device is { } dv ? [number, address, dv] : [number, address], Window, clock.GetUtcNow());
        bool ownerFree = room[0] && room[1], deviceFree = device is null || room[2];
        // A full number or address stops everyone but a known device; a full device stops that device only.
        var viaDevice = (!ownerFree || !deviceFree) && await Known();
        // The try is counted before the password is checked, so guesses sent all at once are bounded too.
        Bucket[] counted = [number, address];
        if (!viaDevice && !await buckets.TryCountAsync(counted, Window, clock.GetUtcNow()))
        {
            if (!await Known()) return Locked(known);
            viaDevice = true;
        }
        if (viaDevice)
        {
            counted = [device!.Value];
            if (!await buckets.TryCountAsync(counted, Window, clock.GetUtcNow())) return Locked(known);
        }

        User? user;
        try
        {
            user = await check();
        }
        catch
        {
            // A check that could not run (a storage fault, a closed connection) is no wrong password.
            await buckets.UncountAsync(counted, Window, clock.GetUtcNow());
            throw;
        }
        if (user is not null)
        {
            await buckets.UncountAsync(counted, Window, clock.GetUtcNow());
            return new SignInResult(SignInOutcome.SignedIn, user, known);
        }
        if (!viaDevice && await Known())
        {
            // The account's own device got its password wrong: that counts against the device alone.
            await buckets.UncountAsync(counted, Window, clock.GetUtcNow());
            await buckets.TryCountAsync([device!.Value], Window, clock.GetUtcNow(), always: true);
        }
        Operations.ServerMetrics.Refused("signin_wrong");
        return new SignInResult(SignInOutcome.Wrong, null, known);
    }

    static SignInResult Locked(bool? known)
    {
        Operations.ServerMetrics.Refused("signin_locked");
        return new SignInResult(SignInOutcome.Locked, null, known);
    }
}
