/*
 * Tells how a balance update ended; the endpoint rejects only Refused.
 */
namespace Kavro.Server.Wallet;

public enum UpdateOutcome { Refused, Unchanged, Entry, Settlement, SettlementAndEntry }
