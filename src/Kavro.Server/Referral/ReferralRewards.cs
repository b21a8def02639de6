using Kavro.Server.Accounts;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Referral;

/// <summary>Referral links and the referrer's reward.</summary>
public sealed class ReferralRewards(Ledger ledger, WalletSettings settings)
{
    /// <summary>
    /// Links the player to the owner of <paramref name="code"/>. Refused for the player's own code, a
    /// second referrer, and a player who has already finished a coin match (the code belongs to sign-up).
    /// </summary>
    public async Task<ReferralOutcome> LinkAsync(User invited, string code, CancellationToken ct = default)
    {
        var db = ledger.Db;
        var referrer = await db.Set<User>().AsNoTracking().FirstOrDefaultAsync(u => u.ReferralId == code, ct);
        if (referrer is null) return ReferralOutcome.UnknownCode;
        if (referrer.Id == invited.Id) return ReferralOutcome.Refused;
        return await ledger.RunAsync(invited.Id, async w =>
        {
            if (await w.Db.Set<ReferralLink>().AnyAsync(r => r.InvitedUserId == invited.Id, ct)) return ReferralOutcome.Refused;
            if (await w.Db.Set<CoinMatch>().AnyAsync(m => m.UserId == invited.Id && m.RecordId != null, ct)) return ReferralOutcome.Refused;
            w.Db.Add(new ReferralLink { InvitedUserId = invited.Id, ReferrerUserId = referrer.Id, Code = code, CreatedAt = w.Now });
            await w.SaveAsync();
            return ReferralOutcome.Recorded;
        }, ReferralOutcome.Refused, ct);
    }

    /// <summary>
    /// Called inside the invited player's wallet operation when a coin match has just been closed by its
    /// record: the first such match makes a pending link successful and credits the referrer.
    /// </summary>
    public async Task CoinMatchFinishedAsync(WalletScope invited, CancellationToken ct)
    {
        var db = invited.Db;
        var user = invited.UserId;
        // Runs for every coin match inside the wallet's lock; most players have no pending link.
        await using (var pending = invited.Command("SELECT COUNT(*) FROM referrals WHERE invited_user_id = @u AND successful = @no",
            ("u", user), ("no", false)))
            if (Convert.ToInt64(await pending.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) == 0) return;
        var link = await db.Set<ReferralLink>().AsTracking().FirstOrDefaultAsync(r => r.InvitedUserId == user && !r.Successful, ct);
        if (link is null) return;
        link.Successful = true;
        link.SucceededAt = invited.Now;
        await invited.SaveAsync();
        var reward = (await settings.GetAsync(ct)).ReferralReward;
        if (reward.Total <= 0) return;
        var referrer = await invited.OtherAsync(link.ReferrerUserId, ct);
        if (referrer is null) return;
        await referrer.PostOnceAsync(LedgerReason.ReferralReward, $"referral:{invited.UserId}", reward, $"user:{invited.UserId}");
    }

    public Task<ReferralLink?> OwnAsync(long userId, CancellationToken ct = default) =>
        ledger.Db.Set<ReferralLink>().AsNoTracking().FirstOrDefaultAsync(r => r.InvitedUserId == userId, ct);

    public async Task<IReadOnlyList<ReferralLink>> InvitedByAsync(string code, CancellationToken ct = default)
    {
        var db = ledger.Db;
        var owner = await db.Set<User>().AsNoTracking().FirstOrDefaultAsync(u => u.ReferralId == code, ct);
        if (owner is null) return [];
        return await db.Set<ReferralLink>().AsNoTracking().Where(r => r.ReferrerUserId == owner.Id)
            .OrderBy(r => r.CreatedAt).Take(500).ToListAsync(ct);
    }
}
