/*
 * Takes withdrawal requests, holds their win coins and records the operator's decision.
 * RequestAsync and SetStatusAsync both run through the ledger for the owning player, so the
 * request row and the coin change belong to one operation. A request stores its row, posts the
 * hold and then links the two; a decision may post a refund of the same amount. The two list
 * methods only read, newest first.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Wallet;

sealed class WithdrawalMap : IEntityTypeConfiguration<Withdrawal>
{
    public void Configure(EntityTypeBuilder<Withdrawal> e)
    {
        e.ToTable("withdrawals");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
        e.Property(x => x.WxBankName).HasColumnName("wx_b_name");
        e.Property(x => x.WxIfscCode).HasColumnName("wx_ic_code");
        e.Property(x => x.Status).HasConversion<int>();
        // Details is computed from the five text columns and must not be mapped as data of its
        // own.
        e.Ignore(x => x.Details);
    }
}

/// <summary>Withdrawals: the request holds the win coins; an operator marks it paid, or cancels/fails it and the coins come back.</summary>
public sealed class Withdrawals(Ledger ledger)
{
    /// <summary>A request equal to the player's last one, with no balance change since, is the app repeating it.</summary>
    public Task<WithdrawOutcome> RequestAsync(long userId, long previousWin, long amount, long minimum, PayoutDetails details,
        CancellationToken ct = default) =>
        ledger.RunAsync(userId, async w =>
        {
            var db = w.Db;
            var last = await db.Set<Withdrawal>().Where(x => x.UserId == userId).OrderByDescending(x => x.Id).FirstOrDefaultAsync(ct);
            // This must come before the balance check. With 800 win coins, a request for 300
            // leaves 500; its repeat still says 800 and would be refused below. The hold being the
            // player's newest ledger entry shows that no change was posted since. The cast to
            // long? makes the maximum null, not an exception, when there are no entries.
            if (last is not null && last.PreviousWin == previousWin && last.Amount == amount && last.Details == details
                && last.Status == WithdrawalStatus.Processing
                && await db.Set<LedgerEntry>().Where(e => e.UserId == userId).MaxAsync(e => (long?)e.Id, ct) == last.HoldEntryId)
                return WithdrawOutcome.Repeated;

            // The app must know the current win balance, and the amount must lie between the
            // minimum and that balance. With 800 coins and a minimum of 500, both 500 and 800 pass
            // while 499 and 801 are refused. The floor of 1 rejects zero and negative amounts
            // whatever minimum is passed.
            if (previousWin != w.Balance.Win || amount < Math.Max(1, minimum) || amount > w.Balance.Win || !details.Complete)
                return WithdrawOutcome.Refused;
            var row = new Withdrawal
            {
                UserId = userId,
                Amount = amount,
                PreviousWin = previousWin,
                WxName = details.Name,
                WxNo = details.AccountNo,
                WxBankName = details.BankName,
                WxIfscCode = details.IfscCode,
                WxTmNo = details.WalletNo,
                Status = WithdrawalStatus.Processing,
                CreatedAt = w.Now,
            };
            db.Add(row);
            // Saving now makes the database assign row.Id, which the hold's key and reference
            // need.
            await w.SaveAsync();
            var hold = await w.PostAsync(LedgerReason.WithdrawalHold, $"withdrawal:{row.Id}", new Coins(0, 0, -amount), $"withdrawal:{row.Id}");
            // This writes straight to the table, so the tracked row still shows 0. The repeat
            // check depends on the stored value.
            await db.Set<Withdrawal>().Where(x => x.Id == row.Id).ExecuteUpdateAsync(s => s.SetProperty(x => x.HoldEntryId, hold.Id), ct);
            return WithdrawOutcome.Held;
        }, WithdrawOutcome.Refused, ct);

    /// <summary>
    /// An operator's decision on a request still processing. Cancel and Failed return the held coins;
    /// a request already decided keeps its first decision.
    /// </summary>
    public async Task<bool> SetStatusAsync(long withdrawalId, WithdrawalStatus status, CancellationToken ct = default)
    {
        if (status == WithdrawalStatus.Processing) return false;
        // This first read only finds the owner, whom RunAsync needs; its status is not relied on.
        var w0 = await ledger.Db.Set<Withdrawal>().AsNoTracking().FirstOrDefaultAsync(x => x.Id == withdrawalId, ct);
        if (w0 is null) return false;
        return await ledger.RunAsync(w0.UserId, async w =>
        {
            // The row is read again inside the operation, since another decision may have come in
            // between. Tracking is asked for so that SaveAsync writes the changes below.
            var row = await w.Db.Set<Withdrawal>().AsTracking().FirstAsync(x => x.Id == withdrawalId, ct);
            // Repeating the same decision returns true without a second refund; a different one
            // returns false and changes nothing.
            if (row.Status != WithdrawalStatus.Processing) return row.Status == status;
            row.Status = status;
            row.UpdatedAt = w.Now;
            // Successful posts nothing, because the coins already left the balance with the hold.
            if (status is WithdrawalStatus.Cancelled or WithdrawalStatus.Failed)
            {
                // PostAsync saves the pending status change before it writes the refund, so
                // RefundEntryId needs the later SaveAsync.
                var refund = await w.PostAsync(LedgerReason.WithdrawalRefund, $"withdrawal-refund:{row.Id}", new Coins(0, 0, row.Amount), $"withdrawal:{row.Id}");
                row.RefundEntryId = refund.Id;
            }
            await w.SaveAsync();
            return true;
        }, false, ct);
    }

    public async Task<IReadOnlyList<Withdrawal>> HistoryAsync(long userId, int max, CancellationToken ct = default) =>
        await ledger.Db.Set<Withdrawal>().AsNoTracking().Where(x => x.UserId == userId)
            .OrderByDescending(x => x.Id).Take(max).ToListAsync(ct);

    /// <summary>
    /// A null status lists requests of every status, for all players.
    /// </summary>
    public async Task<IReadOnlyList<Withdrawal>> ListAsync(WithdrawalStatus? status, int max, CancellationToken ct = default) =>
        await ledger.Db.Set<Withdrawal>().AsNoTracking().Where(x => status == null || x.Status == status)
            .OrderByDescending(x => x.Id).Take(max).ToListAsync(ct);
}
