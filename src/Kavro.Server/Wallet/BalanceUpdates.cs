using Kavro.Server.Matches;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

public enum UpdateOutcome { Refused, Unchanged, Entry, Settlement, SettlementAndEntry }

/// <summary>
/// "update_coin2": the app sends the balances it wants; the server accepts them only when the change is
/// one it can account for, and books it through the ledger:
/// an entry fee of an allowed amount split as the app splits it (which opens a match), the settlement
/// of a won game record not yet settled (plus ad credits it recorded and has not paid), or both in that
/// order (a settlement the app could not deliver, followed by the next entry). Balances equal to the
/// server's change nothing and succeed, so a repeated request never applies twice.
/// </summary>
public sealed class BalanceUpdates(Ledger ledger)
{
    /// <summary>Settlements older than the last few are not searched: the app only carries its latest.</summary>
    const int OwedSearched = 5;

    public Task<UpdateOutcome> ApplyAsync(long userId, Coins wanted, CancellationToken ct = default) =>
        ledger.RunAsync(userId, async w =>
        {
            var now = w.Balance;
            if (wanted == now) return UpdateOutcome.Unchanged;
            if (wanted.AnyNegative) return UpdateOutcome.Refused;

            if (EntryBetween(now, wanted) is { } alone)
            {
                await OpenMatchAsync(w, alone);
                return UpdateOutcome.Entry;
            }

            var db = w.Db;
            var owed = await db.Set<GameRecord>().AsTracking()
                .Where(r => r.UserId == userId && r.Won && !r.Settled && r.Prize > 0)
                .OrderByDescending(r => r.Id).Take(OwedSearched).ToListAsync(ct);
            if (owed.Count == 0) return UpdateOutcome.Refused;
            var ads = await db.Set<AdCredit>().AsTracking()
                .Where(a => a.UserId == userId && a.PaidEntryId == null)
                .OrderBy(a => a.Id).Take(1000).ToListAsync(ct);

            foreach (var record in owed)
            {
                var settlement = CoinRules.Settlement(record.Prize, record.BonusUsed, record.FreeGame);
                for (var k = 0; k <= ads.Count; k++)
                {
                    var settled = now + settlement + new Coins(k, 0, 0);
                    if (settled.AnyNegative) break;
                    if (settled == wanted)
                    {
                        await SettleAsync(w, record, settlement, ads.Take(k).ToList());
                        return UpdateOutcome.Settlement;
                    }
                    if (EntryBetween(settled, wanted) is { } entry)
                    {
                        await SettleAsync(w, record, settlement, ads.Take(k).ToList());
                        await OpenMatchAsync(w, entry);
                        return UpdateOutcome.SettlementAndEntry;
                    }
                }
            }
            return UpdateOutcome.Refused;
        }, UpdateOutcome.Refused, ct);

    /// <summary>
    /// Pays a won record the app never settled (its player refreshed the balances before the settlement
    /// got through), on an operator's decision. Settles once, like the app's settlement.
    /// </summary>
    public async Task<bool> SettleOwedAsync(long recordId, CancellationToken ct = default)
    {
        var r0 = await ledger.Db.Set<GameRecord>().AsNoTracking().FirstOrDefaultAsync(r => r.Id == recordId, ct);
        if (r0 is null) return false;
        return await ledger.RunAsync(r0.UserId, async w =>
        {
            var record = await w.Db.Set<GameRecord>().AsTracking().FirstAsync(r => r.Id == recordId, ct);
            if (!record.Owed) return false;
            await SettleAsync(w, record, CoinRules.Settlement(record.Prize, record.BonusUsed, record.FreeGame), []);
            return true;
        }, false, ct);
    }

    /// <summary>Won records still owing their prize a while after they were recorded.</summary>
    public async Task<IReadOnlyList<GameRecord>> OwedAsync(TimeSpan olderThan, CancellationToken ct = default)
    {
        var before = ledger.Clock.GetUtcNow().Add(-olderThan).ToUnixTimeMilliseconds();
        return await ledger.Db.Set<GameRecord>().AsNoTracking()
            .Where(r => r.Won && !r.Settled && r.Prize > 0 && r.CreatedAt < before)
            .OrderBy(r => r.Id).Take(200).ToListAsync(ct);
    }

    /// <summary>The entry fee that takes <paramref name="from"/> to <paramref name="to"/>, split either way the app splits it.</summary>
    public static FeeSplit? EntryBetween(Coins from, Coins to)
    {
        var change = to - from;
        var fee = -change.Total;
        if (!CoinRules.IsEntryFee(fee)) return null;
        foreach (var useBonus in (ReadOnlySpan<bool>)[true, false])
            if (CoinRules.SplitEntryFee(from, fee, useBonus) is { } split && split.Change == change)
                return split;
        return null;
    }

    static async Task OpenMatchAsync(WalletScope w, FeeSplit split)
    {
        var db = w.Db;
        var now = w.Now;
        // A new entry while a match is still open: the old one is over, lost.
        await db.Set<CoinMatch>().Where(m => m.UserId == w.UserId && m.Status == MatchStatus.Open)
            .ExecuteUpdateAsync(s => s.SetProperty(m => m.Status, MatchStatus.Lost).SetProperty(m => m.ClosedAt, now));
        var match = new CoinMatch
        {
            UserId = w.UserId,
            Fee = split.Fee,
            BonusUsed = split.BonusUsed,
            SpecialUsed = split.SpecialUsed,
            WinUsed = split.WinUsed,
            Status = MatchStatus.Open,
            OpenedAt = now,
        };
        db.Add(match);
        await w.SaveAsync();
        await w.PostAsync(LedgerReason.EntryFee, $"entry:{match.Id}", split.Change, $"match:{match.Id}");
    }

    static async Task SettleAsync(WalletScope w, GameRecord record, Coins settlement, List<AdCredit> ads)
    {
        record.Settled = true;
        record.SettledAt = w.Now;
        await w.SaveAsync();
        await w.PostAsync(record.FreeGame ? LedgerReason.FreeGameBonus : LedgerReason.Prize,
            $"settle:{record.Id}", settlement, record.MatchId is { } m ? $"match:{m}" : $"record:{record.Id}");
        if (ads.Count == 0) return;
        var paid = await w.PostAsync(LedgerReason.AdReward, $"adpay:{ads[0].Id}", new Coins(ads.Count, 0, 0),
            $"ads:{ads[0].Id}-{ads[^1].Id}");
        foreach (var a in ads) a.PaidEntryId = paid.Id;
        await w.SaveAsync();
    }
}
