using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

public enum AdOutcome { Recorded, Repeated, CapReached, Refused }

/// <summary>Rewarded-video credits: 1 bonus coin per ad and event, up to a daily cap, paid by a later balance update.</summary>
public sealed class AdRewards(Ledger ledger, WalletSettings settings)
{
    public static readonly IReadOnlySet<string> Events = new HashSet<string>(StringComparer.Ordinal) { "completed", "clicked", "closed" };

    public Task<AdOutcome> RecordAsync(long userId, string adId, string adEvent, CancellationToken ct = default) =>
        !Events.Contains(adEvent) ? Task.FromResult(AdOutcome.Refused) : RecordKnownAsync(userId, adId, adEvent, ct);

    async Task<AdOutcome> RecordKnownAsync(long userId, string adId, string adEvent, CancellationToken ct)
    {
        var cap = (await settings.GetAsync(ct)).AdDailyCap;
        return await ledger.RunAsync(userId, async w =>
        {
            var db = w.Db;
            if (await db.Set<AdCredit>().AnyAsync(a => a.UserId == userId && a.AdId == adId && a.Event == adEvent, ct))
                return AdOutcome.Repeated;
            var today = w.Today;
            if (await db.Set<AdCredit>().CountAsync(a => a.UserId == userId && a.Day == today, ct) >= cap)
                return AdOutcome.CapReached;
            db.Add(new AdCredit { UserId = userId, AdId = adId, Event = adEvent, Day = today, CreatedAt = w.Now });
            await w.SaveAsync();
            return AdOutcome.Recorded;
        }, AdOutcome.Refused, ct);
    }

    public Task<int> PendingAsync(long userId, CancellationToken ct = default) =>
        ledger.Db.Set<AdCredit>().CountAsync(a => a.UserId == userId && a.PaidEntryId == null, ct);
}
