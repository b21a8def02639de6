using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Reports;

/// <summary>A table at which players connected from one address or one device, listed for the operators.</summary>
public sealed class SharedTable
{
    public const string SameAddress = "address", SameDevice = "device";

    public long Id { get; set; }
    public string TableKey { get; set; } = "";
    public string Room { get; set; } = "";
    /// <summary>The marked players' ids and names, "id name" separated by ", ".</summary>
    public string Players { get; set; } = "";
    public string How { get; set; } = "";
    public string Address { get; set; } = "";
    public long CreatedAt { get; set; }
}

sealed class SharedTableMap : IEntityTypeConfiguration<SharedTable>
{
    public void Configure(EntityTypeBuilder<SharedTable> e)
    {
        e.ToTable("shared_tables");
        e.HasKey(t => t.Id);
        e.Property(t => t.Id).ValueGeneratedOnAdd();
    }
}
