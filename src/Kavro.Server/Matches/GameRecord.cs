using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Matches;

/// <summary>
/// A game record of "two_players_insert1" / "four_players_insert1". <see cref="Prize"/> is what a
/// settlement pays (coins for a coin match, bonus coins for a free game); 0 for a lost game.
/// </summary>
public sealed class GameRecord
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public int Seats { get; set; }
    public bool Won { get; set; }
    public string P1id { get; set; } = "";
    public string P2id { get; set; } = "";
    public string P3id { get; set; } = "";
    public string Wid { get; set; } = "";
    public string Btype { get; set; } = "";
    public long ClaimedPrize { get; set; }
    public long Prize { get; set; }
    public long? MatchId { get; set; }
    /// <summary>The fee of the match (0 for a free game), kept for the history.</summary>
    public long Fee { get; set; }
    public long BonusUsed { get; set; }
    public bool FreeGame { get; set; }
    /// <summary>The server's date, yyyymmdd.</summary>
    public int Day { get; set; }
    public bool Settled { get; set; }
    public long? SettledAt { get; set; }
    public long CreatedAt { get; set; }
    /// <summary>The app's name for the match (its coin match's, or the record's own); null when none was sent.</summary>
    public string? MatchKey { get; set; }
    public long? BonusAtRecord { get; set; }
    public long? SpecialAtRecord { get; set; }
    public long? WinAtRecord { get; set; }

    /// <summary>The player's balances when the record was written (null for records older than that).</summary>
    public Coins? AtRecord => BonusAtRecord is { } b && SpecialAtRecord is { } s && WinAtRecord is { } w ? new Coins(b, s, w) : null;

    /// <summary>A won record that still owes its prize.</summary>
    public bool Owed => Won && !Settled && Prize > 0;
}

sealed class CoinMatchMap : IEntityTypeConfiguration<CoinMatch>
{
    public void Configure(EntityTypeBuilder<CoinMatch> e)
    {
        e.ToTable("coin_matches");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
        e.Property(x => x.Status).HasConversion<int>();
        e.Property(x => x.Outcome).HasConversion<int?>();
    }
}

sealed class ServiceGameMap : IEntityTypeConfiguration<ServiceGame>
{
    public void Configure(EntityTypeBuilder<ServiceGame> e)
    {
        e.ToTable("service_games");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
        e.Property(x => x.Kind).HasConversion<int>();
    }
}

sealed class GameRecordMap : IEntityTypeConfiguration<GameRecord>
{
    public void Configure(EntityTypeBuilder<GameRecord> e)
    {
        e.ToTable("game_records");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
        e.Ignore(x => x.Owed);
        e.Ignore(x => x.AtRecord);
    }
}
