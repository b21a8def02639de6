using Kavro.Server.Matches;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Wallet;

/// <summary>
/// "update_coin2": the app sends the balances it wants; the server books only a change it can account
/// for, through the ledger, and never one the player did not make.
///
/// With a purpose ("entry:KEY", "settle:KEY") the server books that and nothing else: the entry fee of
/// match KEY (once per key) split as the app splits it, or the prize of match KEY's won record (once),
/// whatever else moved the balance since the record.
///
/// Without one, the sums decide, and only where they are unambiguous: an entry fee split as the app
/// splits it (which opens a match); the settlement of a won record not yet settled (plus ad credits it
/// recorded), sent either from the server's balances or from the balances the player had when the
/// record was written (a purchase or a refund arrived in between); or that settlement followed by the
/// next entry when nothing else moved the balance since the record (a settlement the app could not
/// deliver). Balances equal to the server's change nothing and succeed, so a repeated request never
/// applies twice.
/// </summary>
public sealed class BalanceUpdates(Ledger ledger)
{
    /// <summary>Settlements older than the last few are not searched: the app only carries its latest.</summary>
    const int OwedSearched = 5;
    const int AdsPaidAtOnce = 1000;

    public Task<UpdateOutcome> ApplyAsync(long userId, Coins wanted, CancellationToken ct = default) =>
        ApplyAsync(userId, wanted, null, ct);

    public Task<UpdateOutcome> ApplyAsync(long userId, Coins wanted, UpdatePurpose? purpose, CancellationToken ct = default) =>
        ledger.RunAsync(userId, w => purpose switch
        {
            { Entry: true } p => EntryAsync(w, wanted, p.MatchKey, ct),
            { Entry: false } p => SettleMatchAsync(w, p.MatchKey, ct),
            null => InferAsync(w, wanted, ct),
        }, UpdateOutcome.Refused, ct);

    async Task<UpdateOutcome> EntryAsync(WalletScope w, Coins wanted, string key, CancellationToken ct)
    {
        if (await w.Db.Set<CoinMatch>().AnyAsync(m => m.UserId == w.UserId && m.MatchKey == key, ct))
            return UpdateOutcome.Unchanged; // the same entry sent again
        if (wanted.AnyNegative) return UpdateOutcome.Refused;
        var now = w.Balance;
        if (EntryBetween(now, wanted) is { } alone)
        {
            await OpenMatchAsync(w, alone, key);
            return UpdateOutcome.Entry;
        }
        // The balances may carry the prize of a match whose settlement never got through: only when
        // nothing else moved the balance since that record do the sums say so for certain.
        foreach (var record in await OwedAsync(w, ct))
        {
            if (record.AtRecord != now) continue;
            var settlement = CoinRules.Settlement(record.Prize, record.BonusUsed, record.FreeGame);
            if (EntryBetween(now + settlement, wanted) is { } entry)
            {
                await SettleAsync(w, record, settlement, []);
                await OpenMatchAsync(w, entry, key);
                return UpdateOutcome.SettlementAndEntry;
            }
        }
        return UpdateOutcome.Refused;
    }

    async Task<UpdateOutcome> SettleMatchAsync(WalletScope w, string key, CancellationToken ct)
    {
        var record = await w.Db.Set<GameRecord>().AsTracking()
            .Where(r => r.UserId == w.UserId && r.MatchKey == key)
            .OrderByDescending(r => r.Id).FirstOrDefaultAsync(ct);
        if (record is null || !record.Won || record.Prize <= 0) return UpdateOutcome.Refused;
        if (record.Settled) return UpdateOutcome.Unchanged; // paid already: the app repeating its settlement
        var ads = await UnpaidAdsAsync(w, ct);
        await SettleAsync(w, record, CoinRules.Settlement(record.Prize, record.BonusUsed, record.FreeGame), ads);
        return UpdateOutcome.Settlement;
    }

    async Task<UpdateOutcome> InferAsync(WalletScope w, Coins wanted, CancellationToken ct)
    {
        var now = w.Balance;
        if (wanted == now) return UpdateOutcome.Unchanged;
        if (wanted.AnyNegative) return UpdateOutcome.Refused;

        if (EntryBetween(now, wanted) is { } alone)
        {
            await OpenMatchAsync(w, alone, null);
            return UpdateOutcome.Entry;
        }

        var owed = await OwedAsync(w, ct);
        if (owed.Count == 0) return await SettledAlreadyAsync(w, wanted, ct) ? UpdateOutcome.Unchanged : UpdateOutcome.Refused;
        var ads = await UnpaidAdsAsync(w, ct);

        foreach (var record in owed)
        {
            var settlement = CoinRules.Settlement(record.Prize, record.BonusUsed, record.FreeGame);
            var atRecord = record.AtRecord;
            for (var k = 0; k <= ads.Count; k++)
            {
                var credit = settlement + new Coins(k, 0, 0);
                var settled = now + credit;
                if (settled == wanted)
                {
                    await SettleAsync(w, record, settlement, ads.Take(k).ToList());
                    return UpdateOutcome.Settlement;
                }
                // Coins arrived or left since the record: the app settles from the balances it knew then.
                if (atRecord is { } then && then != now && then + credit == wanted)
                {
                    await SettleAsync(w, record, settlement, ads.Take(k).ToList());
                    return UpdateOutcome.Settlement;
                }
                // A settlement carried by the next entry: certain only when nothing else moved since the record.
                if (atRecord == now && !settled.AnyNegative && EntryBetween(settled, wanted) is { } entry)
                {
                    await SettleAsync(w, record, settlement, ads.Take(k).ToList());
                    await OpenMatchAsync(w, entry, null);
                    return UpdateOutcome.SettlementAndEntry;
                }
            }
        }
        return await SettledAlreadyAsync(w, wanted, ct) ? UpdateOutcome.Unchanged : UpdateOutcome.Refused;
    }

    /// <summary>A settlement sent again from the balances of a record it has paid already (its answer was lost).</summary>
    static async Task<bool> SettledAlreadyAsync(WalletScope w, Coins wanted, CancellationToken ct)
    {
        var settled = await w.Db.Set<GameRecord>()
            .Where(r => r.UserId == w.UserId && r.Won && r.Settled && r.Prize > 0)
            .OrderByDescending(r => r.Id).Take(OwedSearched).ToListAsync(ct);
        return settled.Any(r => r.AtRecord + CoinRules.Settlement(r.Prize, r.BonusUsed, r.FreeGame) == wanted);
    }

    /// <summary>The player's newest won records still owing their prize (what a settlement needs of them).</summary>
    static async Task<List<GameRecord>> OwedAsync(WalletScope w, CancellationToken ct)
    {
        // Plain commands: this and the rest of a settlement run for every won match, inside the wallet's lock.
        await using var cmd = w.Command("""
            SELECT id, prize, bonus_used, free_game, match_id, bonus_at_record, special_at_record, win_at_record
            FROM game_records WHERE user_id = @u AND won = @yes AND settled = @no AND prize > 0 ORDER BY id DESC LIMIT @n
            """, ("u", w.UserId), ("yes", true), ("no", false), ("n", OwedSearched));
        var list = new List<GameRecord>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new GameRecord
            {
                Id = r.GetInt64(0), UserId = w.UserId, Won = true, Prize = r.GetInt64(1), BonusUsed = r.GetInt64(2),
                FreeGame = r.GetBoolean(3), MatchId = r.IsDBNull(4) ? null : r.GetInt64(4),
                BonusAtRecord = r.IsDBNull(5) ? null : r.GetInt64(5), SpecialAtRecord = r.IsDBNull(6) ? null : r.GetInt64(6),
                WinAtRecord = r.IsDBNull(7) ? null : r.GetInt64(7),
            });
        return list;
    }

    /// <summary>The ids of the player's recorded ad credits not yet paid, oldest first.</summary>
    static async Task<List<long>> UnpaidAdsAsync(WalletScope w, CancellationToken ct)
    {
        await using var cmd = w.Command(
            "SELECT id FROM ad_credits WHERE user_id = @u AND paid_entry_id IS NULL ORDER BY id LIMIT @n",
            ("u", w.UserId), ("n", AdsPaidAtOnce));
        var ids = new List<long>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) ids.Add(r.GetInt64(0));
        return ids;
    }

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

    internal static async Task OpenMatchAsync(WalletScope w, FeeSplit split, string? key)
    {
        var now = w.Now;
        // A new entry while a match is still open: the old one is over, lost.
        await using (var close = w.Command("UPDATE coin_matches SET status = @lost, closed_at = @now WHERE user_id = @u AND status = @open",
            ("lost", (int)MatchStatus.Lost), ("now", now), ("u", w.UserId), ("open", (int)MatchStatus.Open)))
            await close.ExecuteNonQueryAsync();
        long id;
        await using (var insert = w.Command("""
            INSERT INTO coin_matches (user_id, fee, bonus_used, special_used, win_used, status, opened_at, match_key)
            VALUES (@u, @fee, @b, @s, @w, @open, @now, @key) RETURNING id
            """, ("u", w.UserId), ("fee", split.Fee), ("b", split.BonusUsed), ("s", split.SpecialUsed), ("w", split.WinUsed),
            ("open", (int)MatchStatus.Open), ("now", now), ("key", key)))
            id = Convert.ToInt64(await insert.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        await w.PostAsync(LedgerReason.EntryFee, $"entry:{id}", split.Change, $"match:{id}");
    }

    static async Task SettleAsync(WalletScope w, GameRecord record, Coins settlement, List<long> ads)
    {
        var now = w.Now;
        await using (var mark = w.Command("UPDATE game_records SET settled = @yes, settled_at = @now WHERE id = @id",
            ("yes", true), ("now", now), ("id", record.Id)))
            await mark.ExecuteNonQueryAsync();
        record.Settled = true;
        record.SettledAt = now;
        var tracked = w.Db.Entry(record);
        if (tracked.State != EntityState.Detached) tracked.State = EntityState.Unchanged;
        await w.PostAsync(record.FreeGame ? LedgerReason.FreeGameBonus : LedgerReason.Prize,
            $"settle:{record.Id}", settlement, record.MatchId is { } m ? $"match:{m}" : $"record:{record.Id}");
        if (ads.Count == 0) return;
        var paid = await w.PostAsync(LedgerReason.AdReward, $"adpay:{ads[0]}", new Coins(ads.Count, 0, 0), $"ads:{ads[0]}-{ads[^1]}");
        // The first ads.Count unpaid credits by id: every unpaid one up to the last of them.
        await using var pay = w.Command("UPDATE ad_credits SET paid_entry_id = @entry WHERE user_id = @u AND paid_entry_id IS NULL AND id <= @last",
            ("entry", paid.Id), ("u", w.UserId), ("last", ads[^1]));
        await pay.ExecuteNonQueryAsync();
    }
}
