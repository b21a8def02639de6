using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata.Builders;

namespace Kavro.Server.Replays;

/// <summary>
/// A finished match's log, kept for its player to replay (<see cref="RecordId"/>: the game record it belongs to, when it
/// has one; <see cref="TournamentId"/> and <see cref="MatchNo"/>: the tournament match it was, for a tournament's).
/// </summary>
public sealed class MatchLogRow
{
    public long Id { get; set; }
    public long UserId { get; set; }
    public long? RecordId { get; set; }
    public long? TournamentId { get; set; }
    public int? MatchNo { get; set; }
    public string GameType { get; set; } = "";
    public int Seats { get; set; }
    /// <summary>How the match ended (<see cref="Protocol.Rules.MatchSummary"/>'s text).</summary>
    public string Result { get; set; } = "";
    /// <summary>The seats' names then the words under them ("Computer", "Online player"), split by ';', as the app showed them.</summary>
    public string Players { get; set; } = "";
    /// <summary>The log in its wire form.</summary>
    public string Log { get; set; } = "";
    /// <summary>SHA-256 of the log: the same log sent again is the app retrying.</summary>
    public string LogKey { get; set; } = "";
    public long CreatedAt { get; set; }
}

sealed class MatchLogRowMap : IEntityTypeConfiguration<MatchLogRow>
{
    public void Configure(EntityTypeBuilder<MatchLogRow> e)
    {
        e.ToTable("match_logs");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}

sealed class DiceTallyRowMap : IEntityTypeConfiguration<DiceTallyRow>
{
    public void Configure(EntityTypeBuilder<DiceTallyRow> e)
    {
        e.ToTable("dice_tallies");
        e.HasKey(x => x.Scope);
    }
}

sealed class OnlineRollRowMap : IEntityTypeConfiguration<OnlineRollRow>
{
    public void Configure(EntityTypeBuilder<OnlineRollRow> e)
    {
        e.ToTable("online_rolls");
        e.HasKey(x => x.Id);
        e.Property(x => x.Id).ValueGeneratedOnAdd();
    }
}
