/*
 * Keeps purchase orders and closes each one once, as paid or cancelled. OrderId.Parse checks the
 * text the app sends, and SettleAsync then writes the order row, with a ledger entry if it is
 * paid, inside Ledger.RunAsync. No row exists for an order that is still open: a row means the
 * order is closed, and its Status says how. FindAsync and HistoryAsync only read.
 */
using System.Globalization;
using Kavro.Server.Accounts;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Wallet;

/// <summary>
/// The numbers are stored in the database, so existing ones must keep their meaning.
/// </summary>
public enum PurchaseStatus { Paid = 1, Cancelled = 2 }

/// <summary>A purchase order of the payment page, kept once per order id.</summary>
public sealed class PurchaseOrder
{
    public string OrderId { get; set; } = "";
    public long UserId { get; set; }
    public long Amount { get; set; }
    public PurchaseStatus Status { get; set; }
    /// <summary>
    /// Unix milliseconds at which the order was closed, taken from the ledger work; the time the
    /// app wrote into the order id is not used for it.
    /// </summary>
    public long CreatedAt { get; set; }
    /// <summary>
    /// The ledger entry that credited the coins; null for a cancelled order, which posts none.
    /// </summary>
    public long? EntryId { get; set; }
}

sealed class PurchaseOrderMap : IEntityTypeConfiguration<PurchaseOrder>
{
    public void Configure(EntityTypeBuilder<PurchaseOrder> e)
    {
        e.ToTable("purchase_orders");
        e.HasKey(x => x.OrderId);
        // The key is the app's own order text, so it must be set before the row is added.
        e.Property(x => x.OrderId).ValueGeneratedNever();
        e.Property(x => x.Status).HasConversion<int>();
    }
}

/// <summary>The order id the app builds: "yyyy-MM-dd-HH-mm-ss|mobile|special coins".</summary>
public readonly record struct OrderId(string Text, DateTime LocalTime, string Mobile, long SpecialAtOrder)
{
    public const int MaxLength = 80;

    public static OrderId? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength) return null;
        // Exactly three parts are required, so one "|" too many or too few refuses the whole id.
        var parts = text.Split('|');
        if (parts.Length != 3) return null;
        if (!DateTime.TryParseExact(parts[0], "yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when))
            return null;
        if (!AccountRules.IsMobile(parts[1])) return null;
        // A leading minus or plus is accepted here, unlike in WalletEndpoints.Whole, but spaces
        // and separators are not.
        if (!long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var special)) return null;
        return new OrderId(text, when, parts[1], special);
    }
}

public enum PayOutcome { Paid, AlreadyPaid, AlreadyCancelled, Cancelled, Refused }

/// <summary>Purchases: the test payment page credits special coins once per order id.</summary>
public sealed class Purchases(Ledger ledger)
{
    /// <summary>Pays (or cancels) the order. A second Pay or Cancel of the same order changes nothing.</summary>
    public async Task<PayOutcome> SettleAsync(long userId, OrderId order, long amount, bool pay, CancellationToken ct = default) =>
        await ledger.RunAsync(userId, async w =>
        {
            // The stored row decides, whatever button was pressed: Pay on a cancelled order
            // returns AlreadyCancelled and credits nothing.
            var existing = await w.Db.Set<PurchaseOrder>().FirstOrDefaultAsync(o => o.OrderId == order.Text, ct);
            if (existing is not null)
                return existing.Status == PurchaseStatus.Paid ? PayOutcome.AlreadyPaid : PayOutcome.AlreadyCancelled;
            // A cancellation is stored too; without its row, a later Pay of the same order would
            // go through.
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
                // The amount goes to the special coins alone: 50 posts a change of 0, 50, 0. The
                // operation key is built from the order text and is unique in the ledger, a second
                // guard against crediting an order twice. Posting comes before the row is added
                // because the row records the entry's id.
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
