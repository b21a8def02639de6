using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Reset;

/// <summary>The one live password-reset code of a number; only its salted hash is kept.</summary>
public sealed class ResetCode
{
    public string Mobile { get; set; } = "";
    public string CodeHash { get; set; } = "";
    public long ExpiresAt { get; set; }
    public int TriesLeft { get; set; }
    public bool Spent { get; set; }
    public long CreatedAt { get; set; }
}

sealed class ResetCodeMap : IEntityTypeConfiguration<ResetCode>
{
    public void Configure(EntityTypeBuilder<ResetCode> e)
    {
        e.ToTable("reset_codes");
        e.HasKey(c => c.Mobile);
    }
}
