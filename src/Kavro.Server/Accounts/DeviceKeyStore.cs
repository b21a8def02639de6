using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Accounts;

/// <summary>Hands out, recognises and forgets the keys of an account's known devices.</summary>
public sealed class DeviceKeyStore(KavroDb db, TimeProvider clock, RecentDeviceKeys recent)
{
    /// <summary>Devices kept per account; the oldest key goes when one more signs in.</summary>
    public const int PerAccount = 10;

    /// <summary>A fresh key for this account's device (returned once, never stored).</summary>
    public async Task<string> IssueAsync(User user, CancellationToken ct)
    {
        var key = Base64Url(RandomNumberGenerator.GetBytes(32));
        var strategy = db.Database.CreateExecutionStrategy();
        await strategy.ExecuteAsync(async () =>
        {
            // The new key and the trim of the oldest are one commit.
            await using var tx = await db.Database.BeginTransactionAsync(ct);
            db.DeviceKeys.Add(new KnownDevice { UserId = user.Id, KeyHash = Hash(key), CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds() });
            await db.SaveChangesAsync(ct);
            db.ChangeTracker.Clear();
            var newest = db.DeviceKeys.Where(k => k.UserId == user.Id).OrderByDescending(k => k.Id).Take(PerAccount).Select(k => k.Id);
            await db.DeviceKeys.Where(d => d.UserId == user.Id && !newest.Contains(d.Id)).ExecuteDeleteAsync(ct);
            await tx.CommitAsync(ct);
        });
        return key;
    }

    /// <summary>
    /// True when <paramref name="key"/> is a live key of the account signed in to by <paramref name="login"/>
    /// (its mobile number, or its e-mail address for the e-mail sign-in).
    /// </summary>
    public async Task<bool> BelongsAsync(string key, string login, CancellationToken ct)
    {
        if (key.Length is 0 or > Protocol.Api.DeviceKeys.MaxLength) return false;
        var hash = Hash(key);
        if (!recent.TryGet(hash, out var owner))
        {
            var row = await db.DeviceKeys.AsNoTracking().Where(d => d.KeyHash == hash)
                .Join(db.Users, d => d.UserId, u => u.Id, (d, u) => new { u.Mobile, u.EmailKey })
                .FirstOrDefaultAsync(ct);
            if (row is null) return false;
            owner = (row.Mobile, row.EmailKey);
            recent.Remember(hash, row.Mobile, row.EmailKey);
        }
        return owner.Mobile == login || (owner.EmailKey is { } e && AccountRules.EmailKeyOf(login) == e);
    }

    /// <summary>Forgets every device of the account (its password changed).</summary>
    public Task ForgetAllAsync(string mobile, CancellationToken ct)
    {
        recent.Forget(mobile);
        return db.DeviceKeys.Where(d => db.Users.Any(u => u.Id == d.UserId && u.Mobile == mobile)).ExecuteDeleteAsync(ct);
    }

    /// <summary>The keys are 256 random bits, so a plain hash is as good as a slow one here.</summary>
    public static string Hash(string key) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
