using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Ratings;

/// <summary>One place of a closed season's final table, with its badge ("gold", "silver", "bronze" or none).</summary>
public sealed class StandingRow
{
    public int Season { get; set; }
    public int Place { get; set; }
    public long UserId { get; set; }
    public double Rating { get; set; }
    public double Deviation { get; set; }
    public int Games { get; set; }
    public int Wins { get; set; }
    public string Badge { get; set; } = "";
}

sealed class StandingRowMap : IEntityTypeConfiguration<StandingRow>
{
    public void Configure(EntityTypeBuilder<StandingRow> e)
    {
        e.ToTable("season_standings");
        e.HasKey(x => new { x.Season, x.UserId });
    }
}
