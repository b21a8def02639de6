using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Accounts;

/// <summary>
/// Looks up accounts and checks passwords. Scoped: one per request, over the request's context. A
/// password verified a moment ago passes by its proof (<see cref="PasswordProofs"/>) instead of the slow hash.
/// </summary>
public sealed class AccountService(KavroDb db, PasswordHasher<User> hasher, TimeProvider clock, PasswordProofs proofs, RecentDeviceKeys recentKeys)
{
    /// <summary>Hash checked when no account matches, so a wrong number costs as long as a wrong password.</summary>
    static readonly Lazy<string> DecoyHash = new(() => new PasswordHasher<User>().HashPassword(new User(), "decoy-password"));

    // Compiled once: every signed request looks its account up, and the query compiler's cache lookup cost more
    // than the query. A compiled query keeps the first database's SQL, so each kind of database has its own.
    sealed class Lookups
    {
        public readonly Func<KavroDb, string, CancellationToken, Task<User?>> ByMobile =
            EF.CompileAsyncQuery((KavroDb db, string mobile, CancellationToken ct) => db.Users.AsNoTracking().FirstOrDefault(u => u.Mobile == mobile));
        public readonly Func<KavroDb, string, CancellationToken, Task<User?>> ByPlayerId =
            EF.CompileAsyncQuery((KavroDb db, string playerId, CancellationToken ct) => db.Users.AsNoTracking().FirstOrDefault(u => u.PlayerId == playerId));
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lookups> LookupsByProvider = new();

    Lookups Compiled => LookupsByProvider.GetOrAdd(db.Database.ProviderName ?? "", static _ => new Lookups());

    public Task<User?> FindByMobileAsync(string mobile, CancellationToken ct = default) => Compiled.ByMobile(db, mobile, ct);

    public Task<User?> FindByPlayerIdAsync(string playerId, CancellationToken ct = default) => Compiled.ByPlayerId(db, playerId, ct);

    /// <summary>The account for this mobile number and password, or null (unknown, wrong password or blocked).</summary>
    public async Task<User?> SignInAsync(string mobile, string password, CancellationToken ct = default)
    {
        var user = AccountRules.IsMobile(mobile) ? await FindByMobileAsync(mobile, ct) : null;
        return await CheckAsync(user, password, ct);
    }

    /// <summary>The account whose saved address this is, with this password, or null.</summary>
    public async Task<User?> SignInByEmailAsync(string email, string password, CancellationToken ct = default)
    {
        var key = AccountRules.EmailKeyOf(email);
        var user = key is null ? null : await db.Users.AsNoTracking().FirstOrDefaultAsync(u => u.EmailKey == key, ct);
        return await CheckAsync(user, password, ct);
    }

    /// <summary>True when the password is this account's; rehashes in place when the hash format is old.</summary>
    public bool PasswordMatches(User user, string password) =>
        hasher.VerifyHashedPassword(user, user.PasswordHash, password) != PasswordVerificationResult.Failed;

    async Task<User?> CheckAsync(User? user, string password, CancellationToken ct)
    {
        if (user is null || password.Length > AccountRules.PasswordMax)
        {
            hasher.VerifyHashedPassword(new User(), DecoyHash.Value, password.Length > AccountRules.PasswordMax ? "" : password);
            return null;
        }
        if (proofs.Knows(user.Mobile, password, user.PasswordHash)) return user.Blocked ? null : user;
        var result = hasher.VerifyHashedPassword(user, user.PasswordHash, password);
        if (result == PasswordVerificationResult.Failed || user.Blocked) return null;
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
        {
            var hash = hasher.HashPassword(user, password);
            await db.Users.Where(u => u.Id == user.Id).ExecuteUpdateAsync(s => s.SetProperty(u => u.PasswordHash, hash), ct);
            user.PasswordHash = hash;
        }
        proofs.Remember(user.Mobile, password, user.PasswordHash);
        return user;
    }

    public async Task<RegisterResult> RegisterAsync(string name, string mobile, string password, CancellationToken ct = default)
    {
        if (await db.Users.AnyAsync(u => u.Mobile == mobile, ct)) return RegisterResult.MobileTaken;
        var user = new User
        {
            PlayerId = AccountRules.PlayerIdFor(mobile),
            Name = name,
            Mobile = mobile,
            ReferralId = AccountRules.ReferralFor(mobile),
            CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        user.PasswordHash = hasher.HashPassword(user, password);
        db.Users.Add(user);
        try
        {
            await db.SaveChangesAsync(ct);
            return RegisterResult.Registered;
        }
        catch (DbUpdateException e) when (!StorageFaults.Is(e))
        {
            // Two registrations of one number at once: the unique key decides, the loser is told it is taken.
            db.ChangeTracker.Clear();
            return await db.Users.AnyAsync(u => u.Mobile == mobile, ct) ? RegisterResult.MobileTaken : RegisterResult.Refused;
        }
    }

    /// <summary>Saves the name and e-mail text; false when the address belongs to another account.</summary>
    public async Task<bool> UpdateProfileAsync(User user, string name, string email, CancellationToken ct = default)
    {
        var key = AccountRules.EmailKeyOf(email);
        if (key is not null && await db.Users.AnyAsync(u => u.EmailKey == key && u.Id != user.Id, ct)) return false;
        try
        {
            return await db.Users.Where(u => u.Id == user.Id).ExecuteUpdateAsync(s => s
                .SetProperty(u => u.Name, name)
                .SetProperty(u => u.Email, email)
                .SetProperty(u => u.EmailKey, key), ct) == 1;
        }
        catch (Exception e) when (e is DbUpdateException or System.Data.Common.DbException && !StorageFaults.Is(e))
        {
            return false; // the same address saved by another account at the same moment
        }
    }

    public async Task<bool> SetPasswordAsync(string mobile, string password, CancellationToken ct = default)
    {
        proofs.Forget(mobile);
        var hash = hasher.HashPassword(new User(), password);
        if (await db.Users.Where(u => u.Mobile == mobile)
            .ExecuteUpdateAsync(s => s.SetProperty(u => u.PasswordHash, hash), ct) != 1) return false;
        // A new password starts the account's known devices afresh: each is known again at its next sign-in.
        await new DeviceKeyStore(db, clock, recentKeys).ForgetAllAsync(mobile, ct);
        return true;
    }

    public async Task<bool> SetBlockedAsync(string mobile, bool blocked, CancellationToken ct = default)
    {
        proofs.Forget(mobile);
        return await db.Users.Where(u => u.Mobile == mobile)
            .ExecuteUpdateAsync(s => s.SetProperty(u => u.Blocked, blocked), ct) == 1;
    }
}
