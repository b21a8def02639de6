/*
 * Settles purchase orders of special coins and reads them back. SettleAsync runs as one ledger
 * operation for the user: it looks for the order id, posts the coins when paying, then stores the
 * order row. That row makes a repeat harmless, because a later call finds it and only reports the
 * earlier result.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Wallet;

sealed class PurchaseOrderMap : IEntityTypeConfiguration<PurchaseOrder>
{
    public void Configure(EntityTypeBuilder<PurchaseOrder> e)
    {
        e.ToTable("purchase_orders");
        e.HasKey(x => x.OrderId);
        // The id comes from the caller, so the database must not generate one.
        e.Property(x => x.OrderId).ValueGeneratedNever();
        e.Property(x => x.Status).HasConversion<int>();
    }
}

/// <summary>Purchases: the test payment page credits special coins once per order id.</summary>
public sealed class Purchases(Ledger ledger)
{
    /// <summary>Pays (or cancels) the order. A second Pay or Cancel of the same order changes nothing.</summary>
    public async Task<PayOutcome> SettleAsync(long userId, OrderId order, long amount, bool pay, CancellationToken ct = default) =>
        await ledger.RunAsync(userId, async w =>
        {
            var existing = await w.Db.Set<PurchaseOrder>().FirstOrDefaultAsync(o => o.OrderId == order.Text, ct);
            // The stored status decides, not the new request: paying an order that was cancelled
            // returns AlreadyCancelled and credits nothing.
            if (existing is not null)
                return existing.Status == PurchaseStatus.Paid ? PayOutcome.AlreadyPaid : PayOutcome.AlreadyCancelled;
            var row = new PurchaseOrder
            {
                OrderId = order.Text,
                UserId = userId,
                Amount = amount,
                Status = pay ? PurchaseStatus.Paid : PurchaseStatus.Cancelled,
                CreatedAt = w.Now,
            };
            if (pay)
            {
                // An amount of 250 posts Coins(0, 250, 0), so only the special balance grows.
                // Posting comes before the row is added because the entry's id goes into EntryId,
                // which stays null for a cancelled order.
                var entry = await w.PostAsync(LedgerReason.Purchase, $"purchase:{order.Text}", new Coins(0, amount, 0), $"order:{order.Text}");
                row.EntryId = entry.Id;
            }
            w.Db.Add(row);
            await w.SaveAsync();
            return pay ? PayOutcome.Paid : PayOutcome.Cancelled;
        }, PayOutcome.Refused, ct);

    public Task<PurchaseOrder?> FindAsync(string orderId, CancellationToken ct = default) =>
        ledger.Db.Set<PurchaseOrder>().AsNoTracking().FirstOrDefaultAsync(o => o.OrderId == orderId, ct);

    public async Task<IReadOnlyList<PurchaseOrder>> HistoryAsync(long userId, int max, CancellationToken ct = default) =>
        await ledger.Db.Set<PurchaseOrder>().AsNoTracking().Where(o => o.UserId == userId)
            .OrderByDescending(o => o.CreatedAt).Take(max).ToListAsync(ct);
}
