/*
 * Sets one user's three coin amounts beside three ledger amounts, all zero until assigned.
 */
namespace Kavro.Server.Wallet;

public sealed class AuditRow
{
    public long UserId { get; set; }
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }
    public long LedgerBonus { get; set; }
    public long LedgerSpecial { get; set; }
    public long LedgerWin { get; set; }
}
