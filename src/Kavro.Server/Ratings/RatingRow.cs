using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Ratings;

/// <summary>A player's rating and record of rated matches (all time and this season).</summary>
public sealed class RatingRow
{
    public long UserId { get; set; }
    public double Rating { get; set; }
    public double Deviation { get; set; }
    public double Volatility { get; set; }
    public int Games { get; set; }
    public int Wins { get; set; }
    public int Streak { get; set; }
    public int BestStreak { get; set; }
    public int SeasonGames { get; set; }
    public int SeasonWins { get; set; }
    /// <summary>1 when the player keeps off the public boards.</summary>
    public int Hidden { get; set; }
    public long UpdatedAt { get; set; }

    public Glicko2Rating Glicko => new(Rating, Deviation, Volatility);
}

sealed class RatingRowMap : IEntityTypeConfiguration<RatingRow>
{
    public void Configure(EntityTypeBuilder<RatingRow> e)
    {
        e.ToTable("ratings");
        e.HasKey(x => x.UserId);
        e.Property(x => x.UserId).ValueGeneratedNever();
    }
}
