using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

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

/// <summary>
/// One balance change: the change of each kind of coins, the balances after it, why, and the match,
/// order or request it belongs to. <see cref="OpKey"/> is unique: an operation applied once can never
/// be applied again, so a retried request finds the first result.
/// </summary>
public sealed class LedgerEntry
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public string Reason { get; set; } = "";
    public string OpKey { get; set; } = "";
    public long BonusChange { get; set; }
    public long SpecialChange { get; set; }
    public long WinChange { get; set; }
    public long BonusAfter { get; set; }
    public long SpecialAfter { get; set; }
    public long WinAfter { get; set; }
    /// <summary>"match:12", "record:40", "order:...", "withdrawal:7", "tournament:3", ...</summary>
    public string? Reference { get; set; }
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }

    public Coins Change => new(BonusChange, SpecialChange, WinChange);
    public Coins After => new(BonusAfter, SpecialAfter, WinAfter);
}

sealed class LedgerEntryMap : IEntityTypeConfiguration<LedgerEntry>
{
    public void Configure(EntityTypeBuilder<LedgerEntry> e)
    {
        e.ToTable("ledger_entries");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
        e.Ignore(x => x.Change);
        e.Ignore(x => x.After);
    }
}
