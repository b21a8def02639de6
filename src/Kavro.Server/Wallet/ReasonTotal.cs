/*
 * Carries a count and three coin amounts for one reason, as plain values.
 */
namespace Kavro.Server.Wallet;

public sealed class ReasonTotal
{
    public string Reason { get; set; } = "";
    public long Count { get; set; }
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }
}
