namespace Kavro.Server.Wallet;

/// <summary>A purchase order of the payment page, kept once per order id.</summary>
public sealed class PurchaseOrder
{
    public string OrderId { get; set; } = "";
    public long UserId { get; set; }
    public long Amount { get; set; }
    public PurchaseStatus Status { get; set; }
    public long CreatedAt { get; set; }
    public long? EntryId { get; set; }
}
