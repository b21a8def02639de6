/*
 * Exposes the ratings, seasons and final-table entities as sets that Leaderboards and Seasons
 * query.
 */
using Kavro.Server.Ratings;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Infrastructure;

public sealed partial class KavroDb
{
    public DbSet<RatingRow> Ratings => Set<RatingRow>();
    public DbSet<SeasonRow> RatingSeasons => Set<SeasonRow>();
    public DbSet<StandingRow> SeasonStandings => Set<StandingRow>();
}
