/*
 * Tells how an ad credit request ended; only Recorded pays a coin.
 */
namespace Kavro.Server.Wallet;

public enum AdOutcome { Recorded, Repeated, CapReached, Refused }
