/*
 * Tells how settling an order ended, with repeats kept apart.
 */
namespace Kavro.Server.Wallet;

public enum PayOutcome { Paid, AlreadyPaid, AlreadyCancelled, Cancelled, Refused }
