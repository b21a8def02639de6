/*
 * Fixes the reason texts as constants; Ledger.TotalsAsync groups stored rows by this text, so
 * changing one would split its total between the rows written before and after.
 */
namespace Kavro.Server.Wallet;

/// <summary>Why a balance changed. The text is what the ledger stores.</summary>
public static class LedgerReason
{
    public const string Registration = "registration";
    public const string EntryFee = "entry_fee";
    public const string Prize = "prize";
    public const string FreeGameBonus = "free_game_bonus";
    public const string Purchase = "purchase";
    public const string WithdrawalHold = "withdrawal_hold";
    public const string WithdrawalRefund = "withdrawal_refund";
    public const string TournamentFee = "tournament_fee";
    public const string ReferralReward = "referral_reward";
    public const string AdReward = "ad_reward";
}
