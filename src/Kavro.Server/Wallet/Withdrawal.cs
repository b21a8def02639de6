/*
 * Keeps one withdrawal request, from the hold of its coins to the operator's decision.
 */
namespace Kavro.Server.Wallet;

public sealed class Withdrawal
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public long Amount { get; set; }
    public long PreviousWin { get; set; }
    public string WxName { get; set; } = "";
    public string WxNo { get; set; } = "";
    public string WxBankName { get; set; } = "";
    public string WxIfscCode { get; set; } = "";
    public string WxTmNo { get; set; } = "";
    public WithdrawalStatus Status { get; set; }
    public long CreatedAt { get; set; }
    public long? UpdatedAt { get; set; }
    /// <summary>
    /// Stays 0 until the hold is posted, because the row is saved first.
    /// </summary>
    public long HoldEntryId { get; set; }
    /// <summary>
    /// Set only when a cancelled or failed request returns its coins.
    /// </summary>
    public long? RefundEntryId { get; set; }

    public PayoutDetails Details => new(WxName, WxNo, WxBankName, WxIfscCode, WxTmNo);
}
