using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Accounts;

/// <summary>A device that signed in to an account: only the SHA-256 of the key it was handed is kept.</summary>
public sealed class KnownDevice
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public string KeyHash { get; set; } = "";
    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}

sealed class KnownDeviceMap : IEntityTypeConfiguration<KnownDevice>
{
    public void Configure(EntityTypeBuilder<KnownDevice> e)
    {
        e.ToTable("device_keys");
        e.HasKey(d => d.Id);
        e.Property(d => d.Id).ValueGeneratedOnAdd();
    }
}
