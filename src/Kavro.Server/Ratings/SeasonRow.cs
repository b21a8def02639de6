/*
 * Holds one season and maps it to rating_seasons; Seasons writes the rows with SQL.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Ratings;

/// <summary>A season of the boards; the open one has no <see cref="ClosedAt"/>.</summary>
public sealed class SeasonRow
{
    public int Number { get; set; }
    public long StartedAt { get; set; }
    /// <summary>
    /// Exclusive, in Unix milliseconds: the season is due for closing once the clock equals it.
    /// </summary>
    public long EndsAt { get; set; }
    public long? ClosedAt { get; set; }
}

sealed class SeasonRowMap : IEntityTypeConfiguration<SeasonRow>
{
    public void Configure(EntityTypeBuilder<SeasonRow> e)
    {
        e.ToTable("rating_seasons");
        e.HasKey(x => x.Number);
        // Seasons supplies the number itself, as the last one plus 1.
        e.Property(x => x.Number).ValueGeneratedNever();
    }
}
