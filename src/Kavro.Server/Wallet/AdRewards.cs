using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

/// <summary>
/// Rewarded-video credits: 1 bonus coin per ad and event, up to a daily cap, paid into the ledger at
/// once so the wallet, a refresh and the next entry fee all see the same balance.
/// </summary>
public sealed class AdRewards(Ledger ledger, WalletSettings settings)
{
    public static readonly IReadOnlySet<string> Events = new HashSet<string>(StringComparer.Ordinal) { "completed", "clicked", "closed" };

    public async Task<AdOutcome> RecordAsync(long userId, string adId, string adEvent, CancellationToken ct = default) =>
        (await CreditAsync(userId, adId, adEvent, ct)).Outcome;

    public Task<AdAnswer> CreditAsync(long userId, string adId, string adEvent, CancellationToken ct = default) =>
        !Events.Contains(adEvent) ? Task.FromResult(new AdAnswer(AdOutcome.Refused, 0)) : CreditKnownAsync(userId, adId, adEvent, ct);

    async Task<AdAnswer> CreditKnownAsync(long userId, string adId, string adEvent, CancellationToken ct)
    {
        var cap = (await settings.GetAsync(ct)).AdDailyCap;
        return await ledger.RunAsync(userId, async w =>
        {
            var db = w.Db;
            // A repeat (its first answer was lost) pays nothing again; the balance tells the wallet where it stands.
            if (await db.Set<AdCredit>().AnyAsync(a => a.UserId == userId && a.AdId == adId && a.Event == adEvent, ct))
                return new AdAnswer(AdOutcome.Repeated, w.Balance.Bonus);
            var today = w.Today;
            if (await db.Set<AdCredit>().CountAsync(a => a.UserId == userId && a.Day == today, ct) >= cap)
                return new AdAnswer(AdOutcome.CapReached, w.Balance.Bonus);
            var credit = new AdCredit { UserId = userId, AdId = adId, Event = adEvent, Day = today, CreatedAt = w.Now };
            db.Add(credit);
            await w.SaveAsync();
            var paid = await w.PostAsync(LedgerReason.AdReward, $"ad:{credit.Id}", new Coins(1, 0, 0), $"ad:{adId}:{adEvent}");
            credit.PaidEntryId = paid.Id;
            await w.SaveAsync();
            return new AdAnswer(AdOutcome.Recorded, w.Balance.Bonus);
        }, new AdAnswer(AdOutcome.Refused, 0), ct);
    }

    public Task<int> PendingAsync(long userId, CancellationToken ct = default) =>
        ledger.Db.Set<AdCredit>().CountAsync(a => a.UserId == userId && a.PaidEntryId == null, ct);
}
