using System.Security.Cryptography;
using System.Text;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Reset;

/// <summary>Makes, checks and spends the six-digit reset codes.</summary>
public sealed class ResetCodes(KavroDb db, TimeProvider clock, IOptions<KavroOptions> options)
{
    ResetOptions Options => options.Value.Reset;
    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A fresh code from 111111 to 999998, replacing any earlier code of the number.</summary>
    public async Task<string> IssueAsync(string mobile, CancellationToken ct)
    {
        var code = RandomNumberGenerator.GetInt32(111111, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var hash = Hash(mobile, code);
        var now = Now;
        var expires = now + Options.CodeLifetimeSeconds * 1000L;
        var tries = Math.Max(1, Options.MaxTries);
        var updated = await db.ResetCodes.Where(c => c.Mobile == mobile).ExecuteUpdateAsync(s => s
            .SetProperty(c => c.CodeHash, hash)
            .SetProperty(c => c.ExpiresAt, expires)
            .SetProperty(c => c.TriesLeft, tries)
            .SetProperty(c => c.Spent, false)
            .SetProperty(c => c.CreatedAt, now), ct);
        if (updated == 0)
        {
            db.ResetCodes.Add(new ResetCode { Mobile = mobile, CodeHash = hash, ExpiresAt = expires, TriesLeft = tries, CreatedAt = now });
            try
            {
                await db.SaveChangesAsync(ct);
            }
            catch (DbUpdateException e) when (!StorageFaults.Is(e))
            {
                // Another request made the row first: overwrite it with this code.
                db.ChangeTracker.Clear();
                await db.ResetCodes.Where(c => c.Mobile == mobile).ExecuteUpdateAsync(s => s
                    .SetProperty(c => c.CodeHash, hash)
                    .SetProperty(c => c.ExpiresAt, expires)
                    .SetProperty(c => c.TriesLeft, tries)
                    .SetProperty(c => c.Spent, false)
                    .SetProperty(c => c.CreatedAt, now), ct);
            }
        }
        return code;
    }

    /// <summary>True for the number's live code (unexpired, unspent, tries left). A wrong entry uses a try.</summary>
    public async Task<bool> CheckAsync(string mobile, string code, CancellationToken ct)
    {
        var row = await ReserveTryAsync(mobile, ct);
        if (row is null) return false;
        if (!Matches(row, mobile, code)) return false;
        await ReturnTryAsync(mobile, ct);
        return true;
    }

    /// <summary>
    /// Spends the live code when <paramref name="code"/> is it, and only then runs <paramref name="change"/>,
    /// in one transaction; false (and nothing changed) otherwise.
    /// </summary>
    public async Task<bool> SpendAsync(string mobile, string code, Func<Task<bool>> change, CancellationToken ct)
    {
        var row = await ReserveTryAsync(mobile, ct);
        if (row is null || !Matches(row, mobile, code)) return false;
        var strategy = db.Database.CreateExecutionStrategy();
        return await strategy.ExecuteAsync(async () =>
        {
            await using var tx = await db.Database.BeginTransactionAsync(ct);
            var now = Now;
            var spent = await db.ResetCodes
                .Where(c => c.Mobile == mobile && c.CodeHash == row.CodeHash && !c.Spent && c.ExpiresAt > now)
                .ExecuteUpdateAsync(s => s.SetProperty(c => c.Spent, true), ct);
            if (spent != 1 || !await change()) return false;
            await tx.CommitAsync(ct);
            return true;
        });
    }

    /// <summary>Takes one try from the live code in a single conditional update; null when none is left.</summary>
    async Task<ResetCode?> ReserveTryAsync(string mobile, CancellationToken ct)
    {
        var now = Now;
        var taken = await db.ResetCodes
            .Where(c => c.Mobile == mobile && !c.Spent && c.TriesLeft > 0 && c.ExpiresAt > now)
            .ExecuteUpdateAsync(s => s.SetProperty(c => c.TriesLeft, c => c.TriesLeft - 1), ct);
        if (taken != 1) return null;
        return await db.ResetCodes.AsNoTracking().FirstOrDefaultAsync(c => c.Mobile == mobile, ct);
    }

    /// <summary>A right entry costs no try, so the check step and the change step both fit in the limit.</summary>
    Task ReturnTryAsync(string mobile, CancellationToken ct) =>
        db.ResetCodes.Where(c => c.Mobile == mobile)
            .ExecuteUpdateAsync(s => s.SetProperty(c => c.TriesLeft, c => c.TriesLeft + 1), ct);

    static bool Matches(ResetCode row, string mobile, string code)
    {
        if (code.Length != 6 || !code.All(char.IsAsciiDigit)) return false;
        var parts = row.CodeHash.Split('.');
        if (parts.Length != 2) return false;
        var salt = Convert.FromBase64String(parts[0]);
        var expected = Convert.FromBase64String(parts[1]);
        return CryptographicOperations.FixedTimeEquals(Mac(salt, mobile, code), expected);
    }

    static string Hash(string mobile, string code)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        return Convert.ToBase64String(salt) + "." + Convert.ToBase64String(Mac(salt, mobile, code));
    }

    static byte[] Mac(byte[] salt, string mobile, string code) =>
        HMACSHA256.HashData(salt, Encoding.UTF8.GetBytes(mobile + ":" + code));
}
