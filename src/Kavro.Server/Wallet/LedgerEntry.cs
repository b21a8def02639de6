using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Wallet;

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
