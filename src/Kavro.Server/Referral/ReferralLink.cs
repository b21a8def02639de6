using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Referral;

/// <summary>An invited player and the player whose code they entered. One per invited player.</summary>
public sealed class ReferralLink
{
    public long InvitedUserId { get; set; }
    public long ReferrerUserId { get; set; }
    public string Code { get; set; } = "";
    /// <summary>False while pending, true once the invited player finished a first coin match.</summary>
    public bool Successful { get; set; }
    public long CreatedAt { get; set; }
    public long? SucceededAt { get; set; }
}

sealed class ReferralLinkMap : IEntityTypeConfiguration<ReferralLink>
{
    public void Configure(EntityTypeBuilder<ReferralLink> e)
    {
        e.ToTable("referrals");
        e.HasKey(x => x.InvitedUserId);
        e.Property(x => x.InvitedUserId).ValueGeneratedNever();
    }
}
