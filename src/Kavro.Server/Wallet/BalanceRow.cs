/*
 * Holds one balance split into three coin kinds, zero until assigned.
 */
namespace Kavro.Server.Wallet;

public sealed class BalanceRow
{
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }
}
