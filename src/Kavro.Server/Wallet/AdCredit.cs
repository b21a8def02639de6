using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Wallet;

/// <summary>
/// One rewarded-video credit of 1 bonus coin (an ad and an event: completed, clicked or closed),
/// recorded by "ad_reward" and paid into the ledger in the same step.
/// </summary>
public sealed class AdCredit
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public string AdId { get; set; } = "";
    public string Event { get; set; } = "";
    public int Day { get; set; }
    public long CreatedAt { get; set; }
    /// <summary>The ledger row that paid it (null only for credits recorded before they were paid at once).</summary>
    public long? PaidEntryId { get; set; }
}

sealed class AdCreditMap : IEntityTypeConfiguration<AdCredit>
{
    public void Configure(EntityTypeBuilder<AdCredit> e)
    {
        e.ToTable("ad_credits");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}
