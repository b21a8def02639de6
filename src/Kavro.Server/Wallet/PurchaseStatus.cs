/*
 * Names how an order ended; the numbers are stored, so keep them.
 */
namespace Kavro.Server.Wallet;

public enum PurchaseStatus { Paid = 1, Cancelled = 2 }
