/*
 * Stores a tournament and maps it, its entries and its matches to tables. The entry and match keys
 * are composite, so the database itself holds a player to one entry per tournament and one row per
 * match number.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Tournaments;

/// <summary>A tournament as operators set it up. Times are unix milliseconds.</summary>
public sealed class Tournament
{
    public const string TwoPlayers = "2 Players", FourPlayers = "4 Players";
    /// <summary>
    /// Bounds match_no in the endpoints and is the base of the remaining count: 3 started gives 7,
    /// whatever Matches says.
    /// </summary>
    public const int MaxMatches = 10;

    public long Id { get; set; }
    public string Name { get; set; } = "";
    public int Matches { get; set; }
    public int TeamSize { get; set; }
    public long Fee { get; set; }
    /// <summary>
    /// Inclusive: a join in this very millisecond passes, provided CloseAt has not passed either.
    /// </summary>
    public long LastJoinAt { get; set; }
    public string PrizeText { get; set; } = "";
    public long StartAt { get; set; }
    public long CloseAt { get; set; }
    public string Details { get; set; } = "";
    public string Type { get; set; } = TwoPlayers;
    /// <summary>
    /// Zero or less refuses every join and shows as 100 percent full.
    /// </summary>
    public int SizeLimit { get; set; }
    public long CreatedAt { get; set; }
    public long UpdatedAt { get; set; }
}

sealed class TournamentMap : IEntityTypeConfiguration<Tournament>
{
    public void Configure(EntityTypeBuilder<Tournament> e)
    {
        e.ToTable("tournaments");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}

sealed class TournamentEntryMap : IEntityTypeConfiguration<TournamentEntry>
{
    public void Configure(EntityTypeBuilder<TournamentEntry> e)
    {
        e.ToTable("tournament_entries");
        e.HasKey(x => new { x.TournamentId, x.UserId });
    }
}

sealed class TournamentMatchMap : IEntityTypeConfiguration<TournamentMatch>
{
    public void Configure(EntityTypeBuilder<TournamentMatch> e)
    {
        e.ToTable("tournament_matches");
        e.HasKey(x => new { x.TournamentId, x.UserId, x.MatchNo });
    }
}
