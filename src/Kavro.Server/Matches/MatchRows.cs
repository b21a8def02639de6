using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Matches;

public enum MatchStatus { Open = 0, Won = 1, Lost = 2, Refunded = 3 }

/// <summary>A coin match opened by an accepted entry fee; closed by its game record or by the next entry.</summary>
public sealed class CoinMatch
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public long Fee { get; set; }
    public long BonusUsed { get; set; }
    public long SpecialUsed { get; set; }
    public long WinUsed { get; set; }
    public MatchStatus Status { get; set; }
    public long? RecordId { get; set; }
    public long OpenedAt { get; set; }
    public long? ClosedAt { get; set; }
    /// <summary>The app's name for the match, sent with its entry fee (null when it sent none).</summary>
    public string? MatchKey { get; set; }
    /// <summary>The room service's table whose seat this fee holds (null while it holds none).</summary>
    public string? TableKey { get; set; }
    public long? BoundAt { get; set; }
    /// <summary>When the service began a match on this fee: from then on it has bought that match.</summary>
    public long? PlayedAt { get; set; }
    /// <summary>The service's decision: <see cref="MatchStatus.Won"/> or <see cref="MatchStatus.Lost"/>; null until it ended the match.</summary>
    public MatchStatus? Outcome { get; set; }
    public long? DecidedAt { get; set; }
    /// <summary>What the service's decision pays this player (0 for a lost match).</summary>
    public long? ServicePrize { get; set; }
    /// <summary>The table size the service played.</summary>
    public int? ServiceSeats { get; set; }
}

public enum ServiceGameKind { Free = 1, Tournament = 2 }

/// <summary>A free game or a tournament match the room service played: its prize and points are the only ones paid or scored.</summary>
public sealed class ServiceGame
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public ServiceGameKind Kind { get; set; }
    public string TableKey { get; set; } = "";
    public int Seats { get; set; }
    public long? TournamentId { get; set; }
    public int? MatchNo { get; set; }
    /// <summary>The server's date of the start, yyyymmdd (the day's first free games pay).</summary>
    public int Day { get; set; }
    public long StartedAt { get; set; }
    public long? EndedAt { get; set; }
    public bool Won { get; set; }
    /// <summary>The person's points as the service counted them.</summary>
    public long Points { get; set; }
    /// <summary>A free game: the prize a win pays (set at the start, 0 past the day's free games; 0 once lost).</summary>
    public long Prize { get; set; }
    /// <summary>The game record (or, for a tournament match, the score) that used this result.</summary>
    public long? RecordId { get; set; }
}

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
