/*
 * Tells how a withdrawal request ended; only Held takes coins.
 */
namespace Kavro.Server.Wallet;

public enum WithdrawOutcome { Held, Repeated, Refused }
